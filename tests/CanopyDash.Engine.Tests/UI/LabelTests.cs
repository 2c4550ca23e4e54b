using System.Globalization;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.UI;
using Xunit;

namespace CanopyDash.Engine.Tests.UI;

public sealed class LabelTests
{
    private static (UIFixture, Label) Make(string text, Action<Label>? setup = null)
    {
        Label label = null!;
        var f = UIFixture.Build((s, root) =>
        {
            label = s.CreateObject("Label", root).AddComponent<Label>();
            label.Text = text;
            label.FontSize = 20f;
            label.Color = new Color(1f, 1f, 1f, 0.5f);
            setup?.Invoke(label);
        });
        return (f, label);
    }

    [Fact]
    public void DrawsEachColourRunInItsColourNextToTheLast()
    {
        var (f, _) = Make("ab[FF0000]cd[-]e");
        f.Draw();
        var texts = f.Device.Texts;
        Assert.Equal(new[] { "ab", "cd", "e" }, texts.Select(t => t.Text));
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), texts[1].Color);   // mark-up colour keeps the label's alpha
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), texts[2].Color);
        // The fake measures 10 px per character at size 20: runs follow each other on one baseline.
        Assert.Equal(texts[0].X + 20f, texts[1].X, 3);
        Assert.Equal(texts[1].X + 20f, texts[2].X, 3);
        Assert.All(texts, t => Assert.Equal(texts[0].Y, t.Y));
        // Five characters of 10 px, centred on the screen centre.
        Assert.Equal(640f - 25f, texts[0].X, 3);
    }

    [Fact]
    public void ChangedTextDrawsItsNewRuns()
    {
        // Redrawing an unchanged text allocates nothing: LabelAllocationTests.
        var (f, label) = Make("[00FF00]score[-] 10");
        f.Draw();
        Assert.Equal(" 10", f.Device.Texts[1].Text);

        label.Text = "[00FF00]score[-] 11";
        f.Draw();
        Assert.Equal(" 11", f.Device.Texts[1].Text);
    }

    [Fact]
    public void NumbersDrawTheirDigitsAndReadBackAsText()
    {
        var (f, label) = Make("0");
        foreach (long n in new[] { 0L, 12_345_678L, -42L, long.MinValue })
        {
            label.SetNumber(n);
            f.Draw();
            string digits = n.ToString(CultureInfo.InvariantCulture);
            Assert.Equal(digits, Assert.Single(f.Device.Texts).Text);
            Assert.Equal(digits, label.Text);
            Assert.Equal(digits.Length * 10f, label.PrintedSize.X, 3);
        }

        // A text replaces the number with its mark-up; the same number shown again comes back.
        label.Text = "[FF0000]done";
        f.Draw();
        Assert.Equal(("done", new Color(1f, 0f, 0f, 0.5f)), (Assert.Single(f.Device.Texts).Text, f.Device.Texts[0].Color));
        label.SetNumber(long.MinValue);
        f.Draw();
        Assert.Equal("-9223372036854775808", Assert.Single(f.Device.Texts).Text);

        // A copy shows the number of its original.
        label.SetNumber(98_765);
        var copy = f.Scene.Instantiate(label.GameObject, label.Transform.Parent).GetComponent<Label>()!;
        Assert.Equal("98765", copy.Text);
        Assert.Equal("98765", copy.Runs.Single().Text);
    }

    [Theory]
    [InlineData(TextAlignment.Left, 0f, 0f)]
    [InlineData(TextAlignment.Center, 10f, 20f)]
    [InlineData(TextAlignment.Right, 20f, 40f)]
    public void WrapsWordsAndAlignsLinesInTheBlock(TextAlignment alignment, float shiftOfWideLine, float shiftOfNarrowLine)
    {
        // 10 units per character: "aaaa bb" (70) and "bb cccc" (70) exceed 60, so each word gets its own line.
        var (f, label) = Make("aaaa bb cccc", l => { l.MaxWidth = 60f; l.Alignment = alignment; l.Pivot = new(0f, 1f); });
        f.Draw();
        var texts = f.Device.Texts;
        Assert.Equal(new[] { "aaaa", "bb", "cccc" }, texts.Select(t => t.Text));
        Assert.Equal(3, label.LineCount);
        // Top-left pivot at the origin: the block starts at the screen centre.
        Assert.Equal(640f + shiftOfWideLine, texts[0].X, 3);
        Assert.Equal(640f + shiftOfNarrowLine, texts[1].X, 3);
        Assert.Equal(20f * label.LineSpacing, texts[1].Y - texts[0].Y, 3);
        Assert.Equal(20f * label.LineSpacing, texts[2].Y - texts[1].Y, 3);
        Assert.True(texts[0].Y >= 360f, "the first line hangs below the top edge at the origin");
    }

    [Fact]
    public void ShadowDrawsAnOffsetCopyFirst()
    {
        var (f, _) = Make("hi", l => { l.Effect = LabelEffect.Shadow; l.EffectColor = Color.Black; l.EffectDistance = 2f; });
        f.Draw();
        var texts = f.Device.Texts;
        Assert.Equal(2, texts.Count);
        Assert.Equal(Color.Black.WithAlpha(0.5f), texts[0].Color);
        Assert.Equal(texts[1].X + 2f, texts[0].X, 3);
        Assert.Equal(texts[1].Y + 2f, texts[0].Y, 3); // below in pixels
    }
}
