namespace CanopyDash.Engine.Audio.Synthesis;

/// <summary>
/// One oscillator, advanced one sample at a time at any frequency (so sweeps and vibrato are free).
/// Square and saw are band-limited with PolyBLEP so high notes do not alias into whistles.
/// </summary>
public struct Oscillator
{
    private float phase; // cycles in [0, 1)
    private NoiseGenerator noise;

    public Waveform Waveform { get; set; }

    /// <summary>Duty cycle of the square wave, in (0, 1).</summary>
    public float Duty { get; set; }

    public Oscillator(Waveform waveform, uint seed = 1, float duty = 0.5f, float startPhase = 0f)
    {
        Waveform = waveform;
        Duty = duty;
        phase = startPhase - MathF.Floor(startPhase);
        noise = new NoiseGenerator(seed);
    }

    public float Phase => phase;

    /// <summary>The next sample for a frequency in Hz.</summary>
    public float Next(float frequency, int sampleRate)
    {
        float dt = frequency / sampleRate;
        if (dt < 0f) dt = 0f;
        if (dt > 0.5f) dt = 0.5f;
        float value;
        switch (Waveform)
        {
            case Waveform.Sine:
                value = FastMath.SinCycles(phase);
                break;
            case Waveform.Square:
                {
                    float duty = Math.Clamp(Duty, 0.01f, 0.99f);
                    value = phase < duty ? 1f : -1f;
                    value += PolyBlep(phase, dt);
                    float p2 = phase - duty;
                    if (p2 < 0f) p2 += 1f;
                    value -= PolyBlep(p2, dt);
                    // Centre an asymmetric square so it has no DC, and keep its peak within 1.
                    value = (value + 1f - 2f * duty) / (2f * Math.Max(duty, 1f - duty));
                    break;
                }
            case Waveform.Saw:
                value = 2f * phase - 1f - PolyBlep(phase, dt);
                break;
            case Waveform.Triangle:
                // A plain triangle's corners alias little; the exact shape keeps its amplitude.
                value = phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase;
                break;
            case Waveform.WhiteNoise:
                value = noise.White();
                break;
            case Waveform.PinkNoise:
                value = noise.Pink();
                break;
            case Waveform.BrownNoise:
                value = noise.Brown();
                break;
            default:
                value = 0f;
                break;
        }
        phase += dt;
        if (phase >= 1f) phase -= 1f;
        return value;
    }

    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }
}
