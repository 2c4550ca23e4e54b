using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Settings;

namespace CanopyDash.Engine;

/// <summary>
/// The window's mode, size and place in the settings file, read strictly: a stored value that cannot be
/// used is dropped for its default with one log line (and the default is what is stored from then on).
/// The size and place are those of the window when windowed; fullscreen modes keep them for the way back.
/// </summary>
public static class WindowSettings
{
    public const string ModeKey = "windowMode";
    public const string FullscreenModeKey = "fullscreenMode";
    public const string WidthKey = "windowWidth";
    public const string HeightKey = "windowHeight";
    public const string XKey = "windowX";
    public const string YKey = "windowY";

    /// <summary>The smallest window the interface lays out in: 640x360, or 360x640 upright.</summary>
    public const int MinLongSide = 640;
    public const int MinShortSide = 360;
    public const int MaxSide = 16384;

    /// <summary>A window whose place keeps at least this much of it (pixels each way) on a monitor can be reached.</summary>
    public const int MinVisible = 64;

    public static WindowMode Mode(SettingsStore s, Log log)
    {
        int v = ReadChoice(s, log, ModeKey, (int)WindowMode.Windowed, v => v is >= 0 and <= 2);
        return (WindowMode)v;
    }

    /// <summary>The fullscreen mode F11 switches to: borderless unless fullscreen was chosen.</summary>
    public static WindowMode FullscreenMode(SettingsStore s, Log log)
    {
        int v = ReadChoice(s, log, FullscreenModeKey, (int)WindowMode.Borderless, v => v is 1 or 2);
        return (WindowMode)v;
    }

    /// <summary>Stores the mode; a fullscreen mode is also what F11 switches to from then on.</summary>
    public static void StoreMode(SettingsStore s, WindowMode mode)
    {
        s.SetInt(ModeKey, (int)mode);
        if (mode != WindowMode.Windowed) s.SetInt(FullscreenModeKey, (int)mode);
    }

    public static bool IsUsableSize(int width, int height) =>
        Math.Min(width, height) >= MinShortSide && Math.Max(width, height) >= MinLongSide && width <= MaxSide && height <= MaxSide;

    /// <summary>The stored windowed size, or null when none is stored or it is unusable (then one log line and it is dropped).</summary>
    public static (int Width, int Height)? Size(SettingsStore s, Log log, int fallbackWidth, int fallbackHeight)
    {
        if (!s.HasKey(WidthKey) && !s.HasKey(HeightKey)) return null;
        int w = s.GetInt(WidthKey, -1), h = s.GetInt(HeightKey, -1);
        if (s.HasKey(WidthKey) && s.HasKey(HeightKey) && IsUsableSize(w, h)) return (w, h);
        log.Warn($"The stored window size {Shown(s, WidthKey)}x{Shown(s, HeightKey)} is below {MinLongSide}x{MinShortSide} or not a size; the window opens at {fallbackWidth}x{fallbackHeight}.");
        s.DeleteKey(WidthKey);
        s.DeleteKey(HeightKey);
        return null;
    }

    /// <summary>The stored place of the window's top-left corner, or null when none is stored.</summary>
    public static (int X, int Y)? Position(SettingsStore s)
    {
        if (!s.HasKey(XKey) || !s.HasKey(YKey)) return null;
        return (s.GetInt(XKey), s.GetInt(YKey));
    }

    /// <summary>Drops a stored place that the host found off every monitor, with one log line.</summary>
    public static void RejectPosition(SettingsStore s, Log log, int x, int y, string instead)
    {
        log.Warn($"The stored window position {x},{y} is off every monitor; the window {instead}.");
        s.DeleteKey(XKey);
        s.DeleteKey(YKey);
    }

    public static void StorePlacement(SettingsStore s, int x, int y, int width, int height)
    {
        // Only what changed is written: the store saves on every set.
        SetIfChanged(s, XKey, x);
        SetIfChanged(s, YKey, y);
        if (IsUsableSize(width, height))
        {
            SetIfChanged(s, WidthKey, width);
            SetIfChanged(s, HeightKey, height);
        }
    }

    /// <summary>
    /// Whether a window at (<paramref name="x"/>, <paramref name="y"/>) of this size shows at least
    /// <see cref="MinVisible"/> pixels each way on one of the monitors (given as rectangles on the desktop).
    /// </summary>
    public static bool IsOnAMonitor(int x, int y, int width, int height, IEnumerable<(int X, int Y, int Width, int Height)> monitors)
    {
        foreach (var m in monitors)
        {
            int overlapW = Math.Min(x + width, m.X + m.Width) - Math.Max(x, m.X);
            int overlapH = Math.Min(y + height, m.Y + m.Height) - Math.Max(y, m.Y);
            if (overlapW >= Math.Min(MinVisible, width) && overlapH >= Math.Min(MinVisible, height)) return true;
        }
        return false;
    }

    private static void SetIfChanged(SettingsStore s, string key, int value)
    {
        if (!s.HasKey(key) || s.GetInt(key) != value) s.SetInt(key, value);
    }

    private static string Shown(SettingsStore s, string key) => s.HasKey(key) ? s.GetInt(key, -1).ToString(System.Globalization.CultureInfo.InvariantCulture) : "?";

    private static int ReadChoice(SettingsStore s, Log log, string key, int fallback, Func<int, bool> valid)
    {
        if (!s.HasKey(key)) return fallback;
        int v = s.GetInt(key, fallback);
        if (valid(v)) return v;
        log.Warn($"Option \"{key}\" holds {v}, which is not one of its choices; it is set back to its default {fallback}.");
        s.SetInt(key, fallback);
        return fallback;
    }
}
