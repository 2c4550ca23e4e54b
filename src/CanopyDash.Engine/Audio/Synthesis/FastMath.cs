namespace CanopyDash.Engine.Audio.Synthesis;

/// <summary>Cheap sine and pitch helpers for the inner loops of the synthesiser.</summary>
internal static class FastMath
{
    private const float TwoPi = 2f * MathF.PI;
    private const float SemitoneLog = 0.057762265f; // ln 2 / 12

    /// <summary>
    /// sin(2π·phase) for a phase in cycles (any value), error below 4e-6: folded onto a quarter wave
    /// and evaluated as a short odd polynomial, with no table and no branch.
    /// </summary>
    public static float SinCycles(float phase)
    {
        float x = phase - MathF.Round(phase);            // [-0.5, 0.5]
        float a = MathF.Abs(x);                           // [0, 0.5]
        float b = 0.25f - MathF.Abs(a - 0.25f);           // [0, 0.25], same sine as a
        float y = b * TwoPi;
        float y2 = y * y;
        float p = y * (1f + y2 * (-1f / 6f + y2 * (1f / 120f + y2 * (-1f / 5040f + y2 * (1f / 362880f)))));
        return MathF.CopySign(p, x);
    }

    /// <summary>
    /// Zero for values too small to hear. Decays and filter states would otherwise sink into
    /// denormal floats, which the processor handles a hundred times slower.
    /// </summary>
    public static float Flush(float x) => MathF.Abs(x) < 1e-15f ? 0f : x;

    /// <summary>Frequency ratio of a number of semitones.</summary>
    public static float Semitones(float semitones) => MathF.Exp(semitones * SemitoneLog);
}
