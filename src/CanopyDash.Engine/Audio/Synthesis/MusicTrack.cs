namespace CanopyDash.Engine.Audio.Synthesis;

/// <summary>
/// One instrument's part in a loop. Notes come from patterns or one by one.
/// <para>
/// Pattern steps are separated by spaces ('|' bar lines are ignored): a note name or MIDI number
/// ("C4", "F#3", "60"), a chord joined with '+' ("C4+E4+G4"), "." for a rest, "-" to hold the previous
/// note one more step, "x" for a hit at the instrument's own note, "X" for an accented hit and "o" for
/// a ghost hit. A note name ending in '!' is accented. A word made only of x X o . - is read one step
/// per character, so drums can be written "x...x...". A pattern shorter than the loop repeats.
/// </para>
/// </summary>
public sealed class MusicTrack
{
    private readonly List<NoteEvent> notes = new();

    public Instrument Instrument { get; }
    public float Gain { get; set; } = 1f;
    /// <summary>Fraction of its steps a note is held before release, for articulation.</summary>
    public float Gate { get; set; } = 0.9f;
    /// <summary>Semitones added to every note.</summary>
    public int Transpose { get; set; }
    public int LoopSteps { get; }
    public IReadOnlyList<NoteEvent> Notes => notes;

    internal MusicTrack(Instrument instrument, int loopSteps)
    {
        Instrument = instrument;
        LoopSteps = loopSteps;
    }

    public MusicTrack Note(int step, int midi, int lengthSteps = 1, float velocity = 0.85f)
    {
        if (step < 0 || step >= LoopSteps) throw new ArgumentOutOfRangeException(nameof(step), $"Steps run from 0 to {LoopSteps - 1}.");
        notes.Add(new NoteEvent(step, midi, Math.Max(1, lengthSteps), velocity));
        return this;
    }

    public MusicTrack Note(int step, string name, int lengthSteps = 1, float velocity = 0.85f) =>
        Note(step, Synthesis.Note.Parse(name), lengthSteps, velocity);

    /// <summary>Adds a pattern from a step; it repeats to the end of the loop.</summary>
    public MusicTrack Pattern(string pattern, int startStep = 0)
    {
        var steps = ParseSteps(pattern);
        if (steps.Count == 0) throw new FormatException("A pattern needs at least one step.");
        int span = LoopSteps - startStep;
        if (span <= 0 || span % steps.Count != 0)
            throw new ArgumentException($"A pattern of {steps.Count} steps does not repeat evenly over the {span} steps from step {startStep}.");
        for (int rep = 0; rep < span / steps.Count; rep++)
        {
            int baseStep = startStep + rep * steps.Count;
            for (int i = 0; i < steps.Count; i++)
            {
                var (kind, midis, velocity) = steps[i];
                if (kind != StepKind.Notes) continue;
                int length = 1;
                while (i + length < steps.Count && steps[i + length].Kind == StepKind.Hold) length++;
                foreach (int m in midis!) notes.Add(new NoteEvent(baseStep + i, m, length, velocity));
            }
        }
        return this;
    }

    private enum StepKind { Rest, Hold, Notes }

    private List<(StepKind Kind, int[]? Midis, float Velocity)> ParseSteps(string pattern)
    {
        var steps = new List<(StepKind, int[]?, float)>();
        foreach (string word in pattern.Split(new[] { ' ', '\t', '\n', '\r', '|' }, StringSplitOptions.RemoveEmptyEntries))
        {
            if (word.Length > 1 && IsDrumWord(word))
            {
                foreach (char c in word) steps.Add(Single(c.ToString()));
                continue;
            }
            steps.Add(Single(word));
        }
        return steps;
    }

    private static bool IsDrumWord(string word)
    {
        foreach (char c in word)
            if (c is not ('x' or 'X' or 'o' or '.' or '-')) return false;
        return true;
    }

    private (StepKind, int[]?, float) Single(string token)
    {
        switch (token)
        {
            case ".": return (StepKind.Rest, null, 0f);
            case "-": return (StepKind.Hold, null, 0f);
            case "x": return (StepKind.Notes, new[] { Instrument.DefaultNote }, 0.75f);
            case "X": return (StepKind.Notes, new[] { Instrument.DefaultNote }, 1f);
            case "o": return (StepKind.Notes, new[] { Instrument.DefaultNote }, 0.4f);
        }
        float velocity = 0.85f;
        if (token.EndsWith('!'))
        {
            velocity = 1f;
            token = token[..^1];
        }
        var parts = token.Split('+');
        var midis = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!Synthesis.Note.TryParse(parts[i], out midis[i]))
                throw new FormatException($"'{parts[i]}' in a pattern is not a note, a hit, a rest or a hold.");
        return (StepKind.Notes, midis, velocity);
    }
}
