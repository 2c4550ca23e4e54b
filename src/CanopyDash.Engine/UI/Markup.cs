namespace CanopyDash.Engine.UI;

/// <summary>
/// Colour mark-up of labels: "[RRGGBB]" (or "[RRGGBBAA]") starts a colour, "[-]" returns to the
/// colour before it. Brackets that are neither are ordinary text; a "[-]" with nothing to return
/// from is dropped.
/// </summary>
public static class Markup
{
    /// <summary>Splits text into coloured runs (replacing the list's contents). Empty runs are not emitted.</summary>
    public static void Parse(string text, List<MarkupRun> runs)
    {
        var parsed = new MarkupText();
        parsed.Parse(text, markup: true);
        parsed.CopyRuns(runs);
    }

    /// <summary>The text without its mark-up.</summary>
    public static string Strip(string text)
    {
        var parsed = new MarkupText();
        parsed.Parse(text, markup: true);
        return new string(parsed.Visible);
    }
}
