using System.Collections;
using CanopyDash.Engine.Routines;
using CanopyDash.Engine.Tweens;

namespace CanopyDash.Game.Powerups;

public sealed partial class PowerupController
{
    public const int RewardSteps = 20;
    public const float RewardStepSeconds = 0.05f;
    public const float BoardShownSeconds = 3f;

    [NonSerialized] private Routine? letterBoardHide;
    [NonSerialized] private Routine? messageBoardHide;
    /// <summary>Points of rewards started but not yet counted in.</summary>
    [NonSerialized] private long unpaidRewardPoints;
    // Rewards started before the last flush or reset stop counting when they next wake.
    [NonSerialized] private int rewardEpoch;

    /// <summary>Points promised by rewards that are still waiting or counting.</summary>
    public long UnpaidRewardPoints => unpaidRewardPoints;

    protected override void OnFixedStep()
    {
        // A reward still counting when the run ends belongs to that run: it is paid at once before the
        // scores are saved, never left to run into the next run.
        if (unpaidRewardPoints != 0 && !IsPlayState(FlowState)) flushRewards();
    }

    private static bool IsPlayState(string state) => state is "Game Loop" or "Game Pause" or "Game Resume";

    /// <summary>Pays every reward still waiting or counting at once.</summary>
    public void flushRewards()
    {
        rewardEpoch++;
        long unpaid = unpaidRewardPoints;
        unpaidRewardPoints = 0;
        if (achievements != null && unpaid != 0) achievements.currentPoints = Saturate(achievements.currentPoints + unpaid);
    }

    private static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    private void StartReward(int points, float delay) => StartRoutine(addCoinsOnGui(points, delay));

    /// <summary>
    /// After the delay, counts the reward into the run's points in 20 steps over one second of game time,
    /// with a tick rising in pitch from 1.0 to 1.3; the steps are whole numbers that add up to exactly the
    /// reward. The steps follow the game clock, counted from when they are due: a timed wait per step
    /// resumes at most once a frame and would stretch the second (1.33 s at 30 fps, 2 s at 10 fps), so
    /// each frame pays every step that has come due since the last.
    /// </summary>
    public IEnumerator addCoinsOnGui(int coinsTotal, float delay)
    {
        int epoch = rewardEpoch;
        unpaidRewardPoints += coinsTotal;
        float start = Time.FrameTime + MathF.Max(delay, 0f);
        if (delay > 0f) yield return new WaitForSeconds(delay);
        if (epoch != rewardEpoch) yield break;

        const float duration = RewardSteps * RewardStepSeconds;
        audioController?.playSoundPitched("PowerupDefault", 1f);
        long paid = 0;
        int counter = 0;
        while (counter < RewardSteps)
        {
            yield return null;
            if (epoch != rewardEpoch) yield break;
            int due = Math.Min(RewardSteps, (int)MathF.Floor((Time.FrameTime - start) / RewardStepSeconds + 1e-3f));
            if (due <= counter) continue;
            counter = due;
            long owed = (long)coinsTotal * counter / RewardSteps;
            int share = (int)(owed - paid);
            paid = owed;
            unpaidRewardPoints -= share;
            if (achievements != null) achievements.currentPoints = Saturate((long)achievements.currentPoints + share);
            audioController?.playSoundPitched("PowerupDefault", 1f + 0.3f / duration * (counter * RewardStepSeconds));
        }
    }

    /// <summary>After the delay, slides the message board in with the text; it slides out three seconds later.</summary>
    public IEnumerator showMessage(string message, float delayInSeconds)
    {
        if (delayInSeconds > 0f) yield return new WaitForSeconds(delayInSeconds);
        if (lblMessage != null) lblMessage.Text = message;
        Log.Info("Power-ups: the message board shows \"" + message + "\".");
        if (messageBoardTween == null) yield break;
        messageBoardTween.ResetToBeginning();
        messageBoardTween.PlayForward();
        // Each message gets its full three seconds: an earlier message's timer must not cut it short.
        StopRoutine(messageBoardHide);
        messageBoardHide = StartRoutine(hideTweenPanel(messageBoardTween));
    }

    /// <summary>Slides a board out three seconds from now.</summary>
    public IEnumerator hideTweenPanel(Tweener tween)
    {
        yield return new WaitForSeconds(BoardShownSeconds);
        tween.PlayReverse();
    }

    /// <summary>The usual reward: the completion cue, the message after 1 s, the points counted in after 3 s.</summary>
    public void addAchievementPoints(string message, int points)
    {
        Cue("PowerupLetterComplete");
        StartRoutine(showMessage(message, 1f));
        StartReward(points, 3f);
    }
}
