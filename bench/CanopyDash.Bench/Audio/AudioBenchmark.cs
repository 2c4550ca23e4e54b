using BenchmarkDotNet.Attributes;
using CanopyDash.Bench.Headless;
using CanopyDash.Engine;
using CanopyDash.Engine.Audio;
using CanopyDash.Engine.Audio.Synthesis;

namespace CanopyDash.Bench.Audio;

/// <summary>
/// The two costs of sound: rendering a game's worth of clips at start (40 effects and 3 music loops,
/// 44.1 kHz mono, one core), and one frame of a scene's audio system with 50 sources, whose
/// allocated bytes per operation are the bytes per frame.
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

    [Benchmark(Description = "Render 40 effects and 3 music loops")]
    public int RenderSoundSet()
    {
        int samples = 0;
        for (int i = 0; i < 40; i++) samples += Effect(i).FrameCount;
        samples += JungleLoop().FrameCount;
        samples += ChaseLoop().FrameCount;
        samples += MenuLoop().FrameCount;
        return samples;
    }

    // Eight kinds of effect in five variations, the mix a runner's sound bank has.
    private static AudioClip Effect(int i)
    {
        int v = i / 8;
        float up = 1f + 0.12f * v;
        string name = "fx" + i;
        switch (i % 8)
        {
            case 0: // jump: a rising saw through a low-pass
                return SoundBuffer.Of(new Tone { Waveform = Waveform.Saw, Frequency = 220 * up, EndFrequency = 660 * up, Duration = 0.18f,
                        Envelope = new Adsr(0.005f, 0.05f, 0.6f, 0.08f), Filter = FilterMode.LowPass, Cutoff = 2500 })
                    .FadeEdges().NormalizePeak(0.8f).ToClip(name);
            case 1: // coin: two-note square chirp
                return SoundBuffer.Of(new Tone { Waveform = Waveform.Square, Duty = 0.25f, Frequency = 988 * up, JumpTime = 0.07f, JumpRatio = 1.335f,
                        Duration = 0.2f, Envelope = new Adsr(0.002f, 0.1f, 0.4f, 0.12f) })
                    .FadeEdges().NormalizePeak(0.7f).ToClip(name);
            case 2: // crash: noise burst over a falling thump, driven
                return new SoundBuffer(0.6f)
                    .Add(new Tone { Waveform = Waveform.WhiteNoise, Duration = 0.05f, Envelope = Adsr.Percussive(0.4f), Filter = FilterMode.LowPass, Cutoff = 5000, EndCutoff = 400, Seed = (uint)i })
                    .Add(new Tone { Frequency = 120 / up, EndFrequency = 40, Duration = 0.05f, Envelope = Adsr.Percussive(0.35f) })
                    .Distort(2f).FadeEdges().NormalizePeak(0.9f).ToClip(name);
            case 3: // whoosh: band-passed pink noise sweeping up and down
                return SoundBuffer.Of(new Tone { Waveform = Waveform.PinkNoise, Duration = 0.3f, Envelope = new Adsr(0.12f, 0.1f, 0.5f, 0.15f),
                        Filter = FilterMode.BandPass, Cutoff = 400 * up, EndCutoff = 3000, Resonance = 3f, Seed = (uint)i })
                    .FadeEdges().NormalizeRms(0.2f).ToClip(name);
            case 4: // power-up: rising arpeggio with an echo
                {
                    var b = new SoundBuffer(0.9f);
                    for (int n = 0; n < 4; n++)
                        b.Add(new Tone { Waveform = Waveform.Triangle, Frequency = Note.Frequency(60 + v + n * 4), Duration = 0.08f, Envelope = Adsr.Percussive(0.15f) }, at: n * 0.07f);
                    return b.Echo(0.12f, 0.4f, 0.35f).FadeEdges().NormalizePeak(0.8f).ToClip(name);
                }
            case 5: // laser zap, crushed
                return SoundBuffer.Of(new Tone { Waveform = Waveform.Square, Frequency = 1800 * up, EndFrequency = 200, Duration = 0.15f,
                        Envelope = new Adsr(0.001f, 0.05f, 0.5f, 0.05f), CrushBits = 6 })
                    .FadeEdges().NormalizePeak(0.6f).ToClip(name);
            case 6: // jungle bird: warbling sine with vibrato, in a small reverb
                return new SoundBuffer(1.2f)
                    .Add(new Tone { Frequency = 2200 * up, EndFrequency = 3100 * up, Duration = 0.25f, VibratoRate = 18, VibratoDepth = 1.5f,
                        Envelope = new Adsr(0.02f, 0.05f, 0.7f, 0.1f) })
                    .Reverb(0.5f, 0.5f, 0.3f).FadeEdges().NormalizePeak(0.6f).ToClip(name);
            default: // button click
                return SoundBuffer.Of(new Tone { Waveform = Waveform.Sine, Frequency = 1500 * up, EndFrequency = 900, Duration = 0.02f, Envelope = Adsr.Percussive(0.03f) })
                    .FadeEdges(0.001f, 0.005f).NormalizePeak(0.5f).ToClip(name);
        }
    }

    private static AudioClip JungleLoop()
    {
        var seq = new LoopSequencer(tempo: 118, steps: 64) { Swing = 0.15f, EchoDelay = 60f / 118 * 0.75f, Reverb = new Reverb { Wet = 0.2f } };
        seq.AddTrack(Instrument.Kick, "x...x...x...x.o.", 0.9f);
        seq.AddTrack(Instrument.Shaker, "xoXo", 0.35f);
        seq.AddTrack(Instrument.Conga, "..x...x. ..x.x...", 0.6f);
        seq.AddTrack(Instrument.Bongo, "........ ....x.x. ........ ..x.Xx..", 0.5f);
        seq.AddTrack(Instrument.Bass, "C2 - - . G1 - . . Bb1 - - . F1 - - -", 0.7f);
        seq.AddTrack(Instrument.Pad, "C4+Eb4+G4 - - - - - - - - - - - - - - - Ab3+C4+Eb4 - - - - - - - - - - - - - - -", 0.35f);
        seq.AddTrack(Instrument.Marimba, "G5 . Eb5 . C5 . Eb5 G5 . . Bb5 . G5 . F5 Eb5!", 0.5f);
        return seq.RenderClip("music-jungle");
    }

    private static AudioClip ChaseLoop()
    {
        var seq = new LoopSequencer(tempo: 140, steps: 64) { Reverb = new Reverb { RoomSize = 0.4f, Wet = 0.15f } };
        seq.AddTrack(Instrument.Kick, "X.x.x.x.", 1f);
        seq.AddTrack(Instrument.Snare, "....X.......X..o", 0.7f);
        seq.AddTrack(Instrument.HiHat, "xxXx", 0.3f);
        seq.AddTrack(Instrument.Bass, "E2 . E2 E3 . E2 G2 . A2 . A2 A3 . G2 D2 .", 0.8f);
        seq.AddTrack(Instrument.Pluck, "E4 B4 E5 B4 G4 B4 E5 B4 A4 C5 E5 C5 G4 B4 D5 B4", 0.45f);
        seq.AddTrack(Instrument.Flute, "E5 - - - - - D5 - B4 - - - - - - - G5 - - - F#5 - E5 - D5 - - - B4 - - -", 0.4f);
        return seq.RenderClip("music-chase");
    }

    private static AudioClip MenuLoop()
    {
        var seq = new LoopSequencer(tempo: 84, steps: 32, stepsPerBeat: 2) { Reverb = new Reverb { RoomSize = 0.85f, Wet = 0.35f } };
        seq.AddTrack(Instrument.Kalimba, "D5 A5 F5 A5 D6 A5 F5 E5 C5 G5 E5 G5 C6 G5 E5 D5", 0.5f);
        seq.AddTrack(Instrument.Pad, "D3+F3+A3 - - - - - - - C3+E3+G3 - - - - - - -", 0.4f);
        seq.AddTrack(Instrument.Shaker, ". x . x", 0.2f);
        return seq.RenderClip("music-menu");
    }
}
