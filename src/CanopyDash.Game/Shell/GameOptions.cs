using CanopyDash.Engine;
using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Settings;
using CanopyDash.Engine.Timing;

namespace CanopyDash.Game.Shell;

/// <summary>
/// The player's options in the settings file. Every read is strict: a stored value outside its
/// choices is replaced by the default, with one log line, so the file mends itself at once.
/// </summary>
public static class GameOptions
{
    public const string MusicVolumeKey = "musicVolume";
    public const string EffectsVolumeKey = "effectsVolume";
    public const string FrameCapKey = "frameCap";
    public const string ReducedMotionKey = "reducedMotion";
    public const string RelaxedSpeedKey = "relaxedSpeed";
    /// <summary>The best run on the same track runs along as a see-through runner; on until switched off.</summary>
    public const string GhostKey = "ghost";
    public const bool GhostDefault = true;
    public const string TextSizeKey = "textSize";
    /// <summary>The window's mode is the host's to keep: the key is <see cref="WindowSettings.ModeKey"/>.</summary>
    public const string WindowModeKey = WindowSettings.ModeKey;
    public const string HighContrastKey = "highContrast";
    public const string HoldToRollKey = "holdToRoll";
    public const string JumpToleranceKey = "jumpTolerance";

    public const int MaxVolume = 100;
    public const int VolumeStep = 10;
    /// <summary>The speed curve of a relaxed run, as a share of the normal one.</summary>
    public const float RelaxedSpeedFactor = 0.8f;
    /// <summary>How much larger every interface text is with "large" text.</summary>
    public const float LargeTextScale = 1.25f;

    /// <summary>The frame caps offered, in the order the options screen steps through them (0 = none).</summary>
    public static readonly int[] FrameCaps = { GameTime.DisplayRefreshRate, 30, 60, 120, 144, 0 };

    public static int MusicVolume(SettingsStore s, Log log) => Read(s, log, MusicVolumeKey, MaxVolume, IsVolume);
    public static int EffectsVolume(SettingsStore s, Log log) => Read(s, log, EffectsVolumeKey, MaxVolume, IsVolume);
    public static int FrameCap(SettingsStore s, Log log) => Read(s, log, FrameCapKey, GameTime.DisplayRefreshRate, v => Array.IndexOf(FrameCaps, v) >= 0);
    /// <summary>
    /// Reduced motion: the player's stored choice, else <paramref name="fallback"/>. A bad stored value is
    /// cleared rather than overwritten, so that an unset choice keeps following the platform's wish.
    /// </summary>
    public static bool ReducedMotion(SettingsStore s, Log log, bool fallback = false) =>
        Read(s, log, ReducedMotionKey, fallback ? 1 : 0, IsSwitch, clearBadValue: true) == 1;
    /// <summary>Reduced motion with the default the platform asked for at start (<see cref="MotionDefault"/>).</summary>
    public static bool ReducedMotion(EngineContext c) => ReducedMotion(c.Settings, c.Log, c.GetService<MotionDefault>()?.Reduced ?? false);
    /// <summary>Text size: false normal (the default), true large.</summary>
    public static bool LargeText(SettingsStore s, Log log) => Read(s, log, TextSizeKey, 0, IsSwitch) == 1;
    public static WindowMode WindowMode(SettingsStore s, Log log) => WindowSettings.Mode(s, log);

    /// <summary>
    /// An on/off choice under any key (<see cref="HighContrastKey"/>, <see cref="GhostKey"/>,
    /// <see cref="HoldToRollKey"/>, <see cref="JumpToleranceKey"/>, <see cref="RelaxedSpeedKey"/>): 0 or 1, off unless
    /// <paramref name="fallback"/> says otherwise (<see cref="GhostDefault"/>).
    /// </summary>
    public static bool Switch(SettingsStore s, Log log, string key, bool fallback = false) => Read(s, log, key, fallback ? 1 : 0, IsSwitch) == 1;

    /// <summary>A volume moved by <paramref name="steps"/> steps, kept within 0 to 100.</summary>
    public static int StepVolume(int volume, int steps) => Math.Clamp(volume + steps * VolumeStep, 0, MaxVolume);

    /// <summary>The next (or, with -1, the previous) frame cap of the list, wrapping round.</summary>
    public static int StepFrameCap(int cap, int steps)
    {
        int i = Array.IndexOf(FrameCaps, cap);
        if (i < 0) i = 0;
        return FrameCaps[((i + steps) % FrameCaps.Length + FrameCaps.Length) % FrameCaps.Length];
    }

    private static bool IsVolume(int v) => v is >= 0 and <= MaxVolume && v % VolumeStep == 0;
    private static bool IsSwitch(int v) => v is 0 or 1;

    private static int Read(SettingsStore s, Log log, string key, int fallback, Func<int, bool> valid, bool clearBadValue = false)
    {
        if (!s.HasKey(key)) return fallback;
        int v = s.GetInt(key, fallback);
        if (valid(v)) return v;
        if (clearBadValue)
        {
            log.Warn($"Option \"{key}\" holds {v}, which is not one of its choices; it is cleared, so its default {fallback} holds.");
            s.DeleteKey(key);
            return fallback;
        }
        log.Warn($"Option \"{key}\" holds {v}, which is not one of its choices; it is set back to its default {fallback}.");
        s.SetInt(key, fallback);
        return fallback;
    }
}
