using System.Collections;
using CanopyDash.Engine;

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
}
