using System.Numerics;

namespace CanopyDash.Game.Track;

/// <summary>
/// A uniform Catmull-Rom spline through control points, used by coin arcs and orbiting decor. The
/// path passes through every point; the ends are extended by mirroring (or wrap round on a closed path).
/// </summary>
public static class CatmullRom
{
    /// <summary>The point at fraction t of the path (t = 0 gives the first point, t = 1 the last).</summary>
    public static Vector3 Evaluate(ReadOnlySpan<Vector3> p, float t)
    {
        int m = p.Length;
        if (m == 0) return Vector3.Zero;
        if (m == 1) return p[0];
        int k = m - 1;
        int i = Math.Clamp((int)MathF.Floor(t * k), 0, k - 1);
        float u = t * k - i;
        var a = At(p, i - 1);
        var b = p[i];
        var c = p[i + 1];
        var d = At(p, i + 2);
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * ((-a + 3f * b - 3f * c + d) * u3 + (2f * a - 5f * b + 4f * c - d) * u2 + (-a + c) * u + 2f * b);
    }

    private static Vector3 At(ReadOnlySpan<Vector3> p, int index)
    {
        int m = p.Length;
        if (index >= 0 && index < m) return p[index];
        bool closed = p[0] == p[m - 1];
        if (index < 0) return closed ? p[m - 2] : p[0] + (p[0] - p[1]);
        return closed ? p[1] : p[m - 1] + (p[m - 1] - p[m - 2]);
    }

    /// <summary>
    /// Coins along a path of this length at this spacing, after the first: rounded to the nearest
    /// whole number, halves to the even neighbour (7.5 gives 8, 6.5 gives 6). No spacing gives none.
    /// </summary>
    public static int CoinSteps(float length, float spacing)
    {
        if (!(spacing > 0f) || !float.IsFinite(length)) return 0;
        float n = MathF.Round(MathF.Abs(length) / spacing, MidpointRounding.ToEven);
        // The coin pool holds 300: more steps than that could never be filled.
        return (int)MathF.Min(n, 300f);
    }
}
