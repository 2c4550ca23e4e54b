/*
 * Synthesises single notes and mixes them into a caller's buffer. RenderNote works out the length,
 * frequency and amplitude, then hands the slice to one routine chosen by Kind. Struck kinds shape
 * their sound with exponential decays and a final fade; held kinds follow an AdsrCursor and use
 * Decay as the release. The routines add to the buffer instead of overwriting it, so notes may
 * overlap. Oscillators, filters and noise are created per note, so nothing carries over from one
 * note to the next.
 */
namespace CanopyDash.Engine.Audio.Synthesis;

/// <summary>
/// A preset that renders one note: kind, level, decay and brightness. Drums play their own pitch for
/// a plain hit ("x" in a pattern) and follow the note when one is given (tuned bongos and congas).
/// </summary>
public sealed class Instrument
{
    public InstrumentKind Kind { get; }
    public float Gain { get; set; } = 1f;
    /// <summary>Seconds a struck sound rings, or the release of a held one.</summary>
    public float Decay { get; set; }
    /// <summary>0 dark to 1 bright: filter cutoffs and overtone levels.</summary>
    public float Brightness { get; set; } = 0.5f;
    /// <summary>The MIDI note of a plain hit.</summary>
    public int DefaultNote { get; set; }

    /// <summary>
    /// Sets the decay and plain-hit note that suit the kind; both can be changed afterwards, and
    /// the next note uses the new decay.
    /// </summary>
    public Instrument(InstrumentKind kind)
    {
        Kind = kind;
        (Decay, DefaultNote) = kind switch
        {
            InstrumentKind.Marimba => (0.6f, 72),
            InstrumentKind.Kalimba => (1.2f, 72),
            InstrumentKind.Pluck => (0.9f, 60),
            InstrumentKind.Bass => (0.08f, 36),
            InstrumentKind.Pad => (0.6f, 60),
            InstrumentKind.Flute => (0.12f, 72),
            InstrumentKind.Kick => (0.35f, 31),
            InstrumentKind.Snare => (0.18f, 54),
            InstrumentKind.HiHat => (0.05f, 100),
            InstrumentKind.Shaker => (0.08f, 100),
            InstrumentKind.Bongo => (0.18f, 67),
            InstrumentKind.Conga => (0.35f, 55),
            _ => (0.3f, 60),
        };
    }

    /// <summary>
    /// Each access builds a new instance, so changing the gain or decay of one does not affect
    /// another.
    /// </summary>
    public static Instrument Marimba => new(InstrumentKind.Marimba);
    public static Instrument Kalimba => new(InstrumentKind.Kalimba);
    public static Instrument Pluck => new(InstrumentKind.Pluck);
    public static Instrument Bass => new(InstrumentKind.Bass);
    public static Instrument Pad => new(InstrumentKind.Pad);
    public static Instrument Flute => new(InstrumentKind.Flute);
    public static Instrument Kick => new(InstrumentKind.Kick);
    public static Instrument Snare => new(InstrumentKind.Snare);
    public static Instrument HiHat => new(InstrumentKind.HiHat);
    public static Instrument Shaker => new(InstrumentKind.Shaker);
    public static Instrument Bongo => new(InstrumentKind.Bongo);
    public static Instrument Conga => new(InstrumentKind.Conga);

    /// <summary>
    /// Decides whether the hold time matters. A bass note held for 0.5 s lasts 0.5 + 0.08 = 0.58 s,
    /// while a snare lasts 0.18 * 1.2 + 0.01 = 0.226 s whatever the hold.
    /// </summary>
    private bool IsHeld => Kind is InstrumentKind.Bass or InstrumentKind.Pad or InstrumentKind.Flute;

    /// <summary>Seconds of sound for a note held for <paramref name="hold"/> seconds.</summary>
    public float NoteLength(float hold) => IsHeld ? hold + Decay : Decay * 1.2f + 0.01f;

