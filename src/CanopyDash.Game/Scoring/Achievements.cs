using System.Collections;
using CanopyDash.Engine.Routines;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.Tweens;
using CanopyDash.Engine.UI;
using CanopyDash.Game.Audio;
using CanopyDash.Game.Runner;
using CanopyDash.Game.Shell;

namespace CanopyDash.Game.Scoring;

/// <summary>
/// The score and points of a run, the stored totals and the high score. The score grows with the
/// time the character spends running while the game is in play; points are the collected coins.
/// At the end of a run the flow stores the totals and plays the tally, which counts the run's points
/// into its score and the score into the total before it sends "AutoMainMenu".
/// </summary>
public sealed class Achievements : Behaviour
{
    public int currentPoints;
    public int currentScore;
    public int totalPoints;
    public int totalScore;
    public int highScore;
    public int minHighScore = 1000;

    public GlobalVariables? globals;
    public Controller? controller;
    public AudioController? audioController;

    public Label? lblHudPoints;
    public Label? lblHudScore;
    public Label? lblMainPoints;
    public Label? lblMainScore;
    public Label? lblMainTotalPoints;
    public Label? lblMainTotalScore;
    public Label? lblHSCounter;

    public bool scoresLock;
    public int coinBonusPoints = 2;
    public int pointsCounterDuration = 60;
    public int scoreCounterDuration = 80;
    public int pointsCounter;
    public int scoresCounter;
    public int scoreWaitCounter;
    public int storedScore;
    public int storedTotalPoints;
    public int storedTotalScore;
    public Routine? scoring;
    public float hudTimeEplased;
    public float hudScoreUpdateDelay = 0.05f;
    public bool highScoreOpenPanelTrig;
    public bool highScoreClosePanelTrig;

    /// <summary>Ticks of the final wait when the sound is off, and the longest wait for the score music.</summary>
    private const int EndingWaitTicks = 500;

    [NonSerialized] private TweenPosition? highScorePanelTween;
    [NonSerialized] private bool scoresSaved;
    [NonSerialized] private bool runEndLogged;

    /// <summary>Seconds of game time the run has spent in play.</summary>
    public float runSeconds;

    /// <summary>The start of the one log line that sums up a finished run (see <see cref="RunEndedLine"/>).</summary>
    public const string RunEndedPrefix = "Run ended: ";

    /// <summary>The tally's mark of a run at relaxed speed.</summary>
    public const string RelaxedMarkName = "lblTallyRelaxed";

    /// <summary>Whether this run's scores are in the stored totals.</summary>
    public bool ScoresSaved => scoresSaved;

    protected override void OnFirstFrame()
    {
        var scene = Scene!;
        var core = scene.Find("GameCore");
        globals = core?.GetComponent<GlobalVariables>();
        controller = core?.GetComponent<Controller>();
        audioController = core?.GetComponent<AudioController>();
        lblHudPoints = FindLabel(scene, "lblHudPoints");
        lblHudScore = FindLabel(scene, "lblHudScore");
        lblMainPoints = FindLabel(scene, "lblMainPoints");
        lblMainScore = FindLabel(scene, "lblMainScore");
        lblMainTotalPoints = FindLabel(scene, "lblMainTotalPoints");
        lblMainTotalScore = FindLabel(scene, "lblMainTotalScore");
        lblHSCounter = FindLabel(scene, "lblHSCounter");
        highScorePanelTween = scene.Find("sprHighScoreCounter")?.GetComponent<TweenPosition>();
        Reset();
    }

    protected override void OnFixedStep() => updateHud();

    // ---- operations other components call ----

    /// <summary>Coins add points whether or not the score is locked.</summary>
    public void increasePoints(int point) => currentPoints = Saturate((long)currentPoints + point);

    public void increaseScore(int score)
    {
        if (scoresLock) return;
        currentScore = Saturate((long)currentScore + score);
    }

    /// <summary>Whether the run beats the stored high score; an equal score is no record, nor any relaxed run.</summary>
    public bool isHighScoreRecorded()
    {
        if (controller?.relaxedRun == true) return false;
        int stored = Settings.GetInt("highscore");
        return stored <= 0 ? currentScore > minHighScore : currentScore > stored;
    }

    /// <summary>Starts a run: clears the run's numbers, reloads the totals and hides the high-score panel.</summary>
    public void Reset()
    {
        currentPoints = 0;
        currentScore = 0;
        totalPoints = ReadTotal("totalPoints");
        totalScore = ReadTotal("totalScore");
        highScore = Settings.GetInt("highscore");
        if (highScore <= 0)
        {
            // Until a first record exists the run is measured against the minimum, as in every later run.
            Settings.SetInt("highscore", minHighScore);
            highScore = minHighScore;
        }
        highScorePanelTween?.PlayReverse();
        highScoreOpenPanelTrig = false;
        highScoreClosePanelTrig = false;
        scoresSaved = false;
        runEndLogged = false;
        runSeconds = 0f;
        // The score's tick phase starts afresh too: left over from the last run, it moved every point of
        // the next run by up to a tick.
        hudTimeEplased = 0f;
    }

