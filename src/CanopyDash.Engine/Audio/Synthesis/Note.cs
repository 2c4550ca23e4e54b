namespace CanopyDash.Engine.Audio.Synthesis;

/// <summary>Notes by name ("C4", "F#3", "Bb2") or MIDI number (60 is middle C, 69 is A 440 Hz).</summary>
public static class Note
{
    private static readonly int[] letterOffsets = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G

    public static float Frequency(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    public static float Frequency(string name) => Frequency(Parse(name));

    public static int Parse(string name) =>
        TryParse(name, out int midi) ? midi : throw new FormatException($"'{name}' is not a note name or MIDI number.");

    /// <summary>A letter, any number of '#' or 'b', an octave (-1 to 9); or a plain MIDI number 0 to 127.</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out int midi)
    {
        midi = 0;
        text = text.Trim();
        if (text.IsEmpty) return false;
        if (char.IsAsciiDigit(text[0]))
            return int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out midi)
                && midi is >= 0 and <= 127;
        char letter = char.ToUpperInvariant(text[0]);
        if (letter is < 'A' or > 'G') return false;
        int semitone = letterOffsets[letter - 'A'];
        int i = 1;
        for (; i < text.Length && (text[i] == '#' || text[i] == 'b'); i++) semitone += text[i] == '#' ? 1 : -1;
        if (!int.TryParse(text[i..], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int octave)
            || octave is < -1 or > 9)
            return false;
        midi = (octave + 1) * 12 + semitone;
        return midi is >= 0 and <= 127;
    }
}
