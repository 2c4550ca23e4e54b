using System.Collections;
using CanopyDash.Engine;
using CanopyDash.Engine.Routines;

namespace CanopyDash.Game.UI;

/// <summary>
/// A value moved from a start to an end over a span of scaled game time, handed to a callback every
/// frame. The caller starts the returned routine on one of its own behaviours, so the tween stops
/// with that behaviour's routines.
/// </summary>
public static class ShortTween
{
    public static IEnumerator Play(EngineContext context, float duration, Action<float> callback) =>
        Play(context, duration, 0f, 1f, callback);

    public static IEnumerator Play(EngineContext context, float duration, float startValue, float endValue, Action<float> callback)
    {
        var time = context.Time;
        float t0 = time.Time;
        float end = t0 + duration;
        float inverse = duration > 0f ? 1f / duration : 0f;
        while (time.Time < end)
        {
            float f = Math.Clamp((time.Time - t0) * inverse, 0f, 1f);
            callback(startValue + (endValue - startValue) * f);
            yield return null;
        }
        callback(endValue);
    }

    /// <summary>
    /// The same tween stepped with the fixed steps, for values the simulation reads: a frame-driven one
    /// gives a fixed step whatever value the last frame left, so the game followed the frame rate.
    /// </summary>
    public static IEnumerator PlayInFixedSteps(EngineContext context, float duration, Action<float> callback)
    {
        var time = context.Time;
        double t0 = time.FixedTimeAsDouble;
        double end = t0 + duration;
        double inverse = duration > 0f ? 1.0 / duration : 0.0;
        while (time.FixedTimeAsDouble < end)
        {
            callback((float)Math.Clamp((time.FixedTimeAsDouble - t0) * inverse, 0.0, 1.0));
            yield return WaitForFixedStep.Instance;
        }
        callback(1f);
    }
}
