namespace CanopyDash.Engine.UI;

/// <summary>What the pointer is doing to a button, shown through its target's colour.</summary>
public enum ButtonState
{
    Normal,
    Hover,
    Pressed,
    Disabled,
}
