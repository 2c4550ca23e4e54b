using System.Text;
using CanopyDash.Engine.Scenes;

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
        runs.Clear();
        if (string.IsNullOrEmpty(text)) return;
        var stack = new List<Color>();
        var current = new StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '[')
            {
                int close = text.IndexOf(']', i + 1);
                if (close > i)
                {
                    ReadOnlySpan<char> inner = text.AsSpan(i + 1, close - i - 1);
                    if (inner is "-")
                    {
                        // Nothing to return from: drop the tag without splitting the run.
                        if (stack.Count > 0)
                        {
                            Flush(runs, current, stack);
                            stack.RemoveAt(stack.Count - 1);
                        }
                        i = close + 1;
                        continue;
                    }
                    if (Color.TryParseHex(inner, out var color))
                    {
                        Flush(runs, current, stack);
                        stack.Add(color);
                        i = close + 1;
                        continue;
                    }
                }
            }
            current.Append(ch);
            i++;
        }
        Flush(runs, current, stack);
    }

    /// <summary>The text without its mark-up.</summary>
    public static string Strip(string text)
    {
        var runs = new List<MarkupRun>();
        Parse(text, runs);
        var sb = new StringBuilder();
        foreach (var r in runs) sb.Append(r.Text);
        return sb.ToString();
    }

    private static void Flush(List<MarkupRun> runs, StringBuilder current, List<Color> stack)
    {
        if (current.Length == 0) return;
        runs.Add(new MarkupRun(current.ToString(), stack.Count > 0 ? stack[^1] : null));
        current.Clear();
    }
}
