namespace CanopyDash.Engine.Audio.Synthesis;

/// <summary>
/// A mono buffer being made into a sound: layer tones and other buffers, filter, add effects,
/// normalise, fade, then turn it into a clip. Every step works in place and returns the buffer, so a
/// sound reads as one expression. Plain data: safe to build on any thread.
/// </summary>
public sealed class SoundBuffer
{
    public const int DefaultSampleRate = 44100;

    public float[] Samples { get; private set; }
    public int SampleRate { get; }
    public float Length => (float)Samples.Length / SampleRate;

    public SoundBuffer(float seconds, int sampleRate = DefaultSampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (!(seconds >= 0f)) throw new ArgumentOutOfRangeException(nameof(seconds));
        SampleRate = sampleRate;
        Samples = new float[(int)MathF.Round(seconds * sampleRate)];
    }

    public SoundBuffer(float[] samples, int sampleRate = DefaultSampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Samples = samples ?? throw new ArgumentNullException(nameof(samples));
        SampleRate = sampleRate;
    }

    /// <summary>A buffer exactly as long as the tone sounds, holding it.</summary>
    public static SoundBuffer Of(Tone tone, int sampleRate = DefaultSampleRate) =>
        new SoundBuffer(tone.Length, sampleRate).Add(tone);

    private int At(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>Layers a tone starting at a time in seconds.</summary>
    public SoundBuffer Add(Tone tone, float at = 0f, float gain = 1f)
    {
        tone.RenderInto(Samples, SampleRate, At(at), gain);
        return this;
    }

    /// <summary>Layers another buffer (same sample rate) starting at a time in seconds.</summary>
    public SoundBuffer Add(SoundBuffer other, float at = 0f, float gain = 1f)
    {
        if (other.SampleRate != SampleRate) throw new ArgumentException("Buffers must share a sample rate.");
        Signal.Mix(Samples, other.Samples, At(at), gain);
        return this;
    }

    /// <summary>Makes the buffer a given length, cutting or padding with silence.</summary>
    public SoundBuffer Resize(float seconds)
    {
        var s = Samples;
        var copy = new float[At(seconds)];
        Array.Copy(s, copy, Math.Min(s.Length, copy.Length));
        Samples = copy;
        return this;
    }

    public SoundBuffer Gain(float gain) { Signal.Scale(Samples, gain); return this; }

    public SoundBuffer LowPass(float cutoff, float resonance = 0.707f) => Filter(FilterMode.LowPass, cutoff, resonance);
    public SoundBuffer HighPass(float cutoff, float resonance = 0.707f) => Filter(FilterMode.HighPass, cutoff, resonance);
    public SoundBuffer BandPass(float centre, float resonance = 2f) => Filter(FilterMode.BandPass, centre, resonance);

    public SoundBuffer Filter(FilterMode mode, float cutoff, float resonance)
    {
        new StateVariableFilter(mode, cutoff, resonance, SampleRate).Process(Samples);
        return this;
    }

    public SoundBuffer Distort(float drive) { Effects.Distort(Samples, drive); return this; }
    public SoundBuffer Bitcrush(int bits, int holdSamples = 1) { Effects.Bitcrush(Samples, bits, holdSamples); return this; }
    public SoundBuffer Tremolo(float rate, float depth) { Effects.Tremolo(Samples, SampleRate, rate, depth); return this; }

    public SoundBuffer Echo(float delay, float feedback = 0.35f, float mix = 0.4f, float damping = 0.3f, bool circular = false)
    {
        Effects.Echo(Samples, SampleRate, delay, feedback, mix, damping, circular);
        return this;
    }

    public SoundBuffer Reverb(float roomSize = 0.6f, float damping = 0.4f, float wet = 0.25f, bool circular = false)
    {
        var r = new Reverb { RoomSize = roomSize, Damping = damping, Wet = wet };
        if (circular) r.ProcessLoop(Samples, SampleRate);
        else r.Process(Samples, SampleRate);
        return this;
    }

    public SoundBuffer NormalizePeak(float peak = 0.9f) { Signal.NormalizePeak(Samples, peak); return this; }
    public SoundBuffer NormalizeRms(float rms, float maxPeak = 0.98f) { Signal.NormalizeRms(Samples, rms, maxPeak); return this; }
    public SoundBuffer FadeEdges(float fadeIn = 0.002f, float fadeOut = 0.01f) { Signal.FadeEdges(Samples, SampleRate, fadeIn, fadeOut); return this; }
    public SoundBuffer RemoveDc() { Signal.RemoveDc(Samples); return this; }

    /// <summary>The buffer as a clip; the clip takes the samples, so build no further on this buffer.</summary>
    public AudioClip ToClip(string name) => AudioClip.FromFloat(name, Samples, SampleRate);
}
