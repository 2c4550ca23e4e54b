/*
 * Synthesises the game's short sound effects, plus the footstep and vacuum loops, as arrays of
 * samples. A one-shot layers tones into a SoundBuffer, each with a start time and a gain, may then
 * distort, echo or reverberate the mix, and ends in OneShot with a target loudness. The two loops
 * are written into plain arrays that must join their own start, so they end in Master instead.
 * Noise and Sweep are shorthands for common tones and pass through Struck, while tones written out
 * in full do not. No state is shared between methods, and the noise seeds are fixed in the code.
 */
using CanopyDash.Engine.Audio.Synthesis;
using static CanopyDash.Game.Scenes.Audio.SoundMastering;

namespace CanopyDash.Game.Scenes.Audio;

/// <summary>The one-shot effects of the bank: runner, villains, interface and power-ups.</summary>
internal static class EffectRecipes
{
    // Loudness of the loudest 50 ms; the source volumes of the bank do the rest of the mix.
    private const float Effect = 0.2f;
    /// <summary>
    /// Three quarters of Effect, for sounds that are heard often or should stay in the background,
    /// such as steps, taps and coins.
    /// </summary>
    private const float Soft = 0.15f;

    /// <summary>
    /// Callers that need only the resonance or the seed pass 0 for endCutoff to get past it. Noise
    /// layers within one sound are given different seeds, so that they do not repeat the same
    /// random sequence on top of each other.
    /// </summary>
    private static Tone Noise(Waveform noise, float duration, Adsr envelope, FilterMode filter, float cutoff, float endCutoff = 0f, float resonance = 0.707f, uint seed = 1) =>
        Struck(new Tone { Waveform = noise, Duration = duration, Envelope = envelope, Filter = filter, Cutoff = cutoff, EndCutoff = endCutoff, Resonance = resonance, Seed = seed });

    /// <summary>
    /// SweepTime keeps the duration asked for even when Struck lengthens the tone. In Land the
    /// pitch falls from 120 to 45 Hz within 0.04 s, while the thud goes on ringing for its longer
    /// decay.
    /// </summary>
    private static Tone Sweep(Waveform wave, float from, float to, float duration, Adsr envelope) =>
        Struck(new Tone { Waveform = wave, Frequency = from, EndFrequency = to, Duration = duration, SweepTime = duration, Envelope = envelope });

    /// <summary>A struck tone (no sustain) is held through its decay, or the decay would be cut off at the note's end.</summary>
    private static Tone Struck(Tone tone)
    {
        var e = tone.Envelope;
        // Only a sustain of exactly 0 counts as struck, and the duration is only ever raised.
        // Jump's sweep, with sustain 0.5, keeps its 0.16 s. Tones that bypass this method must set
        // a Duration as long as their decay themselves, as Question does with 0.15 and 0.15.
        if (e.Sustain == 0f) tone.Duration = Math.Max(tone.Duration, e.Attack + e.Decay);
        return tone;
    }

    // ---- runner ----

    public static float[] Jump() => OneShot(new SoundBuffer(0.32f)
        .Add(Sweep(Waveform.Triangle, 260f, 720f, 0.16f, new Adsr(0.004f, 0.08f, 0.5f, 0.1f)))
        .Add(Noise(Waveform.PinkNoise, 0.12f, new Adsr(0.01f, 0.05f, 0.4f, 0.1f), FilterMode.BandPass, 900f, 3500f, 1.5f, 3), 0f, 0.6f), Effect);

    /// <summary>
    /// Both layers ask for only a few hundredths of a second; their audible length comes from the
    /// percussive decays, through Struck.
    /// </summary>
    public static float[] Land() => OneShot(new SoundBuffer(0.25f)
        .Add(Sweep(Waveform.Sine, 120f, 45f, 0.04f, Adsr.Percussive(0.18f)))
        .Add(Noise(Waveform.BrownNoise, 0.03f, Adsr.Percussive(0.12f), FilterMode.LowPass, 900f, 0f, 0.707f, 5), 0f, 0.8f), Effect);

