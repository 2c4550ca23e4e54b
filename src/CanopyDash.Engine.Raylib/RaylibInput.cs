using CanopyDash.Engine.Input;
using Raylib_cs;
using GamepadButton = CanopyDash.Engine.Input.GamepadButton;
using PadButton = Raylib_cs.GamepadButton;
using RL = Raylib_cs.Raylib;

namespace CanopyDash.Engine.Raylib;

/// <summary>
/// Fills the engine's input state from raylib once per frame. Key presses come from raylib's queue, which
/// keeps every press since the last poll, so a tap that starts and ends between two frames still counts;
/// mouse clicks the same way through <see cref="MouseClickQueue"/>.
/// </summary>
internal sealed class RaylibInput
{
    // GLFW on X11 names its key codes from the keyboard's XKB key names (the places), not from the
    // symbols the layout prints on them: KeyboardKey.W is the key right of Tab on QWERTY, AZERTY and
    // QWERTZ boards alike. So every binding is a position, and the names shown come from the layout.
    private static readonly (KeyboardKey Code, Key Key)[] Map = BuildMap();

    private static (KeyboardKey, Key)[] BuildMap()
    {
        var map = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Kp1, Key.Num1), (KeyboardKey.Kp2, Key.Num2), (KeyboardKey.Kp3, Key.Num3),
        };
        foreach (var key in Enum.GetValues<Key>())
            if (key is not Key.None and not Key.Count) map.Add((CodeOf(key), key));
        return map.ToArray();
    }

    /// <summary>raylib's code for an engine key: the same names but for the digits.</summary>
    internal static KeyboardKey CodeOf(Key key) => key switch
    {
        Key.Num0 => KeyboardKey.Zero, Key.Num1 => KeyboardKey.One, Key.Num2 => KeyboardKey.Two, Key.Num3 => KeyboardKey.Three,
        Key.Num4 => KeyboardKey.Four, Key.Num5 => KeyboardKey.Five, Key.Num6 => KeyboardKey.Six, Key.Num7 => KeyboardKey.Seven,
        Key.Num8 => KeyboardKey.Eight, Key.Num9 => KeyboardKey.Nine,
        _ => Enum.Parse<KeyboardKey>(key.ToString()),
    };

    private static readonly (PadButton Code, GamepadButton Button)[] PadMap =
    {
        (PadButton.LeftFaceUp, GamepadButton.DpadUp), (PadButton.LeftFaceDown, GamepadButton.DpadDown),
        (PadButton.LeftFaceLeft, GamepadButton.DpadLeft), (PadButton.LeftFaceRight, GamepadButton.DpadRight),
        (PadButton.RightFaceDown, GamepadButton.A), (PadButton.RightFaceRight, GamepadButton.B),
        (PadButton.RightFaceLeft, GamepadButton.X), (PadButton.RightFaceUp, GamepadButton.Y),
        (PadButton.MiddleRight, GamepadButton.Start), (PadButton.MiddleLeft, GamepadButton.Select),
    };

    private readonly bool[] held = new bool[(int)Key.Count];

    public void Sample(InputState input)
    {
        int code;
        while ((code = RL.GetKeyPressed()) != 0)
        {
            Key key = Lookup(code);
            if (key == Key.None) continue;
            // Every queued press counts: one released again since the last poll (a short tap), and one
            // released and pressed again since (a quick second press), where the key looks held throughout.
            input.Tap(key);
        }
        Array.Clear(held);
        foreach (var (c, k) in Map)
            if (RL.IsKeyDown(c)) held[(int)k] = true;
        for (int k = 1; k < held.Length; k++) input.SetKey((Key)k, held[k]);

        input.SetPointer(RL.GetMousePosition());
        bool down = RL.IsMouseButtonDown(MouseButton.Left);
        var (pressed, released) = MouseClickQueue.Take();
        // Pressed and released since the last poll: a click shorter than a frame still clicks.
        if (pressed && released && !down && !input.PointerHeld) input.TapPointer();
        else input.SetPointerButton(down);
        float wheel = RL.GetMouseWheelMove();
        if (wheel != 0f) input.AddWheel(wheel);
        SampleGamepad(input.Gamepad);
    }

    /// <summary>raylib polls the pads every frame, so one plugged in during play is read from its first frame.</summary>
    private static void SampleGamepad(GamepadState pad)
    {
        bool connected = RL.IsGamepadAvailable(0);
        pad.SetConnected(connected);
        if (!connected) return;
        foreach (var (code, button) in PadMap) pad.SetButton(button, RL.IsGamepadButtonDown(0, code));
        // raylib's stick y grows downwards.
        pad.SetLeftStick(new System.Numerics.Vector2(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
    }

    private static Key Lookup(int code)
    {
        foreach (var (c, k) in Map)
            if ((int)c == code) return k;
        return Key.None;
    }
}
