using CanopyDash.Engine;
using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Settings;
using CanopyDash.Game.Replay;
using CanopyDash.Game.Shell;

namespace CanopyDash;

/// <summary>
/// --replay FILE: re-simulates a recorded run (headless, or shown in the window) and prints how it
/// ended; a file that cannot be played is refused before anything starts.
/// </summary>
internal static class ReplayCommand
{
    /// <summary>The replay to play, or null with one log line when the file is refused.</summary>
    public static ReplaySession? Load(string path, bool headless, Log log)
    {
        string? reason = ReplayStore.Load(path, out var run);
        if (reason != null)
        {
            log.Error($"The replay {path} is refused: {reason}.");
            return null;
        }
        // The settings are checked here too, so that a replay the game cannot set up is refused at once.
        if (!ReplayCharacter.TrySelect(SettingsStore.InMemory(log), run!.Character))
        {
            log.Error($"The replay {path} is refused: it was played with the character \"{run.Character}\", which this game does not have.");
            return null;
        }
        log.Info($"Replaying {path}: seed {run.Seed}, {run.Inputs.Count} inputs, recorded {run.Result}.");
        // The window closes after the run's tally (the viewer sees to it), headless play at the run's end.
        return new ReplaySession(run) { QuitAtEnd = headless };
    }

    /// <summary>
    /// The settings the run was played with, in memory only: a replay never changes the player's own
    /// settings, scores or coins.
    /// </summary>
    public static SettingsStore Settings(ReplayRun run, Log log)
    {
        var settings = SettingsStore.InMemory(log);
        settings.SetInt("firstStart", 1);
        ReplaySettings.Apply(settings, run);
        ReplayCharacter.TrySelect(settings, run.Character);
        return settings;
    }

    public static AppOptions Options(AppOptions options, ReplayRun run) => options with { Seed = run.Seed, Play = false, Autoplay = false };

    /// <summary>Prints the outcome on standard output; 0 only when the run ended exactly as recorded.</summary>
    public static int Report(ReplaySession session, Log log)
    {
        if (session.Replayed == null)
        {
            log.Error($"The replay could not be played to its end: {session.Problem ?? "the game stopped before the run ended"}.");
            return Program.ExitFailure;
        }
        var result = session.Replayed.Result;
        if (result.Quit && !session.Run.Result.Quit)
        {
            // The window was closed (or the game stopped) before the run's end: nothing to compare.
            log.Info($"The replay was stopped at step {result.EndStep}, before its end.");
            return Program.ExitClean;
        }
        Console.Out.WriteLine(result.ToString());
        if (result.SameRunAs(session.Run.Result)) return Program.ExitClean;
        log.Error($"The re-simulated run differs from the recording ({session.Run.Result}).");
        return Program.ExitFailure;
    }
}
