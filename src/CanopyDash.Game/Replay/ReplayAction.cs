namespace CanopyDash.Game.Replay;

/// <summary>What the player did, as stored in a replay; the numbers are the file's and never change.</summary>
public enum ReplayAction : byte
{
    LaneLeft = 1,
    LaneRight = 2,
    Jump = 3,
    Roll = 4,
    Kick = 5,
    /// <summary>The continue by video was asked for on the death screen.</summary>
    ContinueAsked = 6,
    /// <summary>The video was watched to its end: the run goes on.</summary>
    ContinueGranted = 7,
    /// <summary>The video was skipped or failed: the run is over.</summary>
    ContinueRefused = 8,
    /// <summary>The game was paused (the time scale holds it still).</summary>
    Pause = 9,
    /// <summary>Play resumed from the pause, through the countdown.</summary>
    Resume = 10,
    /// <summary>A held roll was let go (hold to roll); the roll ends once its time is over.</summary>
    RollReleased = 11,
    /// <summary>The highest action a file may hold.</summary>
    Last = RollReleased,
}
