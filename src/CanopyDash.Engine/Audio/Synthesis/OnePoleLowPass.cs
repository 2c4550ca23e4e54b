/*
 * Moves the stored output z a fraction a of the way towards each input, so samples must be fed in
 * order.
 */
namespace CanopyDash.Engine.Audio.Synthesis;

/// <summary>A gentle 6 dB/octave low-pass: takes the edge off noise and square waves.</summary>
public struct OnePoleLowPass
{
    private float a, z;

    public OnePoleLowPass(float cutoff, int sampleRate)
    {
        a = 0f;
        z = 0f;
        SetCutoff(cutoff, sampleRate);
    }

    public void SetCutoff(float cutoff, int sampleRate)
    {
        float c = Math.Clamp(cutoff, 1f, sampleRate * 0.49f);
        // At 44100 Hz, a 1000 Hz cutoff gives a of about 0.133; z is kept, so the cutoff can
        // change mid-signal.
        a = 1f - MathF.Exp(-2f * MathF.PI * c / sampleRate);
    }

    public float Process(float x)
    {
        z = FastMath.Flush(z + a * (x - z));
        return z;
    }

    public void Process(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] = Process(samples[i]);
    }
}
