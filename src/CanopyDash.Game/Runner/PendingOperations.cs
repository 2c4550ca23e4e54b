using CanopyDash.Game.Audio;
using CanopyDash.Game.Combat;
using CanopyDash.Game.Scoring;

namespace CanopyDash.Game.Runner;

/// <summary>
/// Stand-ins for operations that scoring, sound and combat are adding to their own components. An
/// instance method of the same name always wins over an extension, so once the real one exists the
/// call sites bind to it and this class can go.
/// </summary>
internal static class PendingOperations
{
    public static void increasePoints(this Achievements achievements, int point) => achievements.currentPoints += point;

    /// <summary>Beats the stored "highscore"; with none stored, any positive score does. Equal is no record.</summary>
    public static bool isHighScoreRecorded(this Achievements achievements)
    {
        int stored = achievements.Settings.GetInt("highscore", 0);
        return stored <= 0 ? achievements.currentScore > 0 : achievements.currentScore > stored;
    }

    /// <summary>One of the three pain cries, drawn from the game's random source.</summary>
    public static void playRandomOuch(this AudioController audio)
    {
        int n = audio.Random.Range(1, 4);
        audio.playSound(n switch { 1 => "PlayerOuch1", 2 => "PlayerOuch2", _ => "PlayerOuch3" }, false);
    }

    public static void onCharacterHit(this CharacterObstacle villain) { }
}
