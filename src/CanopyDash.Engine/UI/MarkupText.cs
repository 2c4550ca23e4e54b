using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.UI;

/// <summary>
/// The visible characters of a text and its colour runs as ranges of them (the rules are those of
/// <see cref="Markup"/>). The buffers are kept from one text to the next, so that a label whose text
/// changes parses it without allocating once they have grown to its size.
/// </summary>
internal sealed class MarkupText
{
    /// <summary>Characters [Start, End) of the visible text in one colour; null is the label's own colour.</summary>
    public readonly record struct Run(int Start, int End, Color? Color);

    private readonly List<Run> runs = new();
    private readonly List<Color> stack = new();
    private char[] chars = new char[32];
    private int length;
    private int runStart;

    public ReadOnlySpan<char> Visible => chars.AsSpan(0, length);
    public int Length => length;
    /// <summary>The runs in order; empty runs are not kept.</summary>
    public IReadOnlyList<Run> Runs => runs;

    /// <summary>Replaces the contents with a text; without mark-up brackets are plain characters.</summary>
    public void Parse(ReadOnlySpan<char> text, bool markup)
    {
        runs.Clear();
        stack.Clear();
        length = runStart = 0;
        if (chars.Length < text.Length) chars = new char[Math.Max(text.Length, chars.Length * 2)];
        // Plain text (and every number) is one run in the label's colour.
        if (!markup || text.IndexOf('[') < 0)
        {
            text.CopyTo(chars);
            length = text.Length;
            Flush();
            return;
        }
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '[' && TryTag(text, i, out int next))
            {
                i = next;
                continue;
            }
            chars[length++] = text[i++];
        }
        Flush();
    }

    /// <summary>The runs as strings (replacing the list's contents).</summary>
    public void CopyRuns(List<MarkupRun> into)
    {
        into.Clear();
        foreach (var r in runs) into.Add(new MarkupRun(new string(chars, r.Start, r.End - r.Start), r.Color));
    }

    /// <summary>Reads a colour tag at an opening bracket; false leaves the bracket as text.</summary>
    private bool TryTag(ReadOnlySpan<char> text, int open, out int next)
    {
        next = open;
        int close = text[(open + 1)..].IndexOf(']');
        if (close < 0) return false;
        ReadOnlySpan<char> inner = text.Slice(open + 1, close);
        next = open + close + 2;
        if (inner is "-")
        {
            // Nothing to return from: the tag is dropped without splitting the run.
            if (stack.Count > 0)
            {
                Flush();
                stack.RemoveAt(stack.Count - 1);
            }
            return true;
        }
        if (!Color.TryParseHex(inner, out var color)) return false;
        Flush();
        stack.Add(color);
        return true;
    }

    private void Flush()
    {
        if (length == runStart) return;
        runs.Add(new Run(runStart, length, stack.Count > 0 ? stack[^1] : null));
        runStart = length;
    }
}
