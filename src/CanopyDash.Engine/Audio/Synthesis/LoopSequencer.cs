namespace CanopyDash.Engine.Audio.Synthesis;

/// <summary>
/// A small step sequencer that renders a music loop whose end joins its start without a click. Notes
/// are rendered with their full tails, and the part past the loop end is folded back over the start,
/// exactly what is heard while the loop repeats. Master effects (low-pass, echo, reverb) run in their
/// circular form for the same reason.
/// </summary>
public sealed class LoopSequencer
{
    private readonly List<MusicTrack> tracks = new();

    /// <summary>Beats per minute.</summary>
    public float Tempo { get; }
    public int Steps { get; }
    /// <summary>4 makes a step a sixteenth note.</summary>
    public int StepsPerBeat { get; }
    public int SampleRate { get; }
    /// <summary>Delay of every second step, as a fraction of a step (0.1 to 0.3 grooves).</summary>
    public float Swing { get; set; }
    /// <summary>Master low-pass cutoff in Hz; 0 is none.</summary>
    public float LowPass { get; set; }
    /// <summary>Master echo delay in seconds (a beat fraction grooves); 0 is none.</summary>
    public float EchoDelay { get; set; }
    public float EchoFeedback { get; set; } = 0.3f;
    public float EchoMix { get; set; } = 0.25f;
    /// <summary>Master reverb; null is dry.</summary>
    public Reverb? Reverb { get; set; }
    public float TargetPeak { get; set; } = 0.85f;
    /// <summary>Seed of the noise in drums and the phases of pads.</summary>
    public uint Seed { get; set; } = 1;

    public IReadOnlyList<MusicTrack> Tracks => tracks;

    public LoopSequencer(float tempo, int steps, int stepsPerBeat = 4, int sampleRate = SoundBuffer.DefaultSampleRate)
    {
        if (!(tempo > 0f)) throw new ArgumentOutOfRangeException(nameof(tempo));
        if (steps <= 0) throw new ArgumentOutOfRangeException(nameof(steps));
        if (stepsPerBeat <= 0) throw new ArgumentOutOfRangeException(nameof(stepsPerBeat));
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Tempo = tempo;
        Steps = steps;
        StepsPerBeat = stepsPerBeat;
        SampleRate = sampleRate;
    }

    public double StepSeconds => 60.0 / (Tempo * StepsPerBeat);
    public int LoopSamples => (int)Math.Round(Steps * StepSeconds * SampleRate);
    public float LoopSeconds => (float)LoopSamples / SampleRate;

    public MusicTrack AddTrack(Instrument instrument, float gain = 1f)
    {
        var t = new MusicTrack(instrument, Steps) { Gain = gain };
        tracks.Add(t);
        return t;
    }

    public MusicTrack AddTrack(Instrument instrument, string pattern, float gain = 1f) => AddTrack(instrument, gain).Pattern(pattern);

    /// <summary>Renders the loop: exactly <see cref="LoopSamples"/> samples, normalised, seamless.</summary>
    public float[] Render()
    {
        int loop = LoopSamples;
        double stepSamples = StepSeconds * SampleRate;
        int total = loop;
        foreach (var t in tracks)
            foreach (var n in t.Notes)
                total = Math.Max(total, StartOf(n.Step, stepSamples) + NoteSamples(t, n, stepSamples));

        var buffer = new float[total];
        uint noteIndex = 0;
        foreach (var t in tracks)
            foreach (var n in t.Notes)
            {
                int start = StartOf(n.Step, stepSamples);
                float hold = (float)(n.LengthSteps * StepSeconds * t.Gate);
                t.Instrument.RenderNote(buffer.AsSpan(start), SampleRate, n.Midi + t.Transpose, hold,
                    n.Velocity * t.Gain, Seed * 7919u + noteIndex++);
            }
        Signal.FoldTail(buffer, loop);
        var result = buffer.Length == loop ? buffer : buffer[..loop];

        if (LowPass > 0f) CircularLowPass(result);
        if (EchoDelay > 0f) Effects.Echo(result, SampleRate, EchoDelay, EchoFeedback, EchoMix, circular: true);
        Reverb?.ProcessLoop(result, SampleRate);
        Signal.RemoveDc(result);
        Signal.NormalizePeak(result, TargetPeak);
        return result;
    }

    public AudioClip RenderClip(string name) => AudioClip.FromFloat(name, Render(), SampleRate);

    private int StartOf(int step, double stepSamples) =>
        (int)Math.Round((step + (step % 2 == 1 ? Swing : 0f)) * stepSamples);

    private int NoteSamples(MusicTrack t, NoteEvent n, double stepSamples) =>
        (int)MathF.Ceiling(t.Instrument.NoteLength((float)(n.LengthSteps * StepSeconds * t.Gate)) * SampleRate) + 1;

    // A first pass primes the filter with the loop's end, so the output's start follows its end.
    private void CircularLowPass(float[] samples)
    {
        var lp = new StateVariableFilter(FilterMode.LowPass, LowPass, 0.707f, SampleRate);
        for (int i = 0; i < samples.Length; i++) lp.Process(samples[i]);
        lp.Process(samples);
    }
}