    /// <summary>
    /// The reverse of Jump: there the pitch and the noise band rise, here both fall, so the two
    /// moves are told apart by ear.
    /// </summary>
    public static float[] Duck() => OneShot(new SoundBuffer(0.4f)
        .Add(Noise(Waveform.PinkNoise, 0.22f, new Adsr(0.03f, 0.1f, 0.5f, 0.1f), FilterMode.BandPass, 3200f, 500f, 2f, 7))
        .Add(Sweep(Waveform.Sine, 420f, 150f, 0.2f, new Adsr(0.01f, 0.1f, 0.3f, 0.08f)), 0f, 0.35f), Effect);

    /// <summary>A swish past the ear: left sweeps lower, right higher, so the two are told apart.</summary>
    public static float[] Swish(bool right) => OneShot(new SoundBuffer(0.28f)
        .Add(Noise(Waveform.PinkNoise, 0.14f, new Adsr(0.05f, 0.05f, 0.6f, 0.08f), FilterMode.BandPass,
            right ? 900f : 600f, right ? 4200f : 2600f, 2.5f, right ? 11u : 13u)), Soft);

    public static float[] FootStepsLoop()
    {
        // Two steps at a running cadence, the second a little darker, one loop of 0.64 s.
        var loop = new float[(int)(0.64f * SampleRate)];
        // Starts at 0 and 0.32 s split the 0.64 s loop in half, so the gap across the seam equals
        // the gap between the two steps. Changing the loop's length means changing the step offset
        // with it.
        for (int step = 0; step < 2; step++)
        {
            var thud = new SoundBuffer(0.14f)
                .Add(Noise(Waveform.BrownNoise, 0.015f, Adsr.Percussive(0.09f), FilterMode.LowPass, step == 0 ? 1400f : 1000f, 0f, 0.707f, (uint)(21 + step)))
                .Add(Sweep(Waveform.Sine, step == 0 ? 95f : 82f, 50f, 0.02f, Adsr.Percussive(0.08f)), 0f, 0.7f)
                .Add(Noise(Waveform.WhiteNoise, 0.01f, Adsr.Percussive(0.04f), FilterMode.BandPass, 2500f, 0f, 1.2f, (uint)(31 + step)), 0.005f, 0.15f)
                .FadeEdges(0.001f, 0.02f);
            // The thud's edges were faded above because it begins and ends inside the loop, where
            // a jump in level would be heard as a click.
            AddWrapped(loop, thud, step * 0.32f);
        }
        return Master(loop, Soft);
    }

    /// <summary>
    /// Two scuffs 0.1 s apart, the second duller, under a wobbling square voice that slides down
    /// from 300 to 180 Hz. That voice is written out in full and has a sustain of 0.4, so it has no
    /// need of Struck.
    /// </summary>
    public static float[] Stumble() => OneShot(new SoundBuffer(0.45f)
        .Add(Noise(Waveform.WhiteNoise, 0.05f, Adsr.Percussive(0.12f), FilterMode.BandPass, 1800f, 600f, 1.5f, 41))
        .Add(Noise(Waveform.WhiteNoise, 0.04f, Adsr.Percussive(0.1f), FilterMode.BandPass, 1300f, 500f, 1.5f, 42), 0.1f)
        .Add(new Tone { Waveform = Waveform.Square, Duty = 0.3f, Frequency = 300f, EndFrequency = 180f, Duration = 0.2f, VibratoRate = 14f, VibratoDepth = 1.5f,
            Envelope = new Adsr(0.005f, 0.1f, 0.4f, 0.1f), Filter = FilterMode.LowPass, Cutoff = 1500f }, 0.04f, 0.4f), Effect);

    /// <summary>
    /// The falling voice enters at 0.15 s, is held for 0.8 and released over 0.3, which ends it at
    /// 1.25 s, just inside the 1.3 s buffer. Lengthen one and the other must follow. Distort comes
    /// after the last Add so that it works on the whole mix.
    /// </summary>
    public static float[] Death() => OneShot(new SoundBuffer(1.3f)
        .Add(Noise(Waveform.WhiteNoise, 0.06f, Adsr.Percussive(0.5f), FilterMode.LowPass, 6000f, 300f, 0.707f, 51))
        .Add(Sweep(Waveform.Sine, 110f, 35f, 0.1f, Adsr.Percussive(0.5f)))
        .Add(new Tone { Waveform = Waveform.Saw, Frequency = 420f, EndFrequency = 70f, Duration = 0.8f, VibratoRate = 6f, VibratoDepth = 0.6f,
            Envelope = new Adsr(0.02f, 0.3f, 0.5f, 0.3f), Filter = FilterMode.LowPass, Cutoff = 2200f, EndCutoff = 400f }, 0.15f, 0.5f)
        .Distort(1.5f), Effect);

