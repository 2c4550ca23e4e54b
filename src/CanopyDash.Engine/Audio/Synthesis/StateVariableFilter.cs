/*
 * Set turns cutoff and Q into coefficients, and Process pushes one sample at a time through two
 * integrators whose memory, ic1 and ic2, carries over to the next call. As this is a mutable
 * struct, a copy runs on with its own memory, so one signal has to stay with one variable.
 */
namespace CanopyDash.Engine.Audio.Synthesis;

/// <summary>
/// A resonant 12 dB/octave state-variable filter (the trapezoidal form, which stays stable while
/// its cutoff sweeps fast). Resonance is Q: 0.707 is flat, 5 and up rings.
/// </summary>
public struct StateVariableFilter
{
    private float g, k, a1, a2, a3;
    private float ic1, ic2;

    public FilterMode Mode { get; set; }

    public StateVariableFilter(FilterMode mode, float cutoff, float resonance, int sampleRate)
    {
        Mode = mode;
        g = k = a1 = a2 = a3 = ic1 = ic2 = 0f;
        Set(cutoff, resonance, sampleRate);
    }

    /// <summary>
    /// Leaves ic1 and ic2 alone, so a sounding filter can be retuned between samples.
    /// </summary>
    public void Set(float cutoff, float resonance, int sampleRate)
    {
        // Keeps the tangent below its pole at half the sample rate: at 48000 Hz the ceiling is
        // 21600 Hz.
        float c = Math.Clamp(cutoff, 10f, sampleRate * 0.45f);
        g = MathF.Tan(MathF.PI * c / sampleRate);
        k = 1f / Math.Max(0.1f, resonance);
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    public float Process(float x)
    {
        float v3 = x - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = FastMath.Flush(2f * v1 - ic1);
        ic2 = FastMath.Flush(2f * v2 - ic2);
        return Mode switch
        {
            FilterMode.LowPass => v2,
            FilterMode.BandPass => v1,
            FilterMode.HighPass => x - k * v1 - v2,
            _ => x,
        };
    }

    public void Process(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] = Process(samples[i]);
    }
}
