using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Settings;

namespace CanopyDash.Game.Shell;

/// <summary>
/// The default of reduced motion for this session: what the platform asks for, worked out once at start.
/// A choice the player stored wins; the platform is then not even asked.
/// </summary>
public sealed class MotionDefault
{
    public bool Reduced { get; }
    /// <summary>Where the setting in force came from, as the start's log line says.</summary>
    public string Source { get; }

    private MotionDefault(bool reduced, string source)
    {
        Reduced = reduced;
        Source = source;
    }

    /// <summary>Decides the default and logs, in one line, which it is and where it came from.</summary>
    public static MotionDefault Resolve(SettingsStore settings, Log log, IMotionProbe? probe)
    {
        MotionDefault result;
        if (settings.HasKey(GameOptions.ReducedMotionKey))
        {
            bool stored = GameOptions.ReducedMotion(settings, log);
            result = new MotionDefault(false, "the player's choice in the settings file");
            log.Info($"Reduced motion is {(stored ? "on" : "off")}: {result.Source}.");
            return result;
        }
        string source = "";
        bool? asks = null;
        try { asks = probe?.AsksForReducedMotion(out source); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A probe that fails only means the platform cannot tell.
            asks = null;
            source = e.Message;
        }
        result = asks is bool reduced
            ? new MotionDefault(reduced, $"the desktop's setting ({source})")
            : new MotionDefault(false, "the game's default, as the platform does not tell");
        log.Info($"Reduced motion is {(result.Reduced ? "on" : "off")}: {result.Source}.");
        return result;
    }
}
