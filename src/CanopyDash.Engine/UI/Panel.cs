namespace CanopyDash.Engine.UI;

/// <summary>A group of widgets faded together: draws nothing, its alpha multiplies into everything below it.</summary>
public sealed class Panel : Widget
{
    protected internal override bool Draws => false;

    protected internal override void Draw(in UIDrawContext context) { }
}