    /// <summary>A pained cry: a buzzy voice through a vowel band, each with its own pitch and contour.</summary>
    public static float[] Ouch(int n)
    {
        (float from, float to, float length, float vowel) = n switch
        {
            1 => (420f, 260f, 0.22f, 900f),  // "ow"
            2 => (330f, 220f, 0.16f, 600f),  // "oof"
            3 => (500f, 380f, 0.14f, 1300f), // "eh"
            _ => (560f, 240f, 0.45f, 1000f), // the big one
        };
        // Any n other than 1, 2 or 3, zero and negatives included, has taken the long last
        // variant. The vowel band closes to 70% over the cry, for n = 1 from 900 to 630 Hz.
        var voice = new Tone { Waveform = Waveform.Saw, Frequency = from, EndFrequency = to, Duration = length, VibratoRate = 7f, VibratoDepth = 0.4f,
            Envelope = new Adsr(0.015f, 0.05f, 0.8f, 0.08f), Filter = FilterMode.BandPass, Cutoff = vowel, EndCutoff = vowel * 0.7f, Resonance = 3f, Seed = (uint)n };
        // Works on a clone so that the new filter settings leave the voice itself alone. It has
        // the same pitch contour but keeps the lows that the vowel band removes. EndCutoff is
        // reset because the clone would otherwise carry over the vowel's sweep.
        var body = voice.Clone();
        body.Filter = FilterMode.LowPass;
        body.Cutoff = 700f;
        body.EndCutoff = 0f;
        // The extra 0.15 s leaves room for the 0.08 s release: the 0.22 s cry gets a buffer of
        // 0.37 s.
        return OneShot(new SoundBuffer(length + 0.15f).Add(voice).Add(body, 0f, 0.5f), Effect);
    }

    /// <summary>A kick: the whoosh of the limb, then the impact; each of the four a little different.</summary>
    public static float[] KarateSingle(int n)
    {
        // The whoosh length is also the start time of both impact layers, so the blow lands as the
        // limb's noise ends. For n = 1 that is 0.065 s and for n = 4 it is 0.11 s, with the thud
        // starting lower each time, from 165 down to 120 Hz.
        float whoosh = 0.05f + 0.015f * n;
        return OneShot(new SoundBuffer(0.4f)
            .Add(Noise(Waveform.PinkNoise, whoosh, new Adsr(0.02f, 0.03f, 0.5f, 0.03f), FilterMode.BandPass, 700f + 150f * n, 3000f, 2f, (uint)(60 + n)), 0f, 0.5f)
            .Add(Noise(Waveform.WhiteNoise, 0.01f, Adsr.Percussive(0.08f), FilterMode.LowPass, 3500f, 800f, 0.707f, (uint)(70 + n)), whoosh)
            .Add(Sweep(Waveform.Sine, 180f - 15f * n, 60f, 0.03f, Adsr.Percussive(0.14f)), whoosh, 0.9f)
            .Distort(2f), Effect);
    }

    public static float[] KarateMulti()
    {
        var b = new SoundBuffer(0.9f);
        for (int i = 0; i < 3; i++)
        {
            // Add changes the buffer in place and returns it only for chaining, so the result can
            // be dropped here. The blows fall at 0, 0.12 and 0.24 s, each thud starting 20 Hz
            // higher than the last.
            b.Add(Noise(Waveform.WhiteNoise, 0.01f, Adsr.Percussive(0.07f), FilterMode.LowPass, 4000f, 900f, 0.707f, (uint)(80 + i)), i * 0.12f);
            b.Add(Sweep(Waveform.Sine, 190f + 20f * i, 60f, 0.03f, Adsr.Percussive(0.12f)), i * 0.12f, 0.9f);
        }
        // The cry waits until 0.4 s, well after the third blow has struck, so the two do not mask
        // each other.
        b.Add(new Tone { Waveform = Waveform.Saw, Frequency = 380f, EndFrequency = 620f, Duration = 0.22f, VibratoRate = 8f, VibratoDepth = 0.3f,
            Envelope = new Adsr(0.01f, 0.05f, 0.8f, 0.12f), Filter = FilterMode.BandPass, Cutoff = 1100f, Resonance = 2.5f }, 0.4f, 0.6f);
        return OneShot(b.Distort(1.5f), Effect);
    }

