using System.Globalization;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.UI;
using CanopyDash.Game.Shell;

namespace CanopyDash.Game.Scoring;

/// <summary>
/// Score, points and the stored totals. This first cut keeps the run's counters and the death
/// panel's label; growing the score, saving the totals and the counting tally come with scoring.
/// </summary>
public sealed class Achievements : Behaviour
{
    public int currentPoints;
    public int currentScore;
    /// <summary>The coin balance in memory; the shop brings it in line with the stored "totalPoints".</summary>
    public int totalPoints;
    public bool scoresLock;

    public void Reset()
    {
        currentPoints = 0;
        currentScore = 0;
        scoresLock = false;
    }

    public void increaseScore(int score)
    {
        if (!scoresLock) currentScore += score;
    }

    public void setHighScoreLabel()
    {
        var label = Scene!.Find("lblHighScore")?.GetComponent<Label>();
        if (label != null) label.Text = currentScore.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Placeholder until scoring: nothing to store yet.</summary>
    public void saveScores() { }

    /// <summary>Placeholder until scoring: there is nothing to count, so the tally ends at once.</summary>
    public void coundDownScore() =>
        Scene!.Find("GameCore")?.GetComponent<GlobalVariables>()?.gameFSM.SendEvent("AutoMainMenu");

    public void cancelCountScore() { }
}
