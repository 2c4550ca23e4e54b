using CanopyDash.Engine.UI;
using Xunit;

namespace CanopyDash.Engine.Tests.UI;

/// <summary>
/// The root's text scale, and the ways a label keeps to its box: shrinking to a width or a height, and
/// wrapping into even lines. The fake device measures 0.5 of the size per character.
/// </summary>
public sealed class LabelFittingTests
{
    private static (UIFixture, Label) Make(string text, float size, Action<Label>? setup = null)
    {
        Label label = null!;
        var f = UIFixture.Build((s, root) =>
        {
            label = s.CreateObject("Label", root).AddComponent<Label>();
            label.Text = text;
            label.FontSize = size;
            setup?.Invoke(label);
        });
        return (f, label);
    }

    [Fact]
    public void The_text_scale_grows_every_label_except_one_that_opts_out()
    {
        var (f, label) = Make("PLAY", 20f);
        f.Root.TextScale = 1.25f;
        f.Draw();
        Assert.Equal(25f, f.Device.Texts[0].Size, 3);
        Assert.Equal(25f, label.DrawnFontSize, 3);
        label.ScalesWithText = false;
        f.Draw();
        Assert.Equal(20f, label.DrawnFontSize, 3);
        f.Root.TextScale = float.NaN; // nonsense reads as normal
        Assert.Equal(1f, f.Root.TextScale);
    }

    [Fact]
    public void A_line_wider_than_its_shrink_width_is_set_smaller_to_fit_it()
    {
        // 10 characters at 20: 100 units; at 1.25 they would be 125.
        var (f, label) = Make("ABCDEFGHIJ", 20f, l => l.ShrinkWidth = 110f);
        f.Draw();
        Assert.Equal(20f, label.DrawnFontSize, 3); // fits: unchanged
        f.Root.TextScale = 1.25f;
        f.Draw();
        Assert.InRange(label.PrintedSize.X, 100f, 110f);
        Assert.InRange(label.DrawnFontSize, 20f, 22f);
    }

    [Fact]
    public void A_wrapped_block_taller_than_its_max_height_is_set_smaller()
    {
        var (f, label) = Make("one two three four five six seven eight nine ten", 20f, l =>
        {
            l.MaxWidth = 100f;
            l.MaxHeight = 60f;
        });
        f.Draw();
        Assert.True(label.PrintedSize.Y <= 60f, $"the block is {label.PrintedSize.Y} high");
        Assert.True(label.DrawnFontSize < 20f);
    }

    [Fact]
    public void Balanced_lines_leave_no_word_alone_on_the_last_line()
    {
        // 39 characters at 20: 390 units in a 380-unit box; filled lines would leave "game?" alone.
        const string question = "Are you sure you want to quit the game?";
        var (f, filled) = Make(question, 20f, l => l.MaxWidth = 380f);
        f.Draw();
        Assert.Equal(2, filled.LineCount);
        Assert.Equal("game?", f.Device.Texts[^1].Text.Trim());

        var (g, balanced) = Make(question, 20f, l =>
        {
            l.MaxWidth = 380f;
            l.BalanceLines = true;
        });
        g.Draw();
        Assert.Equal(2, balanced.LineCount);
        var lines = g.Device.Texts.Select(t => t.Text.Trim()).ToList();
        Assert.Equal(2, lines.Count);
        Assert.True(Math.Abs(lines[0].Length - lines[1].Length) <= 6, $"uneven lines: \"{lines[0]}\" / \"{lines[1]}\"");
        // The block keeps its width, so centring is unchanged.
        Assert.Equal(380f, balanced.PrintedSize.X);
    }
}
