namespace CanopyDash.Engine.Timing;

/// <summary>
/// When capped frames are due: each one period after the one before, so that a wait that ends a little
/// late or early evens out over the next frames and the average rate is the cap's. A frame that ends more
/// than a whole period after it was due (a hitch) starts the schedule again, rather than being followed by
/// a burst of frames that catch up.
/// </summary>
public sealed class FrameSchedule
{
    private double period;
    private double due;

    /// <summary>Seconds per frame; 0 when there is no cap.</summary>
    public double Period => period;

    /// <summary>Starts a schedule of frames <paramref name="periodSeconds"/> apart (0 or less: no cap), the current frame due now.</summary>
    public void Restart(double periodSeconds, double now)
    {
        period = periodSeconds > 0 ? periodSeconds : 0;
        due = now;
    }

    /// <summary>How long to wait after a frame that ended at <paramref name="now"/> before the next one begins.</summary>
    public double WaitAfterFrame(double now)
    {
        if (period <= 0) return 0;
        due += period;
        if (due < now - period) due = now;
        return Math.Max(0, due - now);
    }
}
