using CanopyDash.Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CanopyDash.Engine.Raylib;

/// <summary>
/// Fills the engine's input state from raylib once per frame. Key presses come from raylib's queue, which
/// keeps every press since the last poll, so a tap that starts and ends between two frames still counts;
/// mouse clicks the same way through <see cref="MouseClickQueue"/>.
/// </summary>
internal sealed class RaylibInput
{
    private static readonly (KeyboardKey Code, Key Key)[] Map =
    {
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.W, Key.W), (KeyboardKey.A, Key.A), (KeyboardKey.S, Key.S), (KeyboardKey.D, Key.D),
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.K, Key.K), (KeyboardKey.M, Key.M), (KeyboardKey.P, Key.P), (KeyboardKey.J, Key.J),
        (KeyboardKey.L, Key.L), (KeyboardKey.F, Key.F), (KeyboardKey.E, Key.E), (KeyboardKey.Q, Key.Q),
        (KeyboardKey.One, Key.Num1), (KeyboardKey.Two, Key.Num2), (KeyboardKey.Three, Key.Num3),
        (KeyboardKey.Kp1, Key.Num1), (KeyboardKey.Kp2, Key.Num2), (KeyboardKey.Kp3, Key.Num3),
    };

    private readonly bool[] held = new bool[(int)Key.Count];

    public void Sample(InputState input)
    {
        int code;
        while ((code = RL.GetKeyPressed()) != 0)
        {
            Key key = Lookup(code);
            if (key == Key.None) continue;
            if (RL.IsKeyDown((KeyboardKey)code)) input.SetKey(key, true);
            else input.Tap(key); // pressed and released since the last poll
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
    }

    private static Key Lookup(int code)
    {
        foreach (var (c, k) in Map)
            if ((int)c == code) return k;
        return Key.None;
    }
}