    /// <summary>Adds one note into the destination from its first sample; returns the samples written.</summary>
    public int RenderNote(Span<float> destination, int sampleRate, int midi, float hold, float velocity = 1f, uint seed = 1)
    {
        // Rounded up to whole samples, then cut to the room left: 0.226 s at 44100 Hz is 9967
        // samples. A struck voice takes its fade from the cut length, so it still ends at zero
        // when the buffer is short.
        int n = Math.Min(destination.Length, (int)MathF.Ceiling(NoteLength(hold) * sampleRate));
        if (n <= 0) return 0;
        var d = destination[..n];
        float f = Note.Frequency(midi);
        // Velocity can at most double the level; Gain is not limited.
        float amp = Gain * Math.Clamp(velocity, 0f, 2f);
        // Mixing in the note gives different notes of one seed different noise. The product is
        // meant to wrap around in 32 bits.
        var noise = new NoiseGenerator(seed * 2654435761u + (uint)midi);
        switch (Kind)
        {
            // The overtones at 3.93 and 9.2 times the pitch die in 0.15 s and 0.04 s regardless of
            // Decay, which leaves a nearly pure tone after the strike.
            case InstrumentKind.Marimba: Struck(d, sampleRate, f, amp, Decay, 3.93f, 0.35f * Bright(), 0.15f, 9.2f, 0.12f * Bright(), 0.04f); break;
            case InstrumentKind.Kalimba: Struck(d, sampleRate, f, amp, Decay, 5.4f, 0.25f * Bright(), 0.12f, 2f, 0.1f, Decay * 0.3f); Click(d, sampleRate, ref noise, amp * 0.15f, 0.003f); break;
            case InstrumentKind.Pluck: KarplusStrong(d, sampleRate, f, amp, ref noise); break;
            case InstrumentKind.Bass: BassNote(d, sampleRate, f, amp, hold); break;
            case InstrumentKind.Pad: PadNote(d, sampleRate, f, amp, hold, ref noise); break;
            case InstrumentKind.Flute: FluteNote(d, sampleRate, f, amp, hold, ref noise); break;
            case InstrumentKind.Kick: KickHit(d, sampleRate, f, amp, ref noise); break;
            case InstrumentKind.Snare: SnareHit(d, sampleRate, f, amp, ref noise); break;
            case InstrumentKind.HiHat: NoiseHit(d, sampleRate, amp * 0.6f, FilterMode.HighPass, 6000f + 3000f * Brightness, 0.9f, 0.001f, Decay, ref noise); break;
            case InstrumentKind.Shaker: NoiseHit(d, sampleRate, amp * 0.5f, FilterMode.BandPass, 4500f + 2000f * Brightness, 1.2f, 0.015f, Decay, ref noise); break;
            case InstrumentKind.Bongo:
            case InstrumentKind.Conga: HandDrum(d, sampleRate, f, amp, ref noise); break;
        }
        return n;
    }

    /// <summary>
    /// Maps brightness 0 to 1 onto 0.5 to 1.5, so the default of 0.5 leaves the overtone levels as
    /// written.
    /// </summary>
    private float Bright() => 0.5f + Brightness;

    // Every voice starts at zero and is brought to zero at its end, so notes never click.
    private static float Ramp(int i, int attackSamples) => i < attackSamples ? (float)i / attackSamples : 1f;

    // Brings a struck voice to exactly zero over its last 5 ms.
    private static float Tail(int i, int n, int fade) => i < n - fade ? 1f : (float)(n - 1 - i) / fade;

    /// <summary>
    /// Sums a fundamental and two overtones, each a sine with its own decay. The ratios multiply
    /// the pitch, and the decays are the seconds each part takes to fall by 60 dB.
    /// </summary>
    private static void Struck(Span<float> d, int sr, float f, float amp, float decay,
        float ratio2, float level2, float decay2, float ratio3, float level3, float decay3)
    {
        int n = d.Length, fade = Math.Max(1, (int)(0.005f * sr));
        float k1 = Envelope.DecayFactor(decay, sr), k2 = Envelope.DecayFactor(decay2, sr), k3 = Envelope.DecayFactor(decay3, sr);
        float e1 = 1f, e2 = 1f, e3 = 1f;
        float step = f / sr;
        // Overtones near or above half the sample rate would fold back as false low tones, so they
        // are left out. At 44100 Hz the limit is 19845 Hz: a ratio of 9.2 is kept for a 2000 Hz
        // note (18400) and dropped for 2200 Hz (20240).
        bool third = f * ratio3 < sr * 0.45f, second = f * ratio2 < sr * 0.45f;
        int attack = (int)(0.001f * sr);
        for (int i = 0; i < n; i++)
        {
            float p = i * step;
            float s = FastMath.SinCycles(p) * e1;
            if (second) s += level2 * FastMath.SinCycles(p * ratio2) * e2;
            if (third) s += level3 * FastMath.SinCycles(p * ratio3) * e3;
            d[i] += s * amp * 0.6f * Ramp(i, attack) * Tail(i, n, fade);
            e1 = FastMath.Flush(e1 * k1); e2 = FastMath.Flush(e2 * k2); e3 = FastMath.Flush(e3 * k3);
        }
    }

