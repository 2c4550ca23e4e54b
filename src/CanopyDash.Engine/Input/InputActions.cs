namespace CanopyDash.Engine.Input;

/// <summary>
/// The one place where devices become actions: the run's actions from their bound keys, the menus'
/// from fixed keys (arrows, Enter or Space, Escape), and both from the first gamepad (d-pad and left
/// stick move, A kicks and presses, B goes back, Start pauses). Code that reads actions never sees a
/// device, and a bot can press actions directly.
/// </summary>
public sealed class InputActions
{
    private readonly InputState input;
    private readonly bool[] injected = new bool[(int)InputAction.Count];

    public InputActions(InputState input) => this.input = input;

    public KeyBindings Bindings { get; } = new();
    public KeyNames KeyNames { get; } = new();

    /// <summary>A press from code (the autoplay bot) for this frame, as a tap: pressed, not held.</summary>
    public void Inject(InputAction action) => injected[(int)action] = true;

    /// <summary>Called with the input state's own end of frame.</summary>
    public void EndFrame() => Array.Clear(injected);

    public bool Pressed(InputAction action) => injected[(int)action] || Test(action, pressed: true);

    public bool Held(InputAction action) => Test(action, pressed: false);

    private bool Test(InputAction action, bool pressed)
    {
        bool keys = KeyBindings.IsBindable(action)
            ? KeyOn(Bindings.Get(action, 0), pressed) || KeyOn(Bindings.Get(action, 1), pressed)
            : action switch
            {
                InputAction.MenuUp => KeyOn(Key.Up, pressed),
                InputAction.MenuDown => KeyOn(Key.Down, pressed),
                InputAction.MenuLeft => KeyOn(Key.Left, pressed),
                InputAction.MenuRight => KeyOn(Key.Right, pressed),
                InputAction.Submit => KeyOn(Key.Enter, pressed) || KeyOn(Key.Space, pressed),
                InputAction.Back => KeyOn(Key.Escape, pressed),
                _ => false,
            };
        return keys || action switch
        {
            InputAction.Left or InputAction.MenuLeft => PadOn(GamepadButton.DpadLeft, pressed) || PadOn(GamepadButton.StickLeft, pressed),
            InputAction.Right or InputAction.MenuRight => PadOn(GamepadButton.DpadRight, pressed) || PadOn(GamepadButton.StickRight, pressed),
            InputAction.Jump or InputAction.MenuUp => PadOn(GamepadButton.DpadUp, pressed) || PadOn(GamepadButton.StickUp, pressed),
            InputAction.Roll or InputAction.MenuDown => PadOn(GamepadButton.DpadDown, pressed) || PadOn(GamepadButton.StickDown, pressed),
            InputAction.Kick or InputAction.Submit => PadOn(GamepadButton.A, pressed),
            InputAction.Pause => PadOn(GamepadButton.Start, pressed),
            InputAction.Back => PadOn(GamepadButton.B, pressed),
            _ => false,
        };
    }

    private bool KeyOn(Key key, bool pressed) => key != Key.None && (pressed ? input.GetKeyDown(key) : input.GetKey(key));

    private bool PadOn(GamepadButton button, bool pressed) => pressed ? input.Gamepad.GetButtonDown(button) : input.Gamepad.GetButton(button);
}
