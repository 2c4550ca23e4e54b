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

    // Rewards, messages and board timers are started at pickups and at the end of combat: their bodies
    // are kept and run again, so that after the first few none allocates.
    [NonSerialized] private readonly List<RewardCount> rewardBodies = new();
    [NonSerialized] private readonly List<MessageShow> messageBodies = new();
    [NonSerialized] private BoardHide? letterBoardHider, messageBoardHider;
    // The log line of each message the board has shown.
    [NonSerialized] private readonly Dictionary<string, string> messageLines = new(StringComparer.Ordinal);

    private void StartReward(int points, float delay)
    {
        var body = ReusableRoutine.FirstFree(rewardBodies);
        if (body == null) rewardBodies.Add(body = new RewardCount(this));
        body.Set(points, delay).Start(this);
    }

    /// <summary>Shows a message on the board after the delay.</summary>
    private void ShowMessageLater(string message, float delayInSeconds)
    {
        var body = ReusableRoutine.FirstFree(messageBodies);
        if (body == null) messageBodies.Add(body = new MessageShow(this));
        body.Set(message, delayInSeconds).Start(this);
    }

    /// <summary>Slides the board out three seconds from now; an earlier timer of the same board is stopped.</summary>
    private Routine HideBoardLater(ref BoardHide? hider, Tweener tween)
    {
        hider ??= new BoardHide();
        hider.Tween = tween;
        return hider.Start(this);
    }

    /// <summary>
    /// After the delay, counts the reward into the run's points in 20 steps over one second of game time,
    /// with a tick rising in pitch from 1.0 to 1.3; the steps are whole numbers that add up to exactly the
    /// reward. The steps follow the game clock, counted from when they are due: a timed wait per step
    /// resumes at most once a frame and would stretch the second (1.33 s at 30 fps, 2 s at 10 fps), so
    /// each frame pays every step that has come due since the last.
    /// </summary>
    public IEnumerator addCoinsOnGui(int coinsTotal, float delay) => new RewardCount(this).Set(coinsTotal, delay);

    /// <summary>A reward's or message's routine: a delay of game time, then its steps.</summary>
    private abstract class DelayedSteps : ReusableRoutine
    {
        protected readonly PowerupController owner;
        protected readonly WaitForSeconds wait = new(0f);
        protected float delay;
        protected int step;

        protected DelayedSteps(PowerupController owner) => this.owner = owner;

        protected override void Restart() => step = 0;
    }

    private sealed class RewardCount : DelayedSteps
    {
        private const float Duration = RewardSteps * RewardStepSeconds;
        private int coinsTotal, epoch, counter;
        private float start;
        private long paid;

        public RewardCount(PowerupController owner) : base(owner) { }

        public RewardCount Set(int coins, float delaySeconds)
        {
            (coinsTotal, delay) = (coins, delaySeconds);
            Restart();
            return this;
        }

        public override bool MoveNext()
        {
            var o = owner;
            switch (step)
            {
                case 0:
                    epoch = o.rewardEpoch;
                    o.unpaidRewardPoints += coinsTotal;
                    start = o.Time.FrameTime + MathF.Max(delay, 0f);
                    paid = 0;
                    counter = 0;
                    step = 1;
                    if (delay > 0f)
                    {
                        wait.Seconds = delay;
                        Current = wait;
                        return true;
                    }
                    goto case 1;
                case 1:
                    if (epoch != o.rewardEpoch) return Done();
                    o.audioController?.playSoundPitched("PowerupDefault", 1f);
                    step = 2;
                    Current = null;
                    return true;
                case 2:
                    if (epoch != o.rewardEpoch) return Done();
                    int due = Math.Min(RewardSteps, (int)MathF.Floor((o.Time.FrameTime - start) / RewardStepSeconds + 1e-3f));
                    if (due > counter)
                    {
                        counter = due;
                        long owed = (long)coinsTotal * counter / RewardSteps;
                        int share = (int)(owed - paid);
                        paid = owed;
                        o.unpaidRewardPoints -= share;
                        if (o.achievements != null) o.achievements.currentPoints = Saturate((long)o.achievements.currentPoints + share);
                        o.audioController?.playSoundPitched("PowerupDefault", 1f + 0.3f / Duration * (counter * RewardStepSeconds));
                    }
                    if (counter >= RewardSteps) return Done();
                    Current = null;
                    return true;
                default:
                    return false;
            }
        }

        private bool Done()
        {
            step = 3;
            return false;
        }
    }

    /// <summary>After the delay, slides the message board in with the text; it slides out three seconds later.</summary>
    public IEnumerator showMessage(string message, float delayInSeconds) => new MessageShow(this).Set(message, delayInSeconds);

    private void ShowOnBoard(string message)
    {
        if (lblMessage != null) lblMessage.Text = message;
        Log.Info(MessageLine(message));
        if (messageBoardTween == null) return;
        messageBoardTween.ResetToBeginning();
        messageBoardTween.PlayForward();
        // Each message gets its full three seconds: an earlier message's timer must not cut it short.
        messageBoardHide = HideBoardLater(ref messageBoardHider, messageBoardTween);
    }

    private string MessageLine(string message)
    {
        if (!messageLines.TryGetValue(message, out string? line))
            messageLines[message] = line = string.Intern("Power-ups: the message board shows \"" + message + "\".");
        return line;
    }

    private sealed class MessageShow : DelayedSteps
    {
        private string message = "";

        public MessageShow(PowerupController owner) : base(owner) { }

        public MessageShow Set(string text, float delaySeconds)
        {
            (message, delay) = (text, delaySeconds);
            Restart();
            return this;
        }

        public override bool MoveNext()
        {
            if (step == 0 && delay > 0f)
            {
                step = 1;
                wait.Seconds = delay;
                Current = wait;
                return true;
            }
            if (step > 1) return false;
            step = 2;
            owner.ShowOnBoard(message);
            return false;
        }
    }

    /// <summary>Slides a board out three seconds from now.</summary>
    public IEnumerator hideTweenPanel(Tweener tween) => new BoardHide { Tween = tween };

    private sealed class BoardHide : ReusableRoutine
    {
        private readonly WaitForSeconds wait = new(BoardShownSeconds);
        private int step;
        public Tweener? Tween;

        protected override void Restart() => step = 0;

        public override bool MoveNext()
        {
            if (step == 0)
            {
                step = 1;
                wait.Seconds = BoardShownSeconds;
                Current = wait;
                return true;
            }
            if (step == 1) Tween?.PlayReverse();
            step = 2;
            return false;
        }
    }

    /// <summary>The usual reward: the completion cue, the message after 1 s, the points counted in after 3 s.</summary>
    public void addAchievementPoints(string message, int points)
    {
        Cue("PowerupLetterComplete");
        ShowMessageLater(message, 1f);
        StartReward(points, 3f);
    }
}