    /// <summary>A villain takes a blow: a dull body thud and a low grunt.</summary>
    public static float[] VillainHit(int n) => OneShot(new SoundBuffer(0.45f)
        .Add(Noise(Waveform.BrownNoise, 0.02f, Adsr.Percussive(0.15f), FilterMode.LowPass, 1200f - 100f * n, 0f, 0.707f, (uint)(90 + n)))
        .Add(Sweep(Waveform.Sine, 130f - 10f * n, 45f, 0.04f, Adsr.Percussive(0.2f)))
        .Add(new Tone { Waveform = Waveform.Saw, Frequency = 170f - 15f * n, EndFrequency = 110f - 10f * n, Duration = 0.14f + 0.02f * n,
            Envelope = new Adsr(0.01f, 0.05f, 0.7f, 0.08f), Filter = FilterMode.BandPass, Cutoff = 500f, Resonance = 2.5f }, 0.03f, 0.7f)
        .Distort(2.5f), Effect);

    // ---- interface ----

    public static float[] Tap() => OneShot(new SoundBuffer(0.08f)
        .Add(Sweep(Waveform.Sine, 1400f, 900f, 0.015f, Adsr.Percussive(0.04f)))
        .Add(Noise(Waveform.WhiteNoise, 0.004f, Adsr.Percussive(0.01f), FilterMode.HighPass, 3000f), 0f, 0.3f), Soft);

    public static float[] Question()
    {
        var b = new SoundBuffer(0.4f);
        b.Add(new Tone { Waveform = Waveform.Triangle, Frequency = Note.Frequency("E5"), Duration = 0.15f, Envelope = Adsr.Percussive(0.15f) });
        // Enters at 0.1 s, while the E5 is still ringing, and glides up from A5 to B5; the rising
        // end is what makes it sound like a question.
        b.Add(new Tone { Waveform = Waveform.Triangle, Frequency = Note.Frequency("A5"), EndFrequency = Note.Frequency("B5"), Duration = 0.14f,
            Envelope = new Adsr(0.005f, 0.1f, 0.5f, 0.1f) }, 0.1f);
        return OneShot(b, Soft);
    }

    /// <summary>
    /// Vibrato and tremolo share the rate of 32, so pitch and loudness flutter together like a
    /// whistle with a pea in it. The breath noise uses the same centre, 2900 Hz, and the same
    /// envelope, so it blends into the tone.
    /// </summary>
    public static float[] Whistle() => OneShot(new SoundBuffer(0.6f)
        .Add(new Tone { Waveform = Waveform.Sine, Frequency = 2900f, Duration = 0.45f, VibratoRate = 32f, VibratoDepth = 0.5f,
            TremoloRate = 32f, TremoloDepth = 0.35f, Envelope = new Adsr(0.02f, 0.05f, 0.9f, 0.08f) })
        .Add(Noise(Waveform.PinkNoise, 0.45f, new Adsr(0.02f, 0.05f, 0.9f, 0.08f), FilterMode.BandPass, 2900f, 0f, 4f, 101), 0f, 0.25f), Soft);

    public static float[] CharacterSelect()
    {
        // The notes start 0.06 s apart but last 0.25 s, so they pile up into a chord. The last one
        // ends at 0.37 s, and the rest of the 0.6 s buffer is there for the echoes.
        var b = new SoundBuffer(0.6f);
        string[] notes = { "C5", "E5", "G5" };
        for (int i = 0; i < notes.Length; i++)
            b.Add(new Tone { Waveform = Waveform.Triangle, Frequency = Note.Frequency(notes[i]), Duration = 0.25f, Envelope = Adsr.Percussive(0.25f) }, i * 0.06f);
        return OneShot(b.Echo(0.09f, 0.25f, 0.2f), Soft);
    }

