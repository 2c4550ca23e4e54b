using System.Buffers.Binary;

namespace CanopyDash.Engine.Audio;

/// <summary>
/// A named PCM buffer: 16-bit or float samples, mono or interleaved stereo. Clips are shared assets:
/// copies of an object share their clips, and a clip never changes after it is made (it takes
/// ownership of the array it is given). The backend converts a clip on first use and keeps its
/// handle in <see cref="DeviceData"/>.
/// </summary>
public sealed class AudioClip
{
    private readonly float[]? floats;
    private readonly short[]? shorts;

    public string Name { get; }
    public int SampleRate { get; }
    /// <summary>1 (mono) or 2 (interleaved stereo).</summary>
    public int Channels { get; }
    /// <summary>Samples per channel.</summary>
    public int FrameCount { get; }
    /// <summary>Length in seconds.</summary>
    public float Length { get; }
    public AudioSampleFormat Format { get; }

    /// <summary>Backend data of the converted clip (a device sound, a stream's source).</summary>
    public object? DeviceData { get; set; }

    private AudioClip(string name, int sampleRate, int channels, int sampleCount, float[]? floats, short[]? shorts)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "The sample rate must be positive.");
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "A clip is mono or stereo.");
        if (sampleCount % channels != 0) throw new ArgumentException("A stereo clip needs an even number of samples.");
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        FrameCount = sampleCount / channels;
        Length = (float)((double)FrameCount / sampleRate);
        this.floats = floats;
        this.shorts = shorts;
        Format = floats != null ? AudioSampleFormat.Float32 : AudioSampleFormat.Pcm16;
    }

    /// <summary>A clip over float samples in [-1, 1]; the clip keeps the array.</summary>
    public static AudioClip FromFloat(string name, float[] samples, int sampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        return new AudioClip(name, sampleRate, channels, samples.Length, samples, null);
    }

    /// <summary>A clip over 16-bit samples; the clip keeps the array.</summary>
    public static AudioClip FromPcm16(string name, short[] samples, int sampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        return new AudioClip(name, sampleRate, channels, samples.Length, null, samples);
    }

    /// <summary>The float samples (interleaved); empty for a 16-bit clip.</summary>
    public ReadOnlySpan<float> FloatSamples => floats;

    /// <summary>The 16-bit samples (interleaved); empty for a float clip.</summary>
    public ReadOnlySpan<short> Pcm16Samples => shorts;

    /// <summary>One sample as a float in [-1, 1].</summary>
    public float GetSample(int frame, int channel = 0)
    {
        if ((uint)frame >= (uint)FrameCount) throw new ArgumentOutOfRangeException(nameof(frame));
        if ((uint)channel >= (uint)Channels) throw new ArgumentOutOfRangeException(nameof(channel));
        int i = frame * Channels + channel;
        return floats != null ? floats[i] : shorts![i] / 32768f;
    }

    /// <summary>The samples as 16-bit PCM (a copy), clamped and rounded; what most devices take.</summary>
    public short[] ToPcm16()
    {
        if (shorts != null) return (short[])shorts.Clone();
        var result = new short[floats!.Length];
        for (int i = 0; i < result.Length; i++) result[i] = ToShort(floats[i]);
        return result;
    }

    /// <summary>The clip as a 16-bit PCM WAV file in memory, for backends that stream music from memory.</summary>
    public byte[] ToWav()
    {
        int sampleCount = FrameCount * Channels;
        int dataBytes = sampleCount * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // integer PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], SampleRate * Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        var data = span[44..];
        for (int i = 0; i < sampleCount; i++)
        {
            short s = shorts != null ? shorts[i] : ToShort(floats![i]);
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], s);
        }
        return bytes;
    }

    private static short ToShort(float f)
    {
        if (float.IsNaN(f)) return 0;
        float scaled = MathF.Round(f * 32767f);
        return (short)Math.Clamp(scaled, -32768f, 32767f);
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {SampleRate} Hz, {Channels} ch)";
}
