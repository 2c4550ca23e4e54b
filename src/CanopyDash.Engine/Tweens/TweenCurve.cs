namespace CanopyDash.Engine.Tweens;

/// <summary>
/// A curve through keys (time, value), interpolated with cubic Hermite segments, used to shape a
/// tween's factor. Before the first key and after the last it holds their values.
/// </summary>
[Serializable]
public sealed class TweenCurve
{
    private readonly List<CurveKey> keys = new();

    public IReadOnlyList<CurveKey> Keys => keys;

    public TweenCurve() { }

    public TweenCurve(params CurveKey[] keys)
    {
        foreach (var k in keys) Add(k);
    }

    public static TweenCurve Linear() => new(new CurveKey(0f, 0f, 1f, 1f), new CurveKey(1f, 1f, 1f, 1f));

    public static TweenCurve EaseInOut() => new(new CurveKey(0f, 0f, 0f, 0f), new CurveKey(1f, 1f, 0f, 0f));

    /// <summary>Adds a key, keeping the keys in time order.</summary>
    public TweenCurve Add(CurveKey key)
    {
        int i = keys.Count;
        while (i > 0 && keys[i - 1].Time > key.Time) i--;
        keys.Insert(i, key);
        return this;
    }

    public TweenCurve Add(float time, float value) => Add(new CurveKey(time, value));

    public float Evaluate(float t)
    {
        int n = keys.Count;
        if (n == 0) return t;
        if (n == 1 || t <= keys[0].Time) return keys[0].Value;
        if (t >= keys[n - 1].Time) return keys[n - 1].Value;
        int i = 0;
        while (i < n - 2 && t > keys[i + 1].Time) i++;
        var a = keys[i];
        var b = keys[i + 1];
        float span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        float u = (t - a.Time) / span;
        float m0 = (float.IsNaN(a.OutTangent) ? AutoTangent(i) : a.OutTangent) * span;
        float m1 = (float.IsNaN(b.InTangent) ? AutoTangent(i + 1) : b.InTangent) * span;
        float u2 = u * u, u3 = u2 * u;
        return (2f * u3 - 3f * u2 + 1f) * a.Value + (u3 - 2f * u2 + u) * m0 + (-2f * u3 + 3f * u2) * b.Value + (u3 - u2) * m1;
    }

    private float AutoTangent(int i)
    {
        int lo = Math.Max(0, i - 1), hi = Math.Min(keys.Count - 1, i + 1);
        float dt = keys[hi].Time - keys[lo].Time;
        return dt > 0f ? (keys[hi].Value - keys[lo].Value) / dt : 0f;
    }
}