    /// <summary>Stores the run's score as the high score when it beats it; says whether it did.</summary>
    public bool recordHighScore()
    {
        if (!isHighScoreRecorded()) return false;
        globals?.gameFSM?.SetBool("isHighScoreRecorded", true);
        Settings.SetInt("highscore", currentScore);
        return true;
    }

    /// <summary>
    /// One line that sums up the run, for comparing runs from outside the game, e.g.
    /// "Run ended: score 1234, coins 56, distance 789 m, time 61.2 s". Once per game over: a run that
    /// goes on after a continue is summed up again when it ends.
    /// </summary>
    public void logRunEnded(float distance)
    {
        if (runEndLogged) return;
        runEndLogged = true;
        Log.Info(RunEndedLine(currentScore, currentPoints, distance, runSeconds));
    }

    /// <summary>Whole metres (a world unit is a metre) and tenths of a second, in invariant digits.</summary>
    public static string RunEndedLine(int score, int coins, float distance, float seconds) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{RunEndedPrefix}score {score}, coins {coins}, distance {MathF.Round(MathF.Max(0f, distance)):0} m, time {seconds:0.0} s");

    // ---- operations the flow invokes ----

    /// <summary>
    /// Adds the run to the stored totals. Once per run: the tally rewrites the numbers in memory, so a
    /// second call would count the run twice.
    /// </summary>
    public void saveScores()
    {
        if (scoresSaved)
        {
            Log.Warn("Achievements: the scores of this run were already saved; not counted twice.");
            return;
        }
        scoresSaved = true;
        long addedScore = currentScore + (long)currentPoints * coinBonusPoints;
        int points = Saturate((long)currentPoints + totalPoints), score = Saturate(addedScore + totalScore);
        Settings.SetInt("totalPoints", points);
        Settings.SetInt("totalScore", score);
        // One line per stored run, so that a long run's totals can be checked against its runs.
        Log.Info($"Achievements: run saved: +{currentPoints} coins, +{addedScore} total score; totals now {points} coins, {score} total score.");
    }

    /// <summary>
    /// Puts back a run whose scores are stored already (it was watched again since, which reset the
    /// game): the tally counts it once more on the panel, and nothing stores it twice.
    /// </summary>
    public void restoreSavedRun(int score, int points, int runTotalPoints, int runTotalScore)
    {
        currentScore = score;
        currentPoints = points;
        totalPoints = runTotalPoints;
        totalScore = runTotalScore;
        scoresSaved = true;
        runEndLogged = true;
    }

    /// <summary>Starts the tally that counts the run into the totals on the end-of-run panel.</summary>
    public void coundDownScore()
    {
        StopRoutine(scoring);
        Scene!.Find(RelaxedMarkName)?.SetActive(controller?.relaxedRun == true);
        storedScore = currentScore;
        storedTotalPoints = totalPoints;
        storedTotalScore = totalScore;
        pointsCounter = 0;
        scoresCounter = 0;
        scoreWaitCounter = 0;
        scoring = StartRoutine(countScore());
    }

    /// <summary>
    /// Stops a running tally. The totals in memory are put back to what the store holds, so that a
    /// tally stopped half way leaves no half-counted coin balance for the shop to spend and store.
    /// </summary>
    public void cancelCountScore()
    {
        if (scoring == null) return;
        if (!scoring.IsDone)
        {
            totalPoints = ReadTotal("totalPoints");
            totalScore = ReadTotal("totalScore");
        }
        StopRoutine(scoring);
    }

    public void setHighScoreLabel()
    {
        var label = FindLabel(Scene!, "lblHighScore");
        label?.SetNumber(currentScore);
    }

    /// <summary>Clears the stored coin balance and total score; the high score and the run stay.</summary>
    public void resetScoresAndAchievements()
    {
        Settings.SetInt("totalPoints", 0);
        Settings.SetInt("totalScore", 0);
    }

    // ---- every fixed step ----

