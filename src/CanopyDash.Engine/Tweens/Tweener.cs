using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.UI;

namespace CanopyDash.Engine.Tweens;

/// <summary>
/// Animates a value from <c>From</c> to <c>To</c> over <see cref="Duration"/> seconds after a
/// <see cref="Delay"/>, advancing in the late step. The factor runs from 0 to 1 when playing forward
/// and back to 0 in reverse, starting from wherever it is. An enabled tween plays; a Once tween
/// disables itself when it reaches the end of its direction and then runs <see cref="OnFinished"/>
/// (exactly once per play, even for a zero or one-frame duration). <see cref="PlayForward"/> and
/// <see cref="PlayReverse"/> enable it again.
/// </summary>
public abstract class Tweener : Behaviour
{
    private const float EndTolerance = 1e-5f;

    private float factor;
    private float duration = 1f;
    private float delay;
    private int direction = 1;
    [NonSerialized] private bool needsStart = true;
    [NonSerialized] private float delayLeft;

    /// <summary>The tween whose finish handlers are running.</summary>
    public static Tweener? Current => current;

    // Per thread: contexts on different threads (parallel tests) never see each other's tween.
    [ThreadStatic] private static Tweener? current;

    public float Duration
    {
        get => duration;
        set => duration = float.IsNaN(value) || value < 0f ? 0f : value;
    }

    /// <summary>Seconds to wait at the start of each play.</summary>
    public float Delay
    {
        get => delay;
        set => delay = float.IsNaN(value) || value < 0f ? 0f : value;
    }

    public TweenStyle Style { get; set; } = TweenStyle.Once;
    public Ease Ease { get; set; } = Ease.Linear;

    /// <summary>Replaces <see cref="Ease"/> when set (shared, not copied, by instantiation).</summary>
    public Func<float, float>? CustomEase { get; set; }

    /// <summary>Applied after the easing when set: shapes the eased factor through keys.</summary>
    public TweenCurve? Curve { get; set; }

    /// <summary>Advances on unscaled time, so that it plays while the game is paused.</summary>
    public bool IgnoreTimeScale { get; set; }

    public CallbackList OnFinished { get; } = new();

    /// <summary>The raw (not eased) position of the tween, 0 at From and 1 at To.</summary>
    public float Factor => factor;

    public TweenDirection Direction => direction > 0 ? TweenDirection.Forward : TweenDirection.Reverse;

    public bool IsPlaying => IsActiveAndEnabled;

    public void PlayForward() => Play(true);
    public void PlayReverse() => Play(false);

    /// <summary>Plays towards To (forward) or From (reverse) from the current factor.</summary>
    public void Play(bool forward)
    {
        direction = forward ? 1 : -1;
        needsStart = true;
        Enabled = true;
    }

    /// <summary>Plays in the other direction.</summary>
    public void Toggle() => Play(direction < 0);

    /// <summary>Jumps to From (factor 0) and applies it; the next play waits its delay again.</summary>
    public void ResetToBeginning()
    {
        needsStart = true;
        Sample(0f, false);
    }

    /// <summary>Jumps to the end of the current direction, applies it and finishes as if played there.</summary>
    public void Finish()
    {
        if (Style == TweenStyle.Once) Complete(direction > 0 ? 1f : 0f);
        else
        {
            Sample(direction > 0 ? 1f : 0f, true);
            Enabled = false;
        }
    }

    /// <summary>Sets the factor (clamped to 0..1) and applies the eased value.</summary>
    public void Sample(float at, bool isFinished)
    {
        factor = float.IsNaN(at) ? 0f : Math.Clamp(at, 0f, 1f);
        OnSample(Evaluate(factor), isFinished);
    }

    /// <summary>The eased value for a raw factor (may leave 0..1 for overshooting eases and curves).</summary>
    public float Evaluate(float t)
    {
        float v = CustomEase != null ? CustomEase(t) : Apply(Ease, t);
        return Curve != null && Curve.Keys.Count > 0 ? Curve.Evaluate(v) : v;
    }

    /// <summary>Applies an eased value: 0 means From, 1 means To.</summary>
    protected abstract void OnSample(float value, bool isFinished);

    protected internal override void OnLateStep() => Advance(IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.FrameDeltaTime);

    internal void Advance(float deltaTime)
    {
        if (needsStart)
        {
            needsStart = false;
            delayLeft = delay;
        }
        if (delayLeft > 0f)
        {
            delayLeft -= deltaTime;
            if (delayLeft > 0f) return;
            deltaTime = -delayLeft;
            delayLeft = 0f;
        }
        float step = duration > 0f ? deltaTime / duration : 1f;
        switch (Style)
        {
            case TweenStyle.Once:
            {
                float f = duration > 0f ? factor + step * direction : (direction > 0 ? 1f : 0f);
                if (direction > 0 && f >= 1f - EndTolerance) Complete(1f);
                else if (direction < 0 && f <= EndTolerance) Complete(0f);
                else Sample(f, false);
                break;
            }
            case TweenStyle.Loop:
            {
                float f = factor + step * direction;
                f -= MathF.Floor(f);
                Sample(f, false);
                break;
            }
            default:
            {
                float f = factor + step * direction;
                for (int i = 0; i < 8 && (f > 1f || f < 0f); i++)
                {
                    if (f > 1f) { f = 2f - f; direction = -1; }
                    else { f = -f; direction = 1; }
                }
                Sample(f, false);
                break;
            }
        }
    }

    private void Complete(float end)
    {
        Sample(end, true);
        // Disabled before the handlers run, so that a handler can play the tween again.
        Enabled = false;
        var previous = current;
        current = this;
        try { OnFinished.Invoke(Scene?.Context.Log); }
        finally { current = previous; }
    }

    public static float Apply(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.EaseIn: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.EaseOut: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.EaseInOut: return 0.5f - 0.5f * MathF.Cos(t * MathF.PI);
            case Ease.BounceOut: return BounceOut(t);
            case Ease.BounceIn: return 1f - BounceOut(1f - t);
            case Ease.BackOut:
            {
                const float c1 = 1.70158f, c3 = c1 + 1f;
                float u = t - 1f;
                return 1f + c3 * u * u * u + c1 * u * u;
            }
            default: return t;
        }
    }

    private static float BounceOut(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
