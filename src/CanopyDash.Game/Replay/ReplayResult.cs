namespace CanopyDash.Game.Replay;

/// <summary>How a run ended: what a re-simulation must reproduce exactly.</summary>
/// <param name="CrashStep">Step of the last crash, counted from the run's start; −1 when the run ended without one.</param>
/// <param name="EndStep">Step at which the run ended.</param>
/// <param name="Quit">The game was quit during the run, which ended it there.</param>
public readonly record struct ReplayResult(int Score, float Distance, int Coins, int CrashStep, int EndStep, bool Quit = false)
{
    /// <summary>
    /// The same run: score, distance, coins, crash step and ending. The step at which the tally began is
    /// compared only for a run that was quit: the flow's timed waits after a crash end in a frame, so at
    /// another frame rate the tally may begin a step apart.
    /// </summary>
    public bool SameRunAs(ReplayResult other) =>
        Score == other.Score && Distance.Equals(other.Distance) && Coins == other.Coins && CrashStep == other.CrashStep
        && Quit == other.Quit && (!Quit || EndStep == other.EndStep);

    /// <summary>The one line that headless playback prints and tests compare.</summary>
    public override string ToString() =>
        FormattableString.Invariant($"score {Score} distance {Distance:0.###} coins {Coins} crash step {CrashStep} end step {EndStep}{(Quit ? " (quit)" : "")}");
}
