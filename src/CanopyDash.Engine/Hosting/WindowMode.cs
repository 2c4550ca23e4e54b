namespace CanopyDash.Engine;

/// <summary>How the game's window covers the screen.</summary>
public enum WindowMode
{
    /// <summary>A window with a frame, resizable, at the size and place the player left it.</summary>
    Windowed = 0,
    /// <summary>An undecorated window covering its monitor, at the monitor's own resolution (no mode change).</summary>
    Borderless = 1,
    /// <summary>Exclusive fullscreen on the monitor the window is on.</summary>
    Fullscreen = 2,
}

/// <summary>
/// What the game may ask of the window it runs in (a host service; none on the headless host). The
/// host stores every change with <see cref="WindowSettings"/>.
/// </summary>
public interface IWindowControl
{
    WindowMode Mode { get; }

    /// <summary>The mode F11 and Alt+Enter switch to from a window (borderless unless fullscreen was chosen).</summary>
    WindowMode FullscreenMode { get; }

    /// <summary>Puts the window in this mode now (and remembers it for the next start).</summary>
    void SetMode(WindowMode mode);

    /// <summary>Windowed to the chosen fullscreen mode and back, as F11 and Alt+Enter do.</summary>
    void ToggleFullscreen();
}