    public static float[] CharacterUnlock()
    {
        var b = new SoundBuffer(1.3f);
        string[] notes = { "G4", "C5", "E5", "G5", "C6" };
        for (int i = 0; i < notes.Length; i++)
        {
            float f = Note.Frequency(notes[i]);
            b.Add(new Tone { Waveform = Waveform.Square, Duty = 0.25f, Frequency = f, Duration = 0.3f, Envelope = Adsr.Percussive(0.3f),
                Filter = FilterMode.LowPass, Cutoff = 3500f }, i * 0.08f, 0.6f);
            // Doubles each note an octave higher, more quietly but for longer, so a clear ring
            // outlasts the square wave.
            b.Add(new Tone { Waveform = Waveform.Sine, Frequency = f * 2f, Duration = 0.4f, Envelope = Adsr.Percussive(0.4f) }, i * 0.08f, 0.3f);
        }
        // A held C5 comes in at 0.4 s, just after the last note of the run starts at 0.32 s, and
        // carries the ending.
        b.Add(new Tone { Waveform = Waveform.Triangle, Frequency = Note.Frequency("C5"), Duration = 0.4f, Envelope = new Adsr(0.01f, 0.2f, 0.6f, 0.3f) }, 0.4f, 0.5f);
        return OneShot(b.Reverb(0.5f, 0.4f, 0.25f), Effect);
    }

    /// <summary>
    /// Two buzzes, the second a fourth lower (165 is three quarters of 220). The first is held
    /// until 0.1 s and released over 0.03, which leaves a short silence before 0.14 s that keeps
    /// them apart.
    /// </summary>
    public static float[] Error() => OneShot(new SoundBuffer(0.42f)
        .Add(new Tone { Waveform = Waveform.Square, Frequency = 220f, Duration = 0.1f, Envelope = new Adsr(0.003f, 0.03f, 0.7f, 0.03f), Filter = FilterMode.LowPass, Cutoff = 1600f })
        .Add(new Tone { Waveform = Waveform.Square, Frequency = 165f, Duration = 0.16f, Envelope = new Adsr(0.003f, 0.03f, 0.7f, 0.06f), Filter = FilterMode.LowPass, Cutoff = 1400f }, 0.14f), Soft);

    public static float[] CombatMode()
    {
        // A gong: inharmonic partials ringing long, over a quick drum roll.
        var b = new SoundBuffer(2.2f);
        // Multiples of 110 Hz that are deliberately not whole numbers, which gives metal rather
        // than a musical note. Higher partials are shorter and weaker: the first lasts 1.9 s at
        // gain 1, the fifth 0.9 s at gain 0.2.
        float[] ratios = { 1f, 1.48f, 2.03f, 2.74f, 3.42f };
        for (int i = 0; i < ratios.Length; i++)
            b.Add(new Tone { Waveform = Waveform.Sine, Frequency = 110f * ratios[i], Duration = 1.9f - 0.25f * i, VibratoRate = 3f + i, VibratoDepth = 0.08f,
                Envelope = Adsr.Percussive(1.9f - 0.25f * i) }, 0.18f, 1f / (1 + i));
        // Six hits 0.03 s apart, growing from gain 0.3 to 0.8. The last falls at 0.15 s, so the
        // gong at 0.18 s lands exactly where a seventh would.
        for (int i = 0; i < 6; i++)
            b.Add(new Tone { Waveform = Waveform.Sine, Frequency = 150f, EndFrequency = 90f, Duration = 0.1f, Envelope = Adsr.Percussive(0.1f) }, i * 0.03f, 0.3f + 0.1f * i);
        // The noise of the mallet, which must start together with the partials at 0.18 s.
        b.Add(Noise(Waveform.WhiteNoise, 0.02f, Adsr.Percussive(0.4f), FilterMode.BandPass, 3000f, 1000f, 1f, 111), 0.18f, 0.3f);
        return OneShot(b.Reverb(0.7f, 0.5f, 0.25f), Effect);
    }

