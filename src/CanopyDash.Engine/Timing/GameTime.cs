namespace CanopyDash.Engine.Timing;

/// <summary>
/// Scaled and unscaled clocks of the engine. Inside a fixed step, <see cref="Time"/> and
/// <see cref="DeltaTime"/> report the fixed clock and the fixed step length, so code written for
/// either loop reads the clock that drives it.
/// </summary>
/// <remarks>
/// The clocks are kept in double precision and the fixed clock as a count of steps: a float sum of
/// frame spans drifts within hours and stops advancing at 2^19 s, where a 1/60 s frame is less than
/// half a float step. The float readings are rounded from the exact clocks, never summed themselves.
/// </remarks>
public sealed class GameTime
{
    public const int MaxFixedStepsPerFrame = 5;

    private float timeScale = 1f;
    private float fixedDeltaTime = 0.02f;
    private double frameTime;
    private double unscaledTime;
    // The fixed clock: whole steps since the step length last changed, on top of the time reached then.
    private double fixedTimeBase;
    private long fixedStepsSinceBase;
    private double accumulator;

    /// <summary>Scaled seconds since start (the fixed clock while a fixed step runs).</summary>
    public float Time => InFixedStep ? FixedTime : FrameTime;
    /// <summary>Scaled seconds of this frame (the fixed step length while a fixed step runs).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    public float FrameTime => (float)frameTime;
    public float FrameDeltaTime { get; private set; }
    public float FixedTime => (float)FixedTimeAsDouble;
    public float UnscaledTime => (float)unscaledTime;
    public float UnscaledDeltaTime { get; private set; }
    public long FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    /// <summary><see cref="Time"/> in full precision, for clocks that must stay exact over long runs.</summary>
    public double TimeAsDouble => InFixedStep ? FixedTimeAsDouble : frameTime;
    public double FrameTimeAsDouble => frameTime;
    public double FixedTimeAsDouble => fixedTimeBase + fixedStepsSinceBase * (double)fixedDeltaTime;
    public double UnscaledTimeAsDouble => unscaledTime;
    /// <summary>Fixed steps run since start.</summary>
    public long FixedStepCount { get; private set; }

    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (value == fixedDeltaTime) return;
            fixedTimeBase = FixedTimeAsDouble;
            fixedStepsSinceBase = 0;
            fixedDeltaTime = value;
        }
    }

    /// <summary>
    /// The frame rate the game asks for (0 = no cap, <see cref="DisplayRefreshRate"/> = the display's own,
    /// in step with it); the window host honours it, the headless host ignores it.
    /// </summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>A <see cref="TargetFrameRate"/> that asks for the display's refresh rate, synchronised to it.</summary>
    public const int DisplayRefreshRate = -1;

    /// <summary>Longest real frame the clocks accept, so that a stall does not jump the game.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Advances the frame clocks by a real span and returns how many fixed steps are due.</summary>
    internal int BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        if (realDelta > MaximumDeltaTime) realDelta = MaximumDeltaTime;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        unscaledTime += realDelta;
        FrameDeltaTime = realDelta * timeScale;
        frameTime += FrameDeltaTime;

        accumulator += FrameDeltaTime;
        int steps = 0;
        // A small tolerance so that 0.02 s frames give exactly one step despite float rounding.
        double threshold = fixedDeltaTime - 1e-6;
        while (accumulator >= threshold && steps < MaxFixedStepsPerFrame + 1)
        {
            accumulator -= fixedDeltaTime;
            steps++;
        }
        if (steps > MaxFixedStepsPerFrame)
        {
            // The backlog is dropped so that a slow frame never spirals.
            steps = MaxFixedStepsPerFrame;
            accumulator = 0;
        }
        if (accumulator < 0) accumulator = 0;
        return steps;
    }

    internal void AdvanceFixed()
    {
        fixedStepsSinceBase++;
        FixedStepCount++;
    }
}
