using CanopyDash.Engine.Audio.Synthesis;
using static CanopyDash.Game.Scenes.Audio.SoundMastering;

namespace CanopyDash.Game.Scenes.Audio;

/// <summary>
/// The music loops and the jungle ambience. Every loop joins its own start without a click: notes
/// and echoes past the end are folded over the start, noise beds are cross-faded, and events that
/// run past the end wrap.
/// </summary>
internal static class MusicRecipes
{
    private const float Music = 0.2f;

    /// <summary>
    /// Loops are long, so they render at half rate: a quarter of the start-up work and memory, and
    /// the jungle's content sits well below 11 kHz anyway.
    /// </summary>
    public const int MusicRate = SoundMastering.SampleRate / 2;

    /// <summary>The menu: a calm thumb piano over a warm pad, a shaker keeping time.</summary>
    public static float[] Start()
    {
        var seq = new LoopSequencer(tempo: 96, steps: 64, sampleRate: MusicRate) { Swing = 0.12f, Reverb = new Reverb { RoomSize = 0.8f, Wet = 0.3f }, Seed = 3 };
        seq.AddTrack(Instrument.Kalimba, "A4 . C5 . E5 . A5 . G5 . E5 . D5 . E5 . | C5 . E5 . G5 . C6 . B5 . G5 . E5 . D5 . | F4 . A4 . C5 . F5 . E5 . C5 . A4 . C5 . | G4 . B4 . D5 . G5 . F#5 . D5 . B4 . A4 .", 0.55f);
        seq.AddTrack(Instrument.Pad, "A3+C4+E4 - - - - - - - - - - - - - - - C3+E3+G3 - - - - - - - - - - - - - - - F3+A3+C4 - - - - - - - - - - - - - - - G3+B3+D4 - - - - - - - - - - - - - - -", 0.35f);
        seq.AddTrack(Instrument.Bass, "A1 - - - . . . . A1 - . . . . . . C2 - - - . . . . C2 - . . . . . . F1 - - - . . . . F1 - . . . . . . G1 - - - . . . . G1 - . . . . . .", 0.45f);
        seq.AddTrack(Instrument.Shaker, "..x...x...x...xo", 0.2f);
        seq.AddTrack(Instrument.Conga, "x.......x.x.....", 0.3f);
        return Master(seq.Render(), Music, MusicRate);
    }

    /// <summary>The run: a driving four-on-the-floor jungle groove, marimba hook, congas and bongos.</summary>
    public static float[] GameLoop()
    {
        var seq = new LoopSequencer(tempo: 122, steps: 128, sampleRate: MusicRate) { Swing = 0.14f, EchoDelay = 60f / 122 * 0.75f, EchoMix = 0.18f, Reverb = new Reverb { Wet = 0.18f }, Seed = 5 };
        seq.AddTrack(Instrument.Kick, "x...x...x...x.o.", 0.9f);
        seq.AddTrack(Instrument.Shaker, "xoXo", 0.3f);
        seq.AddTrack(Instrument.HiHat, "..x...x...x...xx", 0.2f);
        seq.AddTrack(Instrument.Conga, "..x...x. ..x.x...", 0.55f);
        seq.AddTrack(Instrument.Bongo, "........ ....x.x. ........ ..x.Xx..", 0.45f);
        seq.AddTrack(Instrument.Bass, "D2 - . D2 . . D3 . D2 - . D2 . D3 C3 . | C2 - . C2 . . C3 . C2 - . C2 . C3 Bb1 . | Bb1 - . Bb1 . . Bb2 . Bb1 - . Bb1 . Bb2 A1 . | A1 - . A1 . . A2 . A1 - . C#2 . E2 A1 .", 0.75f);
        seq.AddTrack(Instrument.Pad, "D3+F3+A3 - - - - - - - - - - - - - - - C3+E3+G3 - - - - - - - - - - - - - - - Bb2+D3+F3 - - - - - - - - - - - - - - - A2+C#3+E3 - - - - - - - - - - - - - - -", 0.25f);
        var hook = seq.AddTrack(Instrument.Marimba, 0.5f);
        hook.Pattern("D5 . F5 . A5 . F5 A5 . . C6 . A5 . G5 F5! | E5 . G5 . C6 . G5 C6 . . E6 . D6 . C6 . | D5 . F5 . Bb5 . F5 Bb5 . . D6 . C6 . Bb5 A5! | A5 . . E5 . . A5 . C#6 . . A5 . E5 . .");
        var answer = seq.AddTrack(Instrument.Flute, 0.35f);
        answer.Pattern(". . . . . . . . . . . . . . . . . . . . . . . . . . . . . . . . . . . . . . . . . . . . . . . . . . . . . . . . . . . . . . . . A5 - - - G5 - F5 - E5 - - - D5 - - - F5 - - - E5 - D5 - C#5 - - - A4 - - - . . . . . . . . . . . . . . . . . . . . . . . . . . . . . . . .");
        return Master(seq.Render(), Music, MusicRate);
    }