    // ---- power-ups ----

    public static float[] Coin() => OneShot(SoundBuffer.Of(new Tone { Waveform = Waveform.Square, Duty = 0.25f, Frequency = Note.Frequency("B5"),
        JumpTime = 0.06f, JumpRatio = Note.Frequency("E6") / Note.Frequency("B5"), Duration = 0.12f, Envelope = new Adsr(0.002f, 0.08f, 0.4f, 0.1f),
        Filter = FilterMode.LowPass, Cutoff = 6000f }), Soft);

    public static float[] Default() => OneShot(SoundBuffer.Of(new Tone { Waveform = Waveform.Triangle, Frequency = Note.Frequency("G5"),
        Duration = 0.09f, Envelope = Adsr.Percussive(0.09f) }), Soft);

    public static float[] Poof() => OneShot(new SoundBuffer(0.45f)
        .Add(Noise(Waveform.WhiteNoise, 0.05f, Adsr.Percussive(0.25f), FilterMode.BandPass, 4000f, 700f, 1f, 121))
        .Add(Sweep(Waveform.Sine, 1800f, 2600f, 0.1f, Adsr.Percussive(0.18f)), 0.02f, 0.3f), Effect);

    /// <summary>
    /// The second partial, at 2.76 times the first, is out of the harmonic series, and being
    /// shorter and quieter it is heard as the strike of a small bell.
    /// </summary>
    public static float[] LetterStep() => OneShot(new SoundBuffer(0.45f)
        .Add(new Tone { Waveform = Waveform.Sine, Frequency = Note.Frequency("C6"), Duration = 0.4f, Envelope = Adsr.Percussive(0.4f) })
        .Add(new Tone { Waveform = Waveform.Sine, Frequency = Note.Frequency("C6") * 2.76f, Duration = 0.15f, Envelope = Adsr.Percussive(0.15f) }, 0f, 0.3f), Soft);

    public static float[] LetterComplete()
    {
        var b = new SoundBuffer(1.1f);
        string[] notes = { "C5", "E5", "G5", "C6", "E6" };
        for (int i = 0; i < notes.Length; i++)
            b.Add(new Tone { Waveform = Waveform.Triangle, Frequency = Note.Frequency(notes[i]), Duration = 0.35f, Envelope = Adsr.Percussive(0.35f) }, i * 0.07f);
        // The run's notes start every 0.07 s, so 0.35 s is the slot right after the fifth; the
        // shimmering C7 reads as the run's last step.
        b.Add(new Tone { Waveform = Waveform.Sine, Frequency = Note.Frequency("C7"), Duration = 0.3f, TremoloRate = 18f, TremoloDepth = 0.6f,
            Envelope = new Adsr(0.01f, 0.1f, 0.5f, 0.3f) }, 0.35f, 0.25f);
        return OneShot(b.Echo(0.11f, 0.3f, 0.25f), Effect);
    }

    /// <summary>
    /// Two bites 0.12 s apart, the second duller, with a small falling gulp under it.
    /// </summary>
    public static float[] Eat() => OneShot(new SoundBuffer(0.32f)
        .Add(Noise(Waveform.WhiteNoise, 0.03f, Adsr.Percussive(0.07f), FilterMode.BandPass, 2200f, 1200f, 1.5f, 131))
        .Add(Noise(Waveform.WhiteNoise, 0.03f, Adsr.Percussive(0.08f), FilterMode.BandPass, 1800f, 900f, 1.5f, 132), 0.12f)
        .Add(Sweep(Waveform.Sine, 300f, 200f, 0.03f, Adsr.Percussive(0.06f)), 0.12f, 0.4f), Effect);

    /// <summary>
    /// Pitch and filter open together, 120 to 900 Hz and 400 to 4000 Hz, like a motor spinning up.
    /// VacuumEnd runs the same kind of voice downwards, so changes to one should be matched in the
    /// other.
    /// </summary>
    public static float[] CollectVacuum() => OneShot(new SoundBuffer(0.7f)
        .Add(new Tone { Waveform = Waveform.Saw, Frequency = 120f, EndFrequency = 900f, Duration = 0.5f, Envelope = new Adsr(0.05f, 0.1f, 0.8f, 0.15f),
            Filter = FilterMode.LowPass, Cutoff = 400f, EndCutoff = 4000f, Resonance = 3f })
        .Add(Noise(Waveform.PinkNoise, 0.5f, new Adsr(0.1f, 0.1f, 0.7f, 0.15f), FilterMode.BandPass, 500f, 5000f, 2f, 141), 0f, 0.4f), Effect);

