using System.Numerics;

namespace CanopyDash.Engine.Input;

/// <summary>
/// What the player did this frame. The window host fills it once per frame; tests fill it by hand.
/// Pointer coordinates are window pixels with the origin at the top left.
/// </summary>
public sealed class InputState
{
    private readonly bool[] held = new bool[(int)Key.Count];
    private readonly bool[] pressed = new bool[(int)Key.Count];
    private readonly bool[] released = new bool[(int)Key.Count];

    /// <summary>The first gamepad; hosts without one leave it disconnected.</summary>
    public GamepadState Gamepad { get; } = new();

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    /// <summary>Mouse wheel movement this frame (positive away from the player).</summary>
    public float Wheel { get; private set; }

    /// <summary>Escape doubles as the back key of phones.</summary>
    public bool BackHeld => held[(int)Key.Escape];

    /// <summary>Clears what happened last frame; held keys and the pointer stay as they were.</summary>
    public void BeginFrame()
    {
        Array.Clear(pressed);
        Array.Clear(released);
        PointerPressed = false;
        PointerReleased = false;
        Wheel = 0f;
        Gamepad.BeginFrame();
    }

    public void SetKey(Key key, bool down)
    {
        int i = (int)key;
        if (i <= 0 || i >= held.Length) return;
        if (down && !held[i]) pressed[i] = true;
        if (!down && held[i]) released[i] = true;
        held[i] = down;
    }

    /// <summary>A press that starts and ends within one frame (a queued tap) still counts as pressed.</summary>
    public void Tap(Key key)
    {
        int i = (int)key;
        if (i <= 0 || i >= held.Length) return;
        pressed[i] = true;
    }

    public void SetPointer(Vector2 position) => PointerPosition = position;

    public void SetPointerButton(bool down)
    {
        if (down && !PointerHeld) PointerPressed = true;
        if (!down && PointerHeld) PointerReleased = true;
        PointerHeld = down;
    }

    /// <summary>A click that was pressed and released between two polls: both edges count this frame.</summary>
    public void TapPointer()
    {
        PointerPressed = true;
        PointerReleased = true;
        PointerHeld = false;
    }

    public void AddWheel(float amount) => Wheel += amount;

    /// <summary>A key (other than <paramref name="except"/>), a pointer button or the wheel was pressed or turned this frame.</summary>
    public bool AnyPressed(Key except = Key.None)
    {
        if (PointerPressed || Wheel != 0f) return true;
        for (int i = 1; i < pressed.Length; i++)
            if (pressed[i] && i != (int)except) return true;
        return false;
    }

    public bool GetKey(Key key) => held[(int)key];
    public bool GetKeyDown(Key key) => pressed[(int)key];
    public bool GetKeyUp(Key key) => released[(int)key];

    /// <summary>Named buttons: "Fire1" is the primary pointer press.</summary>
    public bool GetButton(string name) => name == "Fire1" && PointerHeld;
    public bool GetButtonDown(string name) => name == "Fire1" && PointerPressed;
    public bool GetButtonUp(string name) => name == "Fire1" && PointerReleased;

    /// <summary>Releases everything, as when the window loses focus.</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < held.Length; i++) SetKey((Key)i, false);
        SetPointerButton(false);
        Gamepad.ReleaseAll();
    }
}
