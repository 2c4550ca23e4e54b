using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CanopyDash.Engine.Raylib;

/// <summary>The window's modes, its remembered size and place, and the F11 / Alt+Enter toggle.</summary>
public sealed partial class WindowHost
{
    // A size or place the player changed is stored once it has held this long (not at every step of a drag).
    private const double SettleSeconds = 0.5;

    private WindowMode mode = WindowMode.Windowed;
    private WindowMode fullscreenMode = WindowMode.Borderless;
    // The window's place and size while windowed: kept while fullscreen for the way back.
    private int windowedX, windowedY, windowedWidth, windowedHeight;
    private bool placementKnown;
    private double placementChangedAt = -1;

    public WindowMode Mode => mode;
    public WindowMode FullscreenMode => fullscreenMode;

    /// <summary>The size to open at: --size, else the stored one when it is usable, else the default.</summary>
    private (int Width, int Height) StartSize()
    {
        if (!options.RememberPlacement || options.SizeFromCommandLine) return (options.Width, options.Height);
        return WindowSettings.Size(context.Settings, context.Log, options.Width, options.Height) ?? (options.Width, options.Height);
    }

    /// <summary>Moves the new window to its stored place (when that is on a monitor) and into its stored mode.</summary>
    private void PlaceAtStart()
    {
        if (!options.RememberPlacement) return;
        context.SetService<IWindowControl>(this);
        var settings = context.Settings;
        mode = WindowSettings.Mode(settings, context.Log);
        fullscreenMode = WindowSettings.FullscreenMode(settings, context.Log);
        RememberWindowed();
        if (!options.SizeFromCommandLine && WindowSettings.Position(settings) is var (x, y))
        {
            if (!WindowSettings.IsOnAMonitor(x, y, windowedWidth, windowedHeight, Monitors()))
                WindowSettings.RejectPosition(settings, context.Log, x, y, "opens where the desktop puts it");
            else if (mode == WindowMode.Windowed) RL.SetWindowPosition(x, y);
            else
            {
                // Moved there on the way back to a window: a move just before going fullscreen sticks (X without a window manager).
                windowedX = x;
                windowedY = y;
            }
        }
        // Applied at the first frame, once the window system has taken the new window's place in.
        startMode = mode;
        mode = WindowMode.Windowed;
    }

    private WindowMode? startMode;
    // The presses of this frame are dropped after sampling (the Enter of Alt+Enter).
    private bool swallowPresses;
    private const int StartModeFrame = 1;

    public void SetMode(WindowMode wanted)
    {
        if (!IsOpen) return;
        Apply(wanted, store: true);
    }

    public void ToggleFullscreen() => SetMode(mode == WindowMode.Windowed ? fullscreenMode : WindowMode.Windowed);

    private void Apply(WindowMode wanted, bool store, bool remember = true)
    {
        if (wanted != WindowMode.Windowed) fullscreenMode = wanted;
        if (store) WindowSettings.StoreMode(context.Settings, wanted);
        if (wanted == mode) return;
        if (mode == WindowMode.Windowed && remember) RememberWindowed();
        // Back to a window first; raylib's two fullscreen kinds each undo only themselves.
        if (mode == WindowMode.Borderless && RL.IsWindowState(ConfigFlags.BorderlessWindowMode)) RL.ToggleBorderlessWindowed();
        if (mode == WindowMode.Fullscreen && RL.IsWindowFullscreen()) RL.ToggleFullscreen();
        int monitor = RL.GetCurrentMonitor();
        switch (wanted)
        {
            case WindowMode.Windowed:
                RL.SetWindowSize(windowedWidth, windowedHeight);
                RL.SetWindowPosition(windowedX, windowedY);
                context.Log.Info($"Window mode: windowed, {windowedWidth}x{windowedHeight} at {windowedX},{windowedY}.");
                break;
            case WindowMode.Borderless:
                RL.ToggleBorderlessWindowed();
                context.Log.Info($"Window mode: borderless fullscreen, {RL.GetMonitorWidth(monitor)}x{RL.GetMonitorHeight(monitor)} on monitor {monitor}.");
                break;
            case WindowMode.Fullscreen:
                // raylib keeps the window's size as the video mode: ask for the monitor's own first.
                // (and its place: without a window manager the window would stay where it was).
                Vector2 origin = RL.GetMonitorPosition(monitor);
                RL.SetWindowPosition((int)origin.X, (int)origin.Y);
                RL.SetWindowSize(RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
                RL.ToggleFullscreen();
                context.Log.Info($"Window mode: fullscreen, {RL.GetMonitorWidth(monitor)}x{RL.GetMonitorHeight(monitor)} on monitor {monitor}.");
                break;
        }
        mode = wanted;
        placementChangedAt = -1;
    }

    /// <summary>Per frame: the fullscreen keys, and a windowed size or place that changed and has settled is stored.</summary>
    private void WatchWindow(double now)
    {
        if (startMode is WindowMode start && FramesRun >= StartModeFrame)
        {
            startMode = null;
            if (start != WindowMode.Windowed) Apply(start, store: false, remember: false);
            return;
        }
        bool alt = RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);
        if (RL.IsKeyPressed(KeyboardKey.F11) || (alt && (RL.IsKeyPressed(KeyboardKey.Enter) || RL.IsKeyPressed(KeyboardKey.KpEnter))))
        {
            bool f11 = RL.IsKeyPressed(KeyboardKey.F11);
            context.Log.Info(f11 ? "F11 pressed: fullscreen toggled." : "Alt+Enter pressed: fullscreen toggled.");
            swallowPresses = !f11;
            ToggleFullscreen();
            return;
        }
        if (RL.IsWindowResized()) context.Log.Info($"Window resized to {RL.GetRenderWidth()}x{RL.GetRenderHeight()}.");
        if (mode != WindowMode.Windowed || startMode != null || options.SizeFromCommandLine) return;
        if (HasPlacementChanged())
        {
            RememberWindowed();
            placementChangedAt = now;
        }
        else if (placementChangedAt >= 0 && now - placementChangedAt >= SettleSeconds)
        {
            placementChangedAt = -1;
            StoreWindowedPlacement(force: false);
        }
    }

    private bool HasPlacementChanged()
    {
        Vector2 p = RL.GetWindowPosition();
        return !placementKnown || (int)p.X != windowedX || (int)p.Y != windowedY || RL.GetScreenWidth() != windowedWidth || RL.GetScreenHeight() != windowedHeight;
    }

    private void RememberWindowed()
    {
        Vector2 p = RL.GetWindowPosition();
        windowedX = (int)p.X;
        windowedY = (int)p.Y;
        windowedWidth = RL.GetScreenWidth();
        windowedHeight = RL.GetScreenHeight();
        placementKnown = true;
    }

    /// <summary>Stores the windowed size and place (the last ones seen windowed, when fullscreen now).</summary>
    private void StoreWindowedPlacement(bool force)
    {
        if (options.SizeFromCommandLine || !placementKnown) return;
        if (mode == WindowMode.Windowed && (force || HasPlacementChanged())) RememberWindowed();
        WindowSettings.StorePlacement(context.Settings, windowedX, windowedY, windowedWidth, windowedHeight);
    }

    private static IEnumerable<(int X, int Y, int Width, int Height)> Monitors()
    {
        int count = RL.GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            Vector2 at = RL.GetMonitorPosition(i);
            yield return ((int)at.X, (int)at.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i));
        }
    }
}
