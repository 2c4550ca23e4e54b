/*
 * Subtracts a low-passed copy from each sample, leaving what lies above the cutoff; the only state
 * is the wrapped filter's, which carries over from one call to the next.
 */
namespace CanopyDash.Engine.Audio.Synthesis;

/// <summary>A gentle 6 dB/octave high-pass: removes rumble and DC.</summary>
public struct OnePoleHighPass
{
    private OnePoleLowPass low;

    public OnePoleHighPass(float cutoff, int sampleRate) => low = new OnePoleLowPass(cutoff, sampleRate);

    public void SetCutoff(float cutoff, int sampleRate) => low.SetCutoff(cutoff, sampleRate);

    public float Process(float x) => x - low.Process(x);

    public void Process(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] = Process(samples[i]);
    }
}
