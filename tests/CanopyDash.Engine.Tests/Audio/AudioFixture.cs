using CanopyDash.Engine.Audio;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Tests.Audio;

/// <summary>A loaded scene with a recording output; frames of 1/16 s so that times add up exactly.</summary>
public sealed class AudioFixture
{
    public const float Frame = 1f / 16f;

    public EngineContext Context { get; } = EngineContext.ForTests();
    public RecordingAudioOutput Output { get; } = new();
    public Scene Scene { get; }

    public AudioFixture(bool withOutput = true)
    {
        if (withOutput) Context.SetService<IAudioOutput>(Output);
        Context.Scenes.Register("audio", _ => { });
        Scene = Context.Scenes.Load("audio");
    }

    /// <summary>A silent clip of a given length at 1 kHz, so lengths are exact.</summary>
    public static AudioClip Clip(float seconds, string name = "clip") =>
        AudioClip.FromFloat(name, new float[(int)(seconds * 1000)], 1000);

    public AudioSource Source(float seconds = 1f, bool loop = false, string name = "Speaker")
    {
        var source = Scene.CreateObject(name).AddComponent<AudioSource>();
        source.Clip = Clip(seconds);
        source.Loop = loop;
        return source;
    }

    public void Frames(int count, float seconds = Frame)
    {
        for (int i = 0; i < count; i++) Context.Frame(seconds);
    }
}
