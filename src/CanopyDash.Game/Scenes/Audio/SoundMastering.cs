using CanopyDash.Engine.Audio.Synthesis;

namespace CanopyDash.Game.Scenes.Audio;

/// <summary>
/// Brings every clip of the bank to one loudness: the level of its loudest 50 ms, so a short blip and
/// a long swell sound equally loud at the same volume, while no sample ever passes the peak ceiling.
/// </summary>
internal static class SoundMastering
{
    public const float PeakCeiling = 0.9f;
    public const int SampleRate = SoundBuffer.DefaultSampleRate;

    /// <summary>Loudest short-window RMS of a buffer.</summary>
    public static float Loudness(ReadOnlySpan<float> samples, int sampleRate = SampleRate)
    {
        int window = Math.Max(1, sampleRate / 20);
        float best = 0f;
        for (int start = 0; start < samples.Length; start += window / 2)
        {
            int end = Math.Min(samples.Length, start + window);
            double sum = 0;
            for (int i = start; i < end; i++) sum += samples[i] * samples[i];
            float rms = (float)Math.Sqrt(sum / Math.Max(1, end - start));
            if (rms > best) best = rms;
            if (end == samples.Length) break;
        }
        return best;
    }

    /// <summary>Scales in place to the loudness, then lowers if a peak would pass the ceiling.</summary>
    public static float[] Master(float[] samples, float loudness, int sampleRate = SampleRate)
    {
        Signal.RemoveDc(samples);
        float level = Loudness(samples, sampleRate);
        if (level <= 0f) return samples;
        float gain = loudness / level;
        float peak = Signal.Peak(samples) * gain;
        if (peak > PeakCeiling) gain *= PeakCeiling / peak;
        Signal.Scale(samples, gain);
        return samples;
    }

    /// <summary>A one-shot: edges faded against clicks, then mastered.</summary>
    public static float[] OneShot(SoundBuffer buffer, float loudness) =>
        Master(buffer.FadeEdges(0.002f, 0.02f).Samples, loudness);

    /// <summary>
    /// Turns a buffer rendered past the loop length into a seamless loop: the overrun is cross-faded
    /// (equal power, as for uncorrelated noise) over the start.
    /// </summary>
    public static float[] CrossfadeLoop(float[] longer, int loopLength)
    {
        int fade = longer.Length - loopLength;
        var loop = longer[..loopLength];
        for (int i = 0; i < fade && i < loopLength; i++)
        {
            float x = (i + 0.5f) / fade;
            float fadeIn = MathF.Sin(x * MathF.PI * 0.5f);
            float fadeOut = MathF.Cos(x * MathF.PI * 0.5f);
            loop[i] = longer[i] * fadeIn + longer[loopLength + i] * fadeOut;
        }
        return loop;
    }

    /// <summary>Adds a rendered event into a loop at a time, wrapping its tail over the start.</summary>
    public static void AddWrapped(float[] loop, SoundBuffer sound, float at, float gain = 1f) =>
        Signal.MixWrapped(loop, sound.Samples, (int)(at * SampleRate) % loop.Length, gain);
}
