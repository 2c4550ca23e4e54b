namespace CanopyDash.Game.Replay;

/// <summary>
/// Registered as a service when the game plays a replay instead of a person: the run to re-simulate,
/// and afterwards the run as it came out.
/// </summary>
public sealed class ReplaySession
{
    public ReplaySession(ReplayRun run) => Run = run;

    public ReplayRun Run { get; }
    /// <summary>The re-simulated run, once it ended.</summary>
    public ReplayRun? Replayed { get; internal set; }
    /// <summary>Why the replay could not be played to its end, or null.</summary>
    public string? Problem { get; internal set; }
    /// <summary>Quit the game once the run ended (headless playback).</summary>
    public bool QuitAtEnd { get; init; }
    /// <summary>
    /// Played inside a running game (watching a crash again, the attract mode): the run starts as soon
    /// as the menu is ready, whatever the game's step count, rather than at the recorded step.
    /// </summary>
    public bool InGame { get; init; }
}
