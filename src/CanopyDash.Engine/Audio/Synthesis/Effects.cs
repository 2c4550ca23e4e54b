namespace CanopyDash.Engine.Audio.Synthesis;

/// <summary>Effects applied to a buffer in place.</summary>
public static class Effects
{
    /// <summary>Soft (tanh) distortion; drive 1 is mild, 10 is fuzz. Keeps the peak level.</summary>
    public static void Distort(Span<float> samples, float drive)
    {
        if (drive <= 0f) return;
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Tanh(samples[i] * drive) * norm;
    }

    /// <summary>Fewer bits and a lower rate: the crunchy 8-bit colour of arcade sounds.</summary>
    public static void Bitcrush(Span<float> samples, int bits, int holdSamples = 1)
    {
        bits = Math.Clamp(bits, 1, 24);
        holdSamples = Math.Max(1, holdSamples);
        float levels = MathF.Pow(2f, bits - 1);
        float held = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            if (i % holdSamples == 0) held = MathF.Round(samples[i] * levels) / levels;
            samples[i] = held;
        }
    }

    /// <summary>Amplitude wobble; depth 0 is none, 1 swings down to silence.</summary>
    public static void Tremolo(Span<float> samples, int sampleRate, float rate, float depth)
    {
        depth = Math.Clamp(depth, 0f, 1f);
        float step = rate / sampleRate;
        for (int i = 0; i < samples.Length; i++)
        {
            float lfo = 0.5f + 0.5f * FastMath.SinCycles(i * step);
            samples[i] *= 1f - depth * lfo;
        }
    }

    /// <summary>
    /// A feedback echo with a darkening repeat. With <paramref name="circular"/> the buffer is a loop:
    /// the echoes of its end come back over its start, as they would while it repeats.
    /// </summary>
    public static void Echo(Span<float> samples, int sampleRate, float delay, float feedback, float mix,
        float damping = 0.3f, bool circular = false)
    {
        int d = Math.Max(1, (int)(delay * sampleRate));
        var line = new float[d];
        feedback = Math.Clamp(feedback, 0f, 0.95f);
        damping = Math.Clamp(damping, 0f, 0.99f);
        int pos = 0;
        float lp = 0f;
        if (circular)
            for (int i = 0; i < samples.Length; i++) Step(samples[i], line, ref pos, ref lp, feedback, damping);
        for (int i = 0; i < samples.Length; i++)
            samples[i] += mix * Step(samples[i], line, ref pos, ref lp, feedback, damping);

        static float Step(float x, float[] line, ref int pos, ref float lp, float feedback, float damping)
        {
            float delayed = line[pos];
            lp = FastMath.Flush(delayed + (lp - delayed) * damping);
            line[pos] = x + lp * feedback;
            if (++pos == line.Length) pos = 0;
            return delayed;
        }
    }
}
