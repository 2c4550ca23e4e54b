namespace CanopyDash.Engine.Audio.Synthesis;

/// <summary>Envelope shapes applied to a buffer in place.</summary>
public static class Envelope
{
    /// <summary>
    /// Exponential decay: the level falls to 1/1000 (−60 dB) after <paramref name="seconds"/>, after
    /// an optional short linear attack that avoids a click.
    /// </summary>
    public static void ExponentialDecay(Span<float> samples, int sampleRate, float seconds, float attack = 0.002f)
    {
        if (seconds <= 0f) { samples.Clear(); return; }
        float k = MathF.Exp(MathF.Log(0.001f) / (seconds * sampleRate));
        int attackSamples = (int)(attack * sampleRate);
        float level = 1f;
        for (int i = 0; i < samples.Length; i++)
        {
            float a = i < attackSamples ? (float)i / attackSamples : 1f;
            samples[i] *= level * a;
            level = FastMath.Flush(level * k);
        }
    }

    /// <summary>The multiplier per sample of an exponential decay reaching −60 dB after a span.</summary>
    public static float DecayFactor(float seconds, int sampleRate) =>
        seconds <= 0f ? 0f : MathF.Exp(MathF.Log(0.001f) / (seconds * sampleRate));
}
