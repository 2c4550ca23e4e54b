namespace CanopyDash.Engine.Audio.Synthesis;

/// <summary>Mixing, measuring, normalising and fading of sample buffers, in place.</summary>
public static class Signal
{
    /// <summary>Adds a source into a destination from an offset; what falls past the end is dropped.</summary>
    public static void Mix(Span<float> destination, ReadOnlySpan<float> source, int offset = 0, float gain = 1f)
    {
        int start = Math.Max(0, offset);
        int from = start - offset;
        int n = Math.Min(source.Length - from, destination.Length - start);
        for (int i = 0; i < n; i++) destination[start + i] += source[from + i] * gain;
    }

    /// <summary>Adds a source into a loop from an offset, wrapping past the end back to the start.</summary>
    public static void MixWrapped(Span<float> loop, ReadOnlySpan<float> source, int offset = 0, float gain = 1f)
    {
        int n = loop.Length;
        if (n == 0) return;
        int p = ((offset % n) + n) % n;
        for (int i = 0; i < source.Length; i++)
        {
            loop[p] += source[i] * gain;
            if (++p == n) p = 0;
        }
    }

    /// <summary>
    /// Folds everything past <paramref name="loopLength"/> back over the start, so a loop rendered with
    /// its voices' tails joins its own start exactly as if it had been playing forever.
    /// </summary>
    public static void FoldTail(Span<float> samples, int loopLength)
    {
        if (loopLength <= 0 || loopLength >= samples.Length) return;
        for (int i = loopLength; i < samples.Length; i++) samples[i % loopLength] += samples[i];
    }

    public static void Scale(Span<float> samples, float gain)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float a = MathF.Abs(samples[i]);
            if (a > peak) peak = a;
        }
        return peak;
    }

    public static float Rms(ReadOnlySpan<float> samples)
    {
        if (samples.Length == 0) return 0f;
        double sum = 0;
        for (int i = 0; i < samples.Length; i++) sum += samples[i] * (double)samples[i];
        return (float)Math.Sqrt(sum / samples.Length);
    }

    /// <summary>Scales so the loudest sample is <paramref name="targetPeak"/>; returns the gain. Silence stays silent.</summary>
    public static float NormalizePeak(Span<float> samples, float targetPeak = 0.9f)
    {
        float peak = Peak(samples);
        if (peak < 1e-9f) return 1f;
        float gain = Math.Clamp(targetPeak, 0f, 1f) / peak;
        Scale(samples, gain);
        return gain;
    }

    /// <summary>
    /// Scales towards a loudness (RMS) but never past <paramref name="maxPeak"/>, so a spiky sound is
    /// quieter than asked rather than clipped. Returns the gain.
    /// </summary>
    public static float NormalizeRms(Span<float> samples, float targetRms, float maxPeak = 0.98f)
    {
        float rms = Rms(samples), peak = Peak(samples);
        if (rms < 1e-9f || peak < 1e-9f) return 1f;
        float gain = Math.Min(targetRms / rms, Math.Clamp(maxPeak, 0f, 1f) / peak);
        Scale(samples, gain);
        return gain;
    }

    /// <summary>Smooth (quarter-sine) fade from silence over the first samples.</summary>
    public static void FadeIn(Span<float> samples, int length)
    {
        length = Math.Min(length, samples.Length);
        for (int i = 0; i < length; i++) samples[i] *= FastMath.SinCycles(0.25f * i / length);
    }

    /// <summary>Smooth fade to silence over the last samples, reaching exactly 0 on the last one.</summary>
    public static void FadeOut(Span<float> samples, int length)
    {
        length = Math.Min(length, samples.Length);
        int start = samples.Length - length;
        for (int i = 0; i < length; i++)
        {
            float x = length == 1 ? 0f : (float)(length - 1 - i) / (length - 1);
            samples[start + i] *= FastMath.SinCycles(0.25f * x);
        }
    }

    /// <summary>Fades both edges of a one-shot sound so that it neither starts nor ends with a click.</summary>
    public static void FadeEdges(Span<float> samples, int sampleRate, float fadeIn = 0.002f, float fadeOut = 0.01f)
    {
        FadeIn(samples, (int)(fadeIn * sampleRate));
        FadeOut(samples, Math.Max(1, (int)(fadeOut * sampleRate)));
    }

    /// <summary>Removes a constant offset (a click waiting to happen at the edges of a loop).</summary>
    public static void RemoveDc(Span<float> samples)
    {
        if (samples.Length == 0) return;
        double sum = 0;
        for (int i = 0; i < samples.Length; i++) sum += samples[i];
        float mean = (float)(sum / samples.Length);
        for (int i = 0; i < samples.Length; i++) samples[i] -= mean;
    }

    /// <summary>Gentle saturation that keeps every sample inside (-1, 1).</summary>
    public static void SoftClip(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Tanh(samples[i]);
    }
}
