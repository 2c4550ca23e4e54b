namespace CanopyDash.Engine.Audio.Synthesis;

/// <summary>Table sine and small helpers for the inner loops of the synthesiser.</summary>
internal static class FastMath
{
    private const int TableBits = 12;
    private const int TableSize = 1 << TableBits;
    private static readonly float[] table = BuildTable();

    private static float[] BuildTable()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = (float)Math.Sin(2.0 * Math.PI * i / TableSize);
        return t;
    }

    /// <summary>sin(2π·phase) for a phase in cycles (any value); error below 1e-6.</summary>
    public static float SinCycles(float phase)
    {
        phase -= MathF.Floor(phase);
        float x = phase * TableSize;
        int i = (int)x;
        if (i >= TableSize) i = TableSize - 1;
        float frac = x - i;
        float a = table[i];
        return a + (table[i + 1] - a) * frac;
    }

    /// <summary>Frequency ratio of a number of semitones.</summary>
    public static float Semitones(float semitones) => MathF.Pow(2f, semitones / 12f);
}