    /// <summary>
    /// Adds a short noise burst under half a sine wave, which starts at zero and comes back close
    /// to zero, so the burst has no hard edge of its own.
    /// </summary>
    private static void Click(Span<float> d, int sr, ref NoiseGenerator noise, float amp, float seconds)
    {
        int n = Math.Min(d.Length, (int)(seconds * sr));
        for (int i = 0; i < n; i++)
        {
            float x = (float)i / n;
            d[i] += noise.White() * amp * MathF.Sin(MathF.PI * x);
        }
    }

    /// <summary>
    /// Plucked string: a delay line one period long starts full of noise and is replayed over and
    /// over, each pass smoothing and weakening it, so the noise settles into a tone.
    /// </summary>
    private void KarplusStrong(Span<float> d, int sr, float f, float amp, ref NoiseGenerator noise)
    {
        // The period is a whole number of samples, so pitch is approximate: 220 Hz at 44100 Hz
        // gives 200.45, rounded to 200. At least 2 samples are kept for very high notes.
        int period = Math.Max(2, (int)MathF.Round(sr / f));
        var line = new float[period];
        for (int i = 0; i < period; i++) line[i] = noise.White();
        // Loss per pass so the string fades to -60 dB over the decay.
        float loss = MathF.Pow(0.001f, period / (Decay * sr));
        // Runs from 0.3 to 0.5 with brightness. The two weights in the loop add up to 1, so a
        // steady level is reduced by the loss alone.
        float blend = 0.5f * (0.6f + 0.4f * Brightness);
        // The note is built in a scratch buffer because the high-pass below must filter this note
        // only, not what the destination already holds.
        var tmp = new float[d.Length];
        int pos = 0;
        float prev = 0f;
        int attack = (int)(0.002f * sr);
        for (int i = 0; i < tmp.Length; i++)
        {
            float cur = line[pos];
            float next = (blend * cur + (1f - blend) * prev) * loss;
            prev = cur;
            line[pos] = next;
            if (++pos == period) pos = 0;
            tmp[i] = cur * amp * 0.5f * Ramp(i, attack);
        }
        // Random noise rarely averages to zero, and the smoothing keeps that offset; the high-pass
        // removes it. The tail comes after the filter so that the last sample is exactly zero.
        new OnePoleHighPass(30f, sr).Process(tmp);
        int fade = Math.Max(1, (int)(0.005f * sr));
        for (int i = 0; i < tmp.Length; i++) d[i] += tmp[i] * Tail(i, tmp.Length, fade);
    }

    private void BassNote(Span<float> d, int sr, float f, float amp, float hold)
    {
        // Decay is the release here and NoteLength adds the same Decay to the hold, so the
        // envelope reaches zero as the note ends and no Tail is needed. The pad and flute rely on
        // this too.
        var env = new AdsrCursor(new Adsr(0.005f, 0.15f, 0.6f, Decay), sr, hold);
        var saw = new Oscillator(Waveform.Saw);
        var sub = new Oscillator(Waveform.Sine);
        var filter = new StateVariableFilter(FilterMode.LowPass, f * 6f, 1.2f, sr);
        float dt = 1f / sr;
        float top = f * (4f + 8f * Brightness);
        for (int i = 0; i < d.Length; i++)
        {
            float t = i * dt;
            // Closes the filter from the top cutoff towards 1.5 times the pitch, refreshed every
            // 32 samples to save work. At brightness 0.5 it starts at 8 times the pitch and is
            // near 3.9 times after 0.08 s. Sample 0 also passes the test, so the cutoff given at
            // construction is replaced before any sound goes through.
            if ((i & 31) == 0) filter.Set(f * 1.5f + (top - f * 1.5f) * MathF.Exp(-t / 0.08f), 1.2f, sr);
            float s = filter.Process(saw.Next(f, sr)) * 0.6f + sub.Next(f, sr) * 0.5f;
            d[i] += s * env.Next() * amp * 0.7f;
        }
    }

