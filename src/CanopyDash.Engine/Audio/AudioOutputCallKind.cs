namespace CanopyDash.Engine.Audio;

/// <summary>Which <see cref="IAudioOutput"/> command a <see cref="RecordingAudioOutput"/> saw.</summary>
public enum AudioOutputCallKind
{
    Start,
    Stop,
    Pause,
    Resume,
    SetVolume,
    SetPitch,
    SetLoop,
}
