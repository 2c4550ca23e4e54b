namespace CanopyDash.Game.Replay;

/// <summary>The settings that change how a run plays, stored as bits; unknown bits make a file invalid.</summary>
[Flags]
public enum ReplayOptions : uint
{
    None = 0,
    /// <summary>The first-run tutorial was done, so the run had no tutorial piece.</summary>
    TutorialDone = 1,
    /// <summary>Sound was on (kept for the record: the gallop's pitch no longer draws from the game's random source).</summary>
    SoundOn = 2,
    /// <summary>Holding roll kept the runner low for as long as it was held.</summary>
    HoldToRoll = 4,
    /// <summary>A jump pressed shortly before landing was kept and done on landing.</summary>
    JumpTolerance = 8,
    /// <summary>Relaxed speed: the speed curve ran lower, for learning.</summary>
    RelaxedSpeed = 16,
    Known = TutorialDone | SoundOn | HoldToRoll | JumpTolerance | RelaxedSpeed,
}
