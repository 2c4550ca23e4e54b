using CanopyDash.Engine.Randomness;

namespace CanopyDash.Game.Replay;

/// <summary>Everything that decides one run, and how it ended.</summary>
public sealed class ReplayRun
{
    /// <summary>The game's simulation version the run was played on (<see cref="ReplayVersion.Game"/>).</summary>
    public string GameVersion { get; init; } = ReplayVersion.Game;
    /// <summary>The seed the game was started with (for people; the random state is what replays use).</summary>
    public int Seed { get; init; }
    /// <summary>The random source's state just before the run's reset laid its track.</summary>
    public RandomState RandomAtStart { get; init; }
    /// <summary>The game's fixed step count when the run started.</summary>
    public long StartStep { get; init; }
    /// <summary>The run started inside a fixed step (the bot presses Play there) rather than between steps.</summary>
    public bool StartedInFixedStep { get; init; }
    /// <summary>Identifier of the character played.</summary>
    public string Character { get; init; } = "";
    public ReplayOptions Options { get; init; }
    /// <summary>The day (YYYYMMDD, UTC) of a daily run, whose track came from that day's seed; 0 for any other run.</summary>
    public int DailyDay { get; init; }
    public IReadOnlyList<ReplayInput> Inputs { get; init; } = Array.Empty<ReplayInput>();
    public ReplayResult Result { get; init; }
}
