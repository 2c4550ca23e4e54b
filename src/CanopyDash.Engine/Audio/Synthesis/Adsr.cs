namespace CanopyDash.Engine.Audio.Synthesis;

/// <summary>
/// Attack, decay, sustain, release in seconds (sustain is a level in [0, 1]). The release starts when
/// the note is let go, from whatever level the envelope had reached. Decay and release are curved
/// (fast first, then slow), which sounds like a natural exponential fade but reaches 0 exactly.
/// </summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A struck sound: 2 ms attack, decay to silence.</summary>
    public static Adsr Percussive(float decay) => new(0.002f, decay, 0f, 0.01f);

    /// <summary>The level at a time since the note started, for a note held for <paramref name="hold"/> seconds.</summary>
    public float At(float t, float hold)
    {
        if (t < 0f) return 0f;
        if (t < hold) return Held(t);
        float r = Release <= 0f ? 0f : 1f - (t - hold) / Release;
        if (r <= 0f) return 0f;
        return Held(hold) * r * r;
    }

    private float Held(float t)
    {
        if (t < Attack) return t / Attack;
        t -= Attack;
        if (t < Decay)
        {
            float x = 1f - t / Decay;
            return Sustain + (1f - Sustain) * x * x;
        }
        return Sustain;
    }

    /// <summary>Seconds until the envelope is silent.</summary>
    public float Length(float hold) => hold + Math.Max(0f, Release);

    /// <summary>Multiplies a buffer by the envelope, from its first sample.</summary>
    public void Apply(Span<float> samples, int sampleRate, float hold)
    {
        float dt = 1f / sampleRate;
        for (int i = 0; i < samples.Length; i++) samples[i] *= At(i * dt, hold);
    }
}
