using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.Scoring;

/// <summary>Score, points and the stored totals. This first cut restores the run's counters only.</summary>
public sealed class Achievements : Behaviour
{
    public int currentPoints;
    public int currentScore;
    public bool scoresLock;

    public void Reset()
    {
        currentPoints = 0;
        currentScore = 0;
        scoresLock = false;
    }
}
