using System.Numerics;

namespace CanopyDash.Engine.Input;

/// <summary>
/// The first gamepad, as the host saw it this frame: connected or not, its buttons and its left stick.
/// The stick becomes four direction buttons: it must go past <see cref="PushThreshold"/> along its
/// stronger axis to press one and back inside <see cref="ReleaseThreshold"/> to let go, so a push is
/// one press however long it is held and a stick resting near the edge does not chatter.
/// </summary>
public sealed class GamepadState
{
    public const float PushThreshold = 0.5f;
    public const float ReleaseThreshold = 0.3f;

    private readonly bool[] held = new bool[(int)GamepadButton.Count];
    private readonly bool[] pressed = new bool[(int)GamepadButton.Count];
    private readonly bool[] released = new bool[(int)GamepadButton.Count];

    public bool Connected { get; private set; }
    /// <summary>Plugged in, or pulled out, since the last frame.</summary>
    public bool ConnectedThisFrame { get; private set; }
    public bool DisconnectedThisFrame { get; private set; }
    public Vector2 LeftStick { get; private set; }

    public void BeginFrame()
    {
        Array.Clear(pressed);
        Array.Clear(released);
        ConnectedThisFrame = DisconnectedThisFrame = false;
    }

    /// <summary>A pad that goes away lets go of everything it held.</summary>
    public void SetConnected(bool connected)
    {
        if (connected == Connected) return;
        Connected = connected;
        if (connected) ConnectedThisFrame = true;
        else
        {
            DisconnectedThisFrame = true;
            ReleaseAll();
        }
    }

    public void SetButton(GamepadButton button, bool down)
    {
        int i = (int)button;
        if (i < 0 || i >= held.Length) return;
        if (down && !held[i]) pressed[i] = true;
        if (!down && held[i]) released[i] = true;
        held[i] = down;
    }

    /// <summary>The left stick, x to the right and y up, each in [-1, 1].</summary>
    public void SetLeftStick(Vector2 stick)
    {
        LeftStick = stick;
        float ax = MathF.Abs(stick.X), ay = MathF.Abs(stick.Y);
        // The direction held now keeps its press until the stick comes back near the centre.
        for (var b = GamepadButton.StickUp; b <= GamepadButton.StickRight; b++)
            if (held[(int)b] && Along(stick, b) < ReleaseThreshold) SetButton(b, false);
        if (MathF.Max(ax, ay) < PushThreshold) return;
        var dir = ax > ay ? (stick.X > 0f ? GamepadButton.StickRight : GamepadButton.StickLeft)
                          : (stick.Y > 0f ? GamepadButton.StickUp : GamepadButton.StickDown);
        if (AnyStickHeld()) return;
        SetButton(dir, true);
    }

    /// <summary>Any button pressed this frame, a push of the stick included.</summary>
    public bool AnyPressed()
    {
        for (int i = 0; i < pressed.Length; i++)
            if (pressed[i]) return true;
        return false;
    }

    public bool GetButton(GamepadButton button) => held[(int)button];
    public bool GetButtonDown(GamepadButton button) => pressed[(int)button];
    public bool GetButtonUp(GamepadButton button) => released[(int)button];

    public void ReleaseAll()
    {
        for (int i = 0; i < held.Length; i++) SetButton((GamepadButton)i, false);
        LeftStick = Vector2.Zero;
    }

    private bool AnyStickHeld()
    {
        for (var b = GamepadButton.StickUp; b <= GamepadButton.StickRight; b++)
            if (held[(int)b]) return true;
        return false;
    }

    private static float Along(Vector2 stick, GamepadButton b) => b switch
    {
        GamepadButton.StickUp => stick.Y,
        GamepadButton.StickDown => -stick.Y,
        GamepadButton.StickLeft => -stick.X,
        _ => stick.X,
    };
}
