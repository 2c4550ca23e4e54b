/*
 * Feeds marked-up strings to Markup.Parse, which fills a list with text runs and their optional
 * colours. The theory flattens that list through Describe and Hex and compares one string per
 * case; because Hex leaves alpha out, eight-digit colours get a test of their own.
 */
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.UI;
using Xunit;

namespace CanopyDash.Engine.Tests.UI;

public sealed class MarkupTests
{
    // Runs written as "text|RRGGBB" ("text|" for the label's own colour), separated by ';'.
    [Theory]
    [InlineData("plain", "plain|")]
    [InlineData("[FF0000]red[-] base", "red|FF0000; base|")]
    [InlineData("a[FF0000]b[00FF00]c[-]d[-]e", "a|;b|FF0000;c|00FF00;d|FF0000;e|")]
    [InlineData("[b]x[ZZZZZZ]y[]", "[b]x[ZZZZZZ]y[]|")]
    [InlineData("[-]a[-]b", "ab|")]
    [InlineData("x[FF0000", "x[FF0000|")]
    [InlineData("[FF0000][-]", "")]
    [InlineData("[12345]n[1234567]", "[12345]n[1234567]|")]
    public void ParsesColourRuns(string text, string expected)
    {
        var runs = new List<MarkupRun>();
        Markup.Parse(text, runs);
        Assert.Equal(expected, Describe(runs));
    }

    [Fact]
    public void EightDigitColoursCarryAlpha()
    {
        var runs = new List<MarkupRun>();
        Markup.Parse("[00FF0080]half", runs);
        // Hex 80 is 128, so the alpha is 128 / 255, about 0.502.
        Assert.Equal(128 / 255f, runs[0].Color!.Value.A, 3);
    }

    private static string Describe(List<MarkupRun> runs) =>
        string.Join(";", runs.Select(r => r.Text + "|" + (r.Color is Color c ? Hex(c) : "")));

    /// <summary>
    /// Rounds before the cast, since a channel times 255 may land just under a whole number and
    /// truncation would then print one less.
    /// </summary>
    private static string Hex(Color c) =>
        $"{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}";
}
