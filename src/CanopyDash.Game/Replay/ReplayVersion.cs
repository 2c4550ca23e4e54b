namespace CanopyDash.Game.Replay;

/// <summary>Versions a replay file must match to be played.</summary>
public static class ReplayVersion
{
    /// <summary>The layout of the file itself (2 added the day of a daily run; 1 is still read).</summary>
    public const ushort Format = 2;

    /// <summary>
    /// The simulation a replay re-runs: change it whenever the track generation, the runner's motion or
    /// anything else that decides a run changes, so that old replays are refused rather than played wrong.
    /// </summary>
    public const string Game = "canopydash-sim-3";
}
