namespace CanopyDash.Engine.Input;

/// <summary>
/// A gamepad's buttons by place (A is the bottom face button, B the right one), and the left stick
/// pushed past its dead zone in each direction, which counts as four more buttons.
/// </summary>
public enum GamepadButton
{
    DpadUp, DpadDown, DpadLeft, DpadRight,
    A, B, X, Y,
    Start, Select,
    StickUp, StickDown, StickLeft, StickRight,
    Count,
}
