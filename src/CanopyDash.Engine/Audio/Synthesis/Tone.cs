namespace CanopyDash.Engine.Audio.Synthesis;

/// <summary>
/// One synthesised voice described by a handful of numbers: waveform, pitch with sweep, jump and
/// vibrato, an ADSR envelope with tremolo, a (swept) resonant filter, drive and bit crushing. Most
/// game effects are one to three tones layered in a <see cref="SoundBuffer"/>.
/// </summary>
public sealed class Tone
{
    public Waveform Waveform { get; set; } = Waveform.Sine;
    /// <summary>Duty cycle of a square wave.</summary>
    public float Duty { get; set; } = 0.5f;

    /// <summary>Start frequency in Hz (ignored by noise, except through the filter).</summary>
    public float Frequency { get; set; } = 440f;
    /// <summary>Frequency at the end of the sweep; 0 keeps the pitch.</summary>
    public float EndFrequency { get; set; }
    public SweepShape Sweep { get; set; } = SweepShape.Exponential;
    /// <summary>Seconds the sweep takes; 0 sweeps over the whole tone.</summary>
    public float SweepTime { get; set; }

    /// <summary>After this many seconds the pitch jumps by <see cref="JumpRatio"/> (the two-note "coin" chirp); 0 never.</summary>
    public float JumpTime { get; set; }
    public float JumpRatio { get; set; } = 1f;

    public float VibratoRate { get; set; }
    /// <summary>Vibrato depth in semitones.</summary>
    public float VibratoDepth { get; set; }
    public float TremoloRate { get; set; }
    /// <summary>Tremolo depth in [0, 1].</summary>
    public float TremoloDepth { get; set; }

    /// <summary>Seconds the note is held; the release follows.</summary>
    public float Duration { get; set; } = 0.2f;
    public Adsr Envelope { get; set; } = new(0.005f, 0.05f, 0.7f, 0.05f);

    public FilterMode Filter { get; set; } = FilterMode.None;
    public float Cutoff { get; set; } = 2000f;
    /// <summary>Cutoff at the end of the tone; 0 keeps it.</summary>
    public float EndCutoff { get; set; }
    public float Resonance { get; set; } = 0.707f;

    /// <summary>Tanh drive; 0 is clean.</summary>
    public float Drive { get; set; }
    /// <summary>Bit depth of a crushed tone; 0 is clean.</summary>
    public int CrushBits { get; set; }

    public float Gain { get; set; } = 1f;
    public uint Seed { get; set; } = 1;

    /// <summary>Seconds of sound the tone makes: held time plus release.</summary>
    public float Length => Envelope.Length(Duration);

    public Tone Clone() => (Tone)MemberwiseClone();

    /// <summary>Adds the tone into a buffer from a sample offset (what falls past the end is dropped).</summary>
    public void RenderInto(Span<float> destination, int sampleRate, int offset = 0, float gain = 1f)
    {
        int total = (int)MathF.Ceiling(Length * sampleRate);
        int start = Math.Max(0, offset);
        int end = Math.Min(destination.Length, offset + total);
        if (end <= start) return;

        var osc = new Oscillator(Waveform, Seed, Duty);
        var filter = new StateVariableFilter(Filter, Cutoff, Resonance, sampleRate);
        float dt = 1f / sampleRate;
        float sweepTime = SweepTime > 0f ? SweepTime : Length;
        bool sweeps = EndFrequency > 0f && EndFrequency != Frequency;
        bool cutoffSweeps = Filter != FilterMode.None && EndCutoff > 0f && EndCutoff != Cutoff;
        float driveNorm = Drive > 0f ? 1f / MathF.Tanh(Drive) : 1f;
        float crushLevels = CrushBits > 0 ? MathF.Pow(2f, Math.Clamp(CrushBits, 1, 24) - 1) : 0f;
        float g = Gain * gain;
        var env = new AdsrCursor(Envelope, sampleRate, Duration);
        for (int skip = 0; skip < start - offset; skip++) env.Next();

        for (int n = start - offset, i = start; i < end; n++, i++)
        {
            float t = n * dt;
            float f = Frequency;
            if (sweeps)
            {
                float x = Math.Min(1f, t / sweepTime);
                f = Sweep == SweepShape.Linear
                    ? Frequency + (EndFrequency - Frequency) * x
                    : Frequency * MathF.Pow(EndFrequency / Frequency, x);
            }
            if (JumpTime > 0f && t >= JumpTime) f *= JumpRatio;
            if (VibratoDepth != 0f && VibratoRate > 0f)
                f *= FastMath.Semitones(VibratoDepth * FastMath.SinCycles(VibratoRate * t));

            float s = osc.Next(f, sampleRate);
            if (Filter != FilterMode.None)
            {
                // Retuning costs a tangent; every 32 samples is smooth enough for a sweep.
                if (cutoffSweeps && (n & 31) == 0)
                {
                    float x = Math.Min(1f, t / Length);
                    filter.Set(Cutoff * MathF.Pow(EndCutoff / Cutoff, x), Resonance, sampleRate);
                }
                s = filter.Process(s);
            }
            if (Drive > 0f) s = MathF.Tanh(s * Drive) * driveNorm;
            if (crushLevels > 0f) s = MathF.Round(s * crushLevels) / crushLevels;
            float level = env.Next();
            if (TremoloDepth > 0f) level *= 1f - Math.Clamp(TremoloDepth, 0f, 1f) * (0.5f + 0.5f * FastMath.SinCycles(TremoloRate * t));
            destination[i] += s * level * g;
        }
    }
}
