namespace CanopyDash.Engine.Timing;

/// <summary>
/// Scaled and unscaled clocks of the engine. Inside a fixed step, <see cref="Time"/> and
/// <see cref="DeltaTime"/> report the fixed clock and the fixed step length, so code written for
/// either loop reads the clock that drives it.
/// </summary>
public sealed class GameTime
{
    public const int MaxFixedStepsPerFrame = 5;

    private float timeScale = 1f;

    /// <summary>Scaled seconds since start (the fixed clock while a fixed step runs).</summary>
    public float Time => InFixedStep ? FixedTime : FrameTime;
    /// <summary>Scaled seconds of this frame (the fixed step length while a fixed step runs).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    public float FrameTime { get; private set; }
    public float FrameDeltaTime { get; private set; }
    public float FixedTime { get; private set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    public float UnscaledTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public long FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>The frame rate the game asks for; the window host honours it, the headless host ignores it.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Longest real frame the clocks accept, so that a stall does not jump the game.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    private float accumulator;

    /// <summary>Advances the frame clocks by a real span and returns how many fixed steps are due.</summary>
    internal int BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        if (realDelta > MaximumDeltaTime) realDelta = MaximumDeltaTime;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        UnscaledTime += realDelta;
        FrameDeltaTime = realDelta * timeScale;
        FrameTime += FrameDeltaTime;

        accumulator += FrameDeltaTime;
        int steps = 0;
        // A small tolerance so that 0.02 s frames give exactly one step despite float rounding.
        float threshold = FixedDeltaTime - 1e-6f;
        while (accumulator >= threshold && steps < MaxFixedStepsPerFrame + 1)
        {
            accumulator -= FixedDeltaTime;
            steps++;
        }
        if (steps > MaxFixedStepsPerFrame)
        {
            // The backlog is dropped so that a slow frame never spirals.
            steps = MaxFixedStepsPerFrame;
            accumulator = 0f;
        }
        if (accumulator < 0f) accumulator = 0f;
        return steps;
    }

    internal void AdvanceFixed() => FixedTime += FixedDeltaTime;
}
