namespace CanopyDash.Engine.Audio;

/// <summary>How a clip stores its samples.</summary>
public enum AudioSampleFormat
{
    Pcm16,
    Float32,
}