    public void updateHud()
    {
        // The HUD stays up behind the death panel: a reward paid out as the run ends must show there.
        // The end-of-run panel's labels are the tally's while it counts, so they follow only in play.
        lblHudPoints?.SetNumber(currentPoints);
        lblHudScore?.SetNumber(currentScore);
        if (globals == null || !globals.isInGamePlay()) return;
        runSeconds += Time.DeltaTime;
        // Back in play after a continue: the next game over sums the run up again.
        runEndLogged = false;

        if (controller != null && controller.playerIsRunning && hudTimeEplased > hudScoreUpdateDelay)
        {
            hudTimeEplased = 0f;
            if (!scoresLock) currentScore = Saturate((long)currentScore + 1);
        }
        else hudTimeEplased += Time.DeltaTime;

        // A relaxed run cannot set the record, so it is not shown the way to it.
        if (!scoresLock && controller?.relaxedRun != true)
        {
            if (currentScore > highScore - 450)
            {
                if (!highScoreOpenPanelTrig)
                {
                    highScoreOpenPanelTrig = true;
                    highScorePanelTween?.PlayForward();
                }
                if (currentScore < highScore) lblHSCounter?.SetNumber(highScore - currentScore);
            }
            if (!highScoreClosePanelTrig && currentScore > highScore)
            {
                highScoreClosePanelTrig = true;
                audioController?.playSound("PowerupLetterComplete", false);
                lblHSCounter?.SetNumber(0);
                highScorePanelTween?.PlayReverse();
            }
        }

        // A label ignores the number it already shows, so this costs nothing between changes.
        lblHudPoints?.SetNumber(currentPoints);
        lblMainPoints?.SetNumber(currentPoints);
        lblHudScore?.SetNumber(currentScore);
        lblMainScore?.SetNumber(currentScore);
        lblMainTotalPoints?.SetNumber(totalPoints);
        lblMainTotalScore?.SetNumber(totalScore);
    }

    // ---- the tally ----

    private IEnumerator countScore()
    {
        int pitchTrigger = 0;
        var endingAnimMusic = audioController?.getAudoClip("MusicScore");

        while (pointsCounter <= pointsCounterDuration)
        {
            int d = Share(currentPoints, pointsCounter, pointsCounterDuration);
            currentScore = Saturate(storedScore + (long)coinBonusPoints * d);
            lblMainPoints?.SetNumber(currentPoints - d);
            lblMainScore?.SetNumber(currentScore);
            totalPoints = Saturate((long)storedTotalPoints + d);
            lblMainTotalPoints?.SetNumber(totalPoints);
            tickSound(ref pitchTrigger, Pitch(pointsCounter, pointsCounterDuration));
            pointsCounter++;
            yield return Tick();
        }

        while (scoreWaitCounter <= 100)
        {
            scoreWaitCounter++;
            yield return Tick();
        }

        while (scoresCounter <= scoreCounterDuration)
        {
            int d = Share(currentScore, scoresCounter, scoreCounterDuration);
            lblMainScore?.SetNumber(currentScore - d);
            totalScore = Saturate((long)storedTotalScore + d);
            lblMainTotalScore?.SetNumber(totalScore);
            tickSound(ref pitchTrigger, Pitch(scoresCounter, scoreCounterDuration));
            scoresCounter++;
            yield return Tick();
        }

        scoreWaitCounter = 0;
        if (Settings.GetInt("audio", 1) == 1)
        {
            // Bounded, so that a score music that loops cannot hold the panel forever.
            while (endingAnimMusic?.audioSource?.IsPlaying == true && scoreWaitCounter < EndingWaitTicks)
            {
                scoreWaitCounter++;
                yield return Tick();
            }
        }
        else
        {
            // Sound off, or a stored value that means neither: a silent wait, then back to the menu
            // (without the event the game would stay on this panel with no way out).
            while (scoreWaitCounter < EndingWaitTicks)
            {
                scoreWaitCounter++;
                yield return Tick();
            }
        }
        globals?.gameFSM.SendEvent("AutoMainMenu");
    }

    /// <summary>
    /// One tick is one fixed step: a timed wait of a step's length resumes at most once a frame, so the
    /// tally took 0.033 s a tick at 60 fps and 0.1 s at 10 fps instead of 0.02 s.
    /// </summary>
    private static WaitForFixedStep Tick() => WaitForFixedStep.Instance;

    /// <summary>Every fourth tick of the tally sounds, its pitch rising through each phase.</summary>
    private void tickSound(ref int pitchTrigger, float pitch)
    {
        if (pitchTrigger == 3)
        {
            audioController?.playSoundPitched("PowerupDefault", pitch);
            pitchTrigger = 0;
        }
        else pitchTrigger++;
    }

    // ---- helpers ----

    /// <summary>value × counter ÷ duration toward zero, exact in 64 bits; the whole value at the last step.</summary>
    private static int Share(int value, int counter, int duration)
    {
        if (duration <= 0 || counter >= duration) return value;
        return (int)((long)value * counter / duration);
    }

    private static float Pitch(int counter, int duration) => duration > 0 ? 1f + 0.3f / duration * counter : 1.3f;

    /// <summary>Totals are 32-bit in the store: they stop at the largest value instead of wrapping negative.</summary>
    private static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    /// <summary>A stored total below zero can only be damage; it reads as 0.</summary>
    // A negative total is read as 0; the store logs it once and stores the 0 at its next save.
    private int ReadTotal(string key) => Settings.GetIntAtLeast(key, 0);

    private static Label? FindLabel(Scene scene, string name) => scene.Find(name)?.GetComponent<Label>();
}