    public static float[] VacuumLoop()
    {
        // A whirring hum: tones with a whole number of cycles in the loop and a wobble of two per loop.
        const float length = 1f;
        int count = (int)(length * SampleRate);
        var loop = new float[count];
        var noise = new NoiseGenerator(151);
        var band = new StateVariableFilter(FilterMode.BandPass, 1200f, 2f, SampleRate);
        // A tenth of a second more than the loop needs: CrossfadeLoop takes this surplus to blend
        // the noise over the seam, since random noise does not meet its own start by itself.
        var warm = new float[count + SampleRate / 10];
        // The filter carries state from sample to sample, so the noise has to be run through it in
        // order and in one pass.
        for (int i = 0; i < warm.Length; i++) warm[i] = band.Process(noise.Pink());
        var air = CrossfadeLoop(warm, count);
        for (int i = 0; i < count; i++)
        {
            // The position as a fraction of the loop, from 0 up to but not including 1; the hum
            // multiplies it by length to get seconds.
            float t = (float)i / count;
            // Moves between 0.5 and 1 and completes two whole cycles, so the level at the end
            // meets the level at the start.
            float wobble = 0.75f + 0.25f * MathF.Sin(2f * MathF.PI * 2f * t);
            // Frequency times length must stay a whole number, or the loop clicks at its seam. At
            // 1 s all three fit; at 1.5 s the 221 Hz tone would make 331.5 cycles and break off
            // halfway through one.
            float hum = 0.5f * MathF.Sin(2f * MathF.PI * 110f * t * length) + 0.3f * MathF.Sin(2f * MathF.PI * 221f * t * length)
                + 0.15f * MathF.Sin(2f * MathF.PI * 443f * t * length);
            loop[i] = (hum * 0.6f + air[i] * 1.5f) * wobble;
        }
        return Master(loop, Soft);
    }

    public static float[] VacuumEnd() => OneShot(new SoundBuffer(0.6f)
        .Add(new Tone { Waveform = Waveform.Saw, Frequency = 700f, EndFrequency = 90f, Duration = 0.4f, Envelope = new Adsr(0.01f, 0.1f, 0.7f, 0.15f),
            Filter = FilterMode.LowPass, Cutoff = 3500f, EndCutoff = 300f, Resonance = 3f }), Effect);

    public static float[] BombTick() => OneShot(new SoundBuffer(0.12f)
        .Add(Noise(Waveform.WhiteNoise, 0.003f, Adsr.Percussive(0.012f), FilterMode.HighPass, 4000f, 0f, 0.707f, 161))
        .Add(new Tone { Waveform = Waveform.Sine, Frequency = 1250f, Duration = 0.07f, Envelope = Adsr.Percussive(0.07f) }, 0f, 0.7f), Soft);

    /// <summary>
    /// The long tail comes from the decays, not from the short durations: the sine drops from 70 to
    /// 28 Hz in 0.3 s and then rumbles on. The drive of 3 is the strongest in this class and is
    /// applied to the finished mix, so the layers roughen each other.
    /// </summary>
    public static float[] Explosion() => OneShot(new SoundBuffer(1.7f)
        .Add(Noise(Waveform.BrownNoise, 0.1f, Adsr.Percussive(1.3f), FilterMode.LowPass, 2500f, 150f, 0.707f, 171))
        .Add(Noise(Waveform.WhiteNoise, 0.03f, Adsr.Percussive(0.35f), FilterMode.LowPass, 8000f, 1500f, 0.707f, 172), 0f, 0.6f)
        .Add(Sweep(Waveform.Sine, 70f, 28f, 0.3f, Adsr.Percussive(1.1f)), 0f, 1.2f)
        .Distort(3f), Effect);
}