    /// <summary>Combat: fast, tight, pentatonic plucks and a flute over snare and kick.</summary>
    public static float[] Kungfu()
    {
        var seq = new LoopSequencer(tempo: 138, steps: 64, sampleRate: MusicRate) { Reverb = new Reverb { RoomSize = 0.4f, Wet = 0.15f }, Seed = 7 };
        seq.AddTrack(Instrument.Kick, "X.x.x.x.", 1f);
        seq.AddTrack(Instrument.Snare, "....X.......X..o", 0.7f);
        seq.AddTrack(Instrument.HiHat, "xxXx", 0.3f);
        seq.AddTrack(Instrument.Bass, "E2 . E2 E3 . E2 G2 . A2 . A2 A3 . G2 D2 .", 0.8f);
        seq.AddTrack(Instrument.Pluck, "E4 B4 E5 B4 G4 B4 E5 B4 A4 C5 E5 C5 G4 B4 D5 B4", 0.45f);
        seq.AddTrack(Instrument.Flute, "E5 - - - - - D5 - B4 - - - - - - - G5 - - - F#5 - E5 - D5 - - - B4 - - -", 0.4f);
        return Master(seq.Render(), Music, MusicRate);
    }

    /// <summary>Pause: slow and hushed, a pad breathing under a few kalimba notes.</summary>
    public static float[] Pause()
    {
        var seq = new LoopSequencer(tempo: 70, steps: 32, stepsPerBeat: 2, sampleRate: MusicRate) { Reverb = new Reverb { RoomSize = 0.9f, Wet = 0.4f }, LowPass = 5000f, Seed = 9 };
        seq.AddTrack(Instrument.Pad, "D3+F3+A3 - - - - - - - Bb2+D3+F3 - - - - - - - G2+Bb2+D3 - - - - - - - A2+C#3+E3 - - - - - - -", 0.5f);
        seq.AddTrack(Instrument.Kalimba, "A4 . . D5 . . F5 . . . . . E5 . . . F4 . . Bb4 . . D5 . . . C#5 . . . . .", 0.4f);
        return Master(seq.Render(), Music * 0.85f, MusicRate);
    }

    /// <summary>The chase after a stumble: racing toms and a pulsing low note.</summary>
    public static float[] Stumble()
    {
        var seq = new LoopSequencer(tempo: 150, steps: 32, sampleRate: MusicRate) { Reverb = new Reverb { RoomSize = 0.35f, Wet = 0.12f }, Seed = 11 };
        seq.AddTrack(Instrument.Conga, "x.xxx.xxx.xxx.Xx", 0.6f);
        seq.AddTrack(Instrument.Bongo, "....x.......x.xx", 0.5f);
        seq.AddTrack(Instrument.Kick, "x..x..x.x..x..x.", 0.8f);
        seq.AddTrack(Instrument.Bass, "E1 E1 . E1 F1 . E1 . E1 E1 . E1 Bb1 . A1 .", 0.7f);
        return Master(seq.Render(), Music, MusicRate);
    }

    /// <summary>The tally: a bright marimba run that loops while the coins count up.</summary>
    public static float[] Score()
    {
        var seq = new LoopSequencer(tempo: 128, steps: 32, sampleRate: MusicRate) { Reverb = new Reverb { RoomSize = 0.5f, Wet = 0.2f }, Seed = 13 };
        seq.AddTrack(Instrument.Marimba, "C5 E5 G5 C6 G5 E5 C5 E5 F5 A5 C6 F6 C6 A5 G5 B5", 0.55f);
        seq.AddTrack(Instrument.Bass, "C2 . . C2 . . G1 . F1 . . F1 . . G1 .", 0.6f);
        seq.AddTrack(Instrument.Shaker, "xoxo", 0.25f);
        seq.AddTrack(Instrument.Kick, "x.......x.......", 0.6f);
        return Master(seq.Render(), Music, MusicRate);
    }