    private void PadNote(Span<float> d, int sr, float f, float amp, float hold, ref NoiseGenerator noise)
    {
        var env = new AdsrCursor(new Adsr(0.25f, 0.3f, 0.8f, Decay), sr, hold);
        // Random start phases keep the three saws from lining up at the start of the note.
        var a = new Oscillator(Waveform.Saw, startPhase: noise.NextUnit());
        var b = new Oscillator(Waveform.Saw, startPhase: noise.NextUnit());
        var c = new Oscillator(Waveform.Saw, startPhase: noise.NextUnit());
        // Two voices sit 0.12 semitones below and above the note: for 440 Hz about 436.9 and
        // 443.1, so they beat slowly against the middle one.
        float fa = f * FastMath.Semitones(-0.12f), fc = f * FastMath.Semitones(0.12f);
        var filter = new StateVariableFilter(FilterMode.LowPass, 600f + 2400f * Brightness, 0.8f, sr);
        for (int i = 0; i < d.Length; i++)
        {
            float s = (a.Next(fa, sr) + b.Next(f, sr) + c.Next(fc, sr)) * 0.33f;
            d[i] += filter.Process(s) * env.Next() * amp * 0.5f;
        }
    }

    private void FluteNote(Span<float> d, int sr, float f, float amp, float hold, ref NoiseGenerator noise)
    {
        var env = new AdsrCursor(new Adsr(0.04f, 0.1f, 0.8f, Decay), sr, hold);
        var breath = new StateVariableFilter(FilterMode.BandPass, f * 2f, 2f, sr);
        float dt = 1f / sr;
        float phase = 0f;
        for (int i = 0; i < d.Length; i++)
        {
            // Drives the 5 Hz vibrato, which starts at 0.15 s and reaches its full 0.15 semitones
            // at 0.4 s, a swing of about 0.9 % in frequency.
            float t = i * dt;
            // Vibrato comes in after the note has settled, as a player's does.
            float depth = Math.Clamp((t - 0.15f) * 4f, 0f, 1f) * 0.15f;
            // First order in the semitone count: exact enough for a vibrato this shallow.
            float freq = f * (1f + 0.057762265f * depth * FastMath.SinCycles(5f * t));
            // The phase is summed step by step because the frequency changes; time multiplied by
            // the current frequency would make the wave jump.
            phase += freq / sr;
            float s = FastMath.SinCycles(phase) + 0.15f * FastMath.SinCycles(2f * phase)
                + breath.Process(noise.White()) * (0.15f + 0.2f * Brightness);
            d[i] += s * env.Next() * amp * 0.45f;
        }
    }

    private void KickHit(Span<float> d, int sr, float f, float amp, ref NoiseGenerator noise)
    {
        int fade = Math.Max(1, (int)(0.005f * sr));
        float k = Envelope.DecayFactor(Decay, sr);
        // The pitch starts at 3.5 times the note and drops towards it with a 30 ms time constant:
        // a 50 Hz kick begins at 175 Hz and is near 96 Hz after 30 ms.
        float e = 1f, phase = 0f, drop = 2.5f * f, dropK = MathF.Exp(-1f / (0.03f * sr)), inv = 1f / sr;
        int attack = (int)(0.001f * sr), click = (int)(0.002f * sr);
        for (int i = 0; i < d.Length; i++)
        {
            phase += (f + drop) * inv;
            drop = FastMath.Flush(drop * dropK);
            float s = FastMath.SinCycles(phase);
            // Noise fading out over the first 2 ms gives the beater its attack.
            if (i < click) s += noise.White() * 0.3f * (1f - (float)i / click);
            d[i] += s * e * amp * Ramp(i, attack) * Tail(i, d.Length, fade);
            e = FastMath.Flush(e * k);
        }
    }

