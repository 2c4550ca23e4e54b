using BenchmarkDotNet.Attributes;
using CanopyDash.Bench.Headless;
using CanopyDash.Engine;
using CanopyDash.Engine.Audio;
using CanopyDash.Game.Scenes.Audio;

namespace CanopyDash.Bench.Audio;

/// <summary>
/// The two costs of sound: rendering the game's sound bank (every cue, one after another on one
/// core), and one frame of a scene's audio system with 50 sources, whose allocated bytes per
/// operation are the bytes per frame.
/// </summary>
[Config(typeof(HeadlessConfig))]
public class AudioBenchmark
{
    private const int Rate = 44100;

    /// <summary>Counts commands without keeping them, so the output adds no allocation of its own.</summary>
    private sealed class CountingOutput : IAudioOutput
    {
        public long Commands;
        public void Start(int voice, AudioClip clip, float time, float volume, float pitch, bool loop) => Commands++;
        public void Stop(int voice) => Commands++;
        public void Pause(int voice) => Commands++;
        public void Resume(int voice) => Commands++;
        public void SetVolume(int voice, float volume) => Commands++;
        public void SetPitch(int voice, float pitch) => Commands++;
        public void SetLoop(int voice, bool loop) => Commands++;
        public void Update() { }
    }

    private AudioSystem system = null!;
    private AudioSource[] sources = null!;
    private int frame;

    [GlobalSetup(Target = nameof(AudioSystemFrame))]
    public void SetupScene()
    {
        var context = EngineContext.ForTests();
        context.SetService<IAudioOutput>(new CountingOutput());
        context.Scenes.Register("audio", _ => { });
        var scene = context.Scenes.Load("audio");
        var shortClip = AudioClip.FromFloat("blip", new float[Rate / 5], Rate);
        var longClip = AudioClip.FromFloat("music", new float[Rate * 4], Rate);
        sources = new AudioSource[50];
        for (int i = 0; i < sources.Length; i++)
        {
            var s = scene.CreateObject("Speaker " + i).AddComponent<AudioSource>();
            s.Clip = i % 5 == 0 ? longClip : shortClip;
            s.Loop = i % 5 == 0;
            s.Play();
            if (i % 7 == 3) s.Pause();
            sources[i] = s;
        }
        system = AudioSystem.For(scene);
        for (int i = 0; i < 600; i++) AudioSystemFrame();
    }

    [Benchmark(Description = "Audio system frame, 50 sources")]
    public void AudioSystemFrame()
    {
        // A frame of a busy game: effects restart as they end, a few volumes and pitches move.
        frame++;
        for (int i = 0; i < sources.Length; i++)
        {
            var s = sources[i];
            if (!s.IsPlaying && !s.IsPaused) s.Play();
        }
        var moving = sources[frame % sources.Length];
        moving.Volume = (frame & 1) == 0 ? 0.8f : 0.6f;
        moving.Pitch = (frame & 2) == 0 ? 1f : 1.1f;
        system.Update(1f / 60f);
    }

    [Benchmark(Description = "Render the game's sound bank, all cues, one core")]
    public int RenderSoundBank()
    {
        // One cue after another: the cost of the bank on one core (start-up renders them in parallel).
        int frames = 0;
        foreach (var cue in SoundBank.Cues) frames += SoundBank.Render(cue.Name).FrameCount;
        return frames;
    }
}
