namespace CanopyDash.Engine;

/// <summary>
/// How fast the host runs the game against real time, as game code asks: paused, slowed, sped up, or
/// rushed through frames without drawing. Every pace keeps frames of at most one frame's real span
/// each, so a game that plays the same at every frame rate plays the same at every pace.
/// </summary>
public sealed class HostPace
{
    /// <summary>Most frames run for one host frame when sped up.</summary>
    public const int MaxFramesPerHostFrame = 16;
    /// <summary>The span of one rushed frame: the headless host's own.</summary>
    public const float RushFrameSpan = 1f / 60f;

    private float speed = 1f;

    /// <summary>Game seconds per real second: 0 holds the game still (it is still drawn), above 1 runs several frames per host frame.</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsNaN(value) || value < 0f ? 0f : MathF.Min(value, MaxFramesPerHostFrame);
    }

    /// <summary>
    /// While true the host runs undrawn frames of <see cref="RushFrameSpan"/> for up to
    /// <see cref="RushBudgetSeconds"/> of real time per host frame, then draws one.
    /// </summary>
    public bool Rush { get; set; }

    /// <summary>Real seconds a host frame may spend rushing, so that the window stays alive.</summary>
    public double RushBudgetSeconds { get; set; } = 0.05;
}
