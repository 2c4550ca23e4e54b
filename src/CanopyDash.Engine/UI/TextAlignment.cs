namespace CanopyDash.Engine.UI;

/// <summary>How the lines of a label sit inside its text block.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}