    /// <summary>The villains on the runner's heels: heavy stomps and rhythmic growls, 1.6 s.</summary>
    public static float[] VillainChase()
    {
        var loop = new float[(int)(1.6f * SampleRate)];
        for (int i = 0; i < 4; i++)
        {
            var stomp = new SoundBuffer(0.3f)
                .Add(new Tone { Waveform = Waveform.BrownNoise, Duration = 0.2f, Envelope = Adsr.Percussive(0.2f), Filter = FilterMode.LowPass, Cutoff = 500f, Seed = (uint)(200 + i) })
                .Add(new Tone { Waveform = Waveform.Sine, Frequency = 70f, EndFrequency = 38f, SweepTime = 0.05f, Duration = 0.22f, Envelope = Adsr.Percussive(0.22f) }, 0f, 1.2f)
                .FadeEdges(0.001f, 0.02f);
            AddWrapped(loop, stomp, i * 0.4f + (i % 2) * 0.03f);
        }
        for (int i = 0; i < 2; i++)
        {
            var growl = SoundBuffer.Of(new Tone { Waveform = Waveform.Saw, Frequency = i == 0 ? 92f : 82f, EndFrequency = i == 0 ? 74f : 68f, Duration = 0.32f,
                    VibratoRate = 11f, VibratoDepth = 0.8f, TremoloRate = 23f, TremoloDepth = 0.4f, Envelope = new Adsr(0.04f, 0.1f, 0.7f, 0.12f),
                    Filter = FilterMode.BandPass, Cutoff = 450f, Resonance = 2.5f, Drive = 2f })
                .FadeEdges(0.002f, 0.02f);
            AddWrapped(loop, growl, 0.2f + i * 0.8f, 0.7f);
        }
        return Master(loop, Music);
    }

    /// <summary>
    /// The jungle, 12 s: a bed of leaves and wind, a cicada chorus swelling and falling, bird calls
    /// scattered through the loop, and a frog now and then.
    /// </summary>
    public static float[] Jungle()
    {
        const float length = 12f;
        int count = (int)(length * SampleRate);
        int fade = SampleRate;
        var bed = new float[count + fade];
        var noise = new NoiseGenerator(301);
        var leaves = new StateVariableFilter(FilterMode.LowPass, 1400f, 0.6f, SampleRate);
        var hiss = new StateVariableFilter(FilterMode.BandPass, 5200f, 4f, SampleRate);
        for (int i = 0; i < bed.Length; i++)
        {
            float t = (float)i / SampleRate;
            // Gusts: two slow cycles that fit the loop, so the bed's level joins up too.
            float gust = 0.6f + 0.25f * MathF.Sin(2f * MathF.PI * t * 2f / length) + 0.15f * MathF.Sin(2f * MathF.PI * t * 5f / length);
            float leaf = leaves.Process(noise.Pink()) * gust;
            // Cicadas: narrow high noise pulsing fast, swelling once per loop.
            float swell = 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * t / length);
            float pulse = 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * 47f * t);
            float cicada = hiss.Process(noise.White()) * pulse * swell * swell;
            bed[i] = leaf * 0.7f + cicada * 0.35f;
        }
        var loop = CrossfadeLoop(bed, count);

        // Birds: a few species, each a short phrase of warbled chirps.
        var rng = new NoiseGenerator(307);
        for (int call = 0; call < 9; call++)
        {
            float at = call * (length / 9f) + rng.NextUnit() * 0.6f;
            int kind = call % 3;
            var phrase = new SoundBuffer(1.2f);
            int chirps = 2 + (int)(rng.NextUnit() * 3f);
            for (int c = 0; c < chirps; c++)
            {
                float f = kind switch { 0 => 2600f, 1 => 1700f, _ => 3400f } * (0.9f + 0.2f * rng.NextUnit());
                var chirp = kind switch
                {
                    0 => new Tone { Frequency = f, EndFrequency = f * 1.5f, Duration = 0.07f, VibratoRate = 30f, VibratoDepth = 1f, Envelope = new Adsr(0.01f, 0.03f, 0.6f, 0.04f) },
                    1 => new Tone { Frequency = f * 1.3f, EndFrequency = f * 0.8f, Duration = 0.16f, VibratoRate = 9f, VibratoDepth = 0.7f, Envelope = new Adsr(0.02f, 0.05f, 0.7f, 0.06f) },
                    _ => new Tone { Frequency = f, EndFrequency = f * 0.7f, Duration = 0.04f, Envelope = new Adsr(0.005f, 0.02f, 0.5f, 0.02f) },
                };
                phrase.Add(chirp, c * (kind == 1 ? 0.24f : 0.11f), 0.5f + 0.3f * rng.NextUnit());
            }
            phrase.Reverb(0.7f, 0.5f, 0.35f).FadeEdges(0.002f, 0.05f);
            AddWrapped(loop, phrase, at, 0.22f);
        }
        for (int frog = 0; frog < 3; frog++)
        {
            var croak = new SoundBuffer(0.5f);
            for (int r = 0; r < 3; r++)
                croak.Add(new Tone { Waveform = Waveform.Square, Duty = 0.2f, Frequency = 180f + 20f * frog, EndFrequency = 140f, Duration = 0.05f,
                    Envelope = new Adsr(0.005f, 0.03f, 0.5f, 0.03f), Filter = FilterMode.LowPass, Cutoff = 700f }, r * 0.09f);
            croak.FadeEdges(0.002f, 0.03f);
            AddWrapped(loop, croak, 2.3f + frog * 3.9f, 0.15f);
        }
        return Master(loop, 0.13f);
    }
}
