namespace CanopyDash.Engine.Routines;

/// <summary>
/// A routine that waits some seconds of game time, then, when it has one, until its condition holds
/// (checked once a frame), then calls its action. Kept and started again, it allocates nothing.
/// </summary>
public sealed class DelayedCall : ReusableRoutine
{
    private readonly WaitForSeconds wait = new(0f);
    private readonly Action action;
    private readonly Func<bool>? until;
    private float seconds;
    private int step;

    public DelayedCall(Action action, Func<bool>? until = null)
    {
        this.action = action;
        this.until = until;
    }

    /// <summary>Starts a new run on the owner that calls the action after this many seconds (and the condition).</summary>
    public Routine Start(Scenes.Behaviour owner, float delaySeconds)
    {
        seconds = delaySeconds;
        return Start(owner);
    }

    protected override void Restart() => step = 0;

    public override bool MoveNext()
    {
        switch (step)
        {
            case 0:
                step = 1;
                wait.Seconds = seconds;
                Current = wait;
                return true;
            case 1:
                if (until != null && !until())
                {
                    Current = null;
                    return true;
                }
                step = 2;
                action();
                return false;
            default:
                return false;
        }
    }
}