    private void SnareHit(Span<float> d, int sr, float f, float amp, ref NoiseGenerator noise)
    {
        int fade = Math.Max(1, (int)(0.005f * sr));
        // The tone fades in 0.45 of the time the noise takes, 0.081 s against 0.18 s by default,
        // so the end of the hit is mostly noise.
        float kTone = Envelope.DecayFactor(Decay * 0.45f, sr), kNoise = Envelope.DecayFactor(Decay, sr);
        float eT = 1f, eN = 1f, step = f / sr;
        var hp = new StateVariableFilter(FilterMode.HighPass, 1200f + 1500f * Brightness, 0.7f, sr);
        int attack = (int)(0.001f * sr);
        for (int i = 0; i < d.Length; i++)
        {
            float s = FastMath.SinCycles(i * step) * eT * 0.5f + hp.Process(noise.White()) * eN * 0.6f;
            d[i] += s * amp * Ramp(i, attack) * Tail(i, d.Length, fade);
            eT = FastMath.Flush(eT * kTone); eN = FastMath.Flush(eN * kNoise);
        }
    }

    /// <summary>
    /// Filtered noise with a linear rise followed by an exponential decay; the hi-hat and shaker
    /// differ in the filter and in how slowly they rise.
    /// </summary>
    private static void NoiseHit(Span<float> d, int sr, float amp, FilterMode mode, float cutoff, float q,
        float attack, float decay, ref NoiseGenerator noise)
    {
        int fade = Math.Max(1, (int)(0.005f * sr));
        var filter = new StateVariableFilter(mode, cutoff, q, sr);
        float k = Envelope.DecayFactor(decay, sr);
        // At least one sample, so the division in the rise is defined and the first sample is
        // zero. The decay level stays at 1 until the rise ends, so the two parts join without a
        // step.
        int a = Math.Max(1, (int)(attack * sr));
        float e = 1f;
        for (int i = 0; i < d.Length; i++)
        {
            float s = filter.Process(noise.White());
            if (i < a) d[i] += s * amp * i / a;
            else
            {
                d[i] += s * amp * e * Tail(i, d.Length, fade);
                e = FastMath.Flush(e * k);
            }
        }
    }

    /// <summary>
    /// A drum skin: a tone that starts 30 % sharp and settles with a 10 ms time constant, plus an
    /// overtone at 1.5 times the pitch that fades in 0.4 of the decay.
    /// </summary>
    private void HandDrum(Span<float> d, int sr, float f, float amp, ref NoiseGenerator noise)
    {
        int fade = Math.Max(1, (int)(0.005f * sr));
        float k1 = Envelope.DecayFactor(Decay, sr), k2 = Envelope.DecayFactor(Decay * 0.4f, sr);
        float e1 = 1f, e2 = 1f, phase = 0f, drop = 0.3f * f, dropK = MathF.Exp(-1f / (0.01f * sr)), inv = 1f / sr;
        int attack = (int)(0.001f * sr), slap = (int)(0.006f * sr);
        var bp = new StateVariableFilter(FilterMode.BandPass, f * 4f, 1.5f, sr);
        for (int i = 0; i < d.Length; i++)
        {
            phase += (f + drop) * inv;
            drop = FastMath.Flush(drop * dropK);
            // The overtone reads the same phase, so it follows the pitch drop and stays in ratio.
            float s = FastMath.SinCycles(phase) * e1 + 0.3f * FastMath.SinCycles(phase * 1.5f) * e2;
            // The hand's slap is band-passed noise around four times the pitch, faded out over 6
            // ms; brightness raises it from 0.4 to 1.
            if (i < slap) s += bp.Process(noise.White()) * (0.4f + 0.6f * Brightness) * (1f - (float)i / slap);
            d[i] += s * amp * 0.8f * Ramp(i, attack) * Tail(i, d.Length, fade);
            e1 = FastMath.Flush(e1 * k1); e2 = FastMath.Flush(e2 * k2);
        }
    }
}
