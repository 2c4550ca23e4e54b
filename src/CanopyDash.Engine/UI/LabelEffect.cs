namespace CanopyDash.Engine.UI;

/// <summary>A copy of the text drawn behind it so that it reads over a busy 3D view.</summary>
public enum LabelEffect
{
    None,
    Shadow,
    Outline,
}
