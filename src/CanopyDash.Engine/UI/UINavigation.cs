namespace CanopyDash.Engine.UI;

/// <summary>What a navigator (the keyboard, later a gamepad) asks of an interface's focus.</summary>
public enum UINavigation
{
    Up,
    Down,
    Left,
    Right,
    /// <summary>Presses the focused button, or the default one when none has the focus.</summary>
    Submit,
}
