using System.Numerics;
using System.Text;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.UI;

/// <summary>
/// Text with colour mark-up, optional word wrap and alignment. The text is parsed and laid out only
/// when it (or the font size, wrap width or window scale) changes; drawing an unchanged label reuses
/// the cached run strings and allocates nothing. The widget's rectangle is the text block: as wide as
/// <see cref="MaxWidth"/> when wrapping, otherwise as wide as the longest line.
/// </summary>
public sealed class Label : Widget
{
    private struct Piece
    {
        public string Text;
        public Color? Color;
        public int Line;
        public float X;
    }

    // Width of a character relative to the font size when no device can measure (headless runs).
    private const float EstimatedCharWidth = 0.55f;

    private string text = "";

    [NonSerialized] private readonly List<MarkupRun> runs = new();
    [NonSerialized] private readonly List<Piece> pieces = new();
    [NonSerialized] private readonly List<float> lineWidths = new();
    [NonSerialized] private string? parsedText;
    [NonSerialized] private bool parsedMarkup;
    [NonSerialized] private string? visible;
    [NonSerialized] private int[]? runStarts;
    [NonSerialized] private bool layoutValid;
    [NonSerialized] private float layoutFontSize, layoutMaxWidth, layoutScale;
    [NonSerialized] private IRenderDevice? layoutDevice;
    [NonSerialized] private Vector2 printedSize;

    public Label()
    {
        Width = 0f;
        Height = 0f;
    }

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>Font size in interface units.</summary>
    public float FontSize { get; set; } = 28f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Wraps words onto new lines beyond this width (interface units); 0 never wraps.</summary>
    public float MaxWidth { get; set; }

    /// <summary>Distance between line tops as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    /// <summary>Colour mark-up is read when set; otherwise brackets are plain text.</summary>
    public bool SupportMarkup { get; set; } = true;

    public LabelEffect Effect { get; set; }
    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.75f);
    /// <summary>Offset of the shadow or outline copies in interface units.</summary>
    public float EffectDistance { get; set; } = 2f;

    /// <summary>The coloured runs of the current text.</summary>
    public IReadOnlyList<MarkupRun> Runs
    {
        get
        {
            EnsureParsed();
            return runs;
        }
    }

    /// <summary>Number of lines after wrapping (measured with the root's device when one has drawn).</summary>
    public int LineCount
    {
        get
        {
            EnsureLayout(FindRoot());
            return lineWidths.Count;
        }
    }

    /// <summary>Size of the text block in interface units.</summary>
    public Vector2 PrintedSize
    {
        get
        {
            EnsureLayout(FindRoot());
            return printedSize;
        }
    }

    protected internal override Vector2 GetSize(UIRoot? root)
    {
        EnsureLayout(root);
        return printedSize;
    }

    // Glyphs may overhang the advance widths the rectangle is measured from; effects draw offset copies.
    protected internal override float DrawMargin =>
        FontSize * 0.25f + (Effect != LabelEffect.None && EffectColor.A > 0f ? MathF.Abs(EffectDistance) : 0f);

    protected internal override void Draw(in UIDrawContext c)
    {
        EnsureLayout(c.Root);
        if (pieces.Count == 0) return;
        float pixelSize = FontSize * c.Scale.Y;
        if (pixelSize <= 0f) return;
        float lineHeight = FontSize * LineSpacing;
        float blockWidth = printedSize.X;
        float offsetY = (lineHeight - FontSize) * 0.5f;

        if (Effect != LabelEffect.None && EffectColor.A > 0f)
        {
            float dx = EffectDistance * c.Scale.X, dy = EffectDistance * c.Scale.Y;
            if (Effect == LabelEffect.Shadow) DrawPieces(c, dx, dy, pixelSize, lineHeight, offsetY, blockWidth, EffectColor);
            else
            {
                DrawPieces(c, -dx, -dy, pixelSize, lineHeight, offsetY, blockWidth, EffectColor);
                DrawPieces(c, dx, -dy, pixelSize, lineHeight, offsetY, blockWidth, EffectColor);
                DrawPieces(c, -dx, dy, pixelSize, lineHeight, offsetY, blockWidth, EffectColor);
                DrawPieces(c, dx, dy, pixelSize, lineHeight, offsetY, blockWidth, EffectColor);
            }
        }
        DrawPieces(c, 0f, 0f, pixelSize, lineHeight, offsetY, blockWidth, null);
    }

    private void DrawPieces(in UIDrawContext c, float dx, float dy, float pixelSize, float lineHeight, float offsetY, float blockWidth, Color? overrideColor)
    {
        Color baseColor = Color;
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            float lineWidth = lineWidths[p.Line];
            float align = Alignment switch
            {
                TextAlignment.Left => 0f,
                TextAlignment.Right => blockWidth - lineWidth,
                _ => (blockWidth - lineWidth) * 0.5f,
            };
            Color color;
            if (overrideColor is Color o) color = o.WithAlpha(o.A * baseColor.A);
            else if (p.Color is Color run) color = run.WithAlpha(run.A * baseColor.A);
            else color = baseColor;
            color = c.Fade(color);
            if (color.A <= 0f) continue;
            float x = c.X + (align + p.X) * c.Scale.X + dx;
            float y = c.Y + (p.Line * lineHeight + offsetY) * c.Scale.Y + dy;
            c.Device.DrawText(p.Text, x, y, pixelSize, color);
        }
    }

    private UIRoot? FindRoot()
    {
        for (var t = Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<UIRoot>() is UIRoot r) return r;
        return null;
    }

    private void EnsureParsed()
    {
        if (parsedText != null && parsedMarkup == SupportMarkup && string.Equals(parsedText, text, StringComparison.Ordinal)) return;
        parsedText = text;
        parsedMarkup = SupportMarkup;
        if (SupportMarkup) Markup.Parse(text, runs);
        else
        {
            runs.Clear();
            if (text.Length > 0) runs.Add(new MarkupRun(text, null));
        }
        var sb = new StringBuilder(text.Length);
        runStarts = new int[runs.Count + 1];
        for (int i = 0; i < runs.Count; i++)
        {
            runStarts[i] = sb.Length;
            sb.Append(runs[i].Text);
        }
        runStarts[runs.Count] = sb.Length;
        visible = sb.ToString();
        layoutValid = false;
    }

    private void EnsureLayout(UIRoot? root)
    {
        EnsureParsed();
        float scale = root?.Scale ?? 1f;
        IRenderDevice? device = root?.Device;
        if (layoutValid && layoutFontSize == FontSize && layoutMaxWidth == MaxWidth && layoutScale == scale && ReferenceEquals(layoutDevice, device))
            return;
        layoutValid = true;
        layoutFontSize = FontSize;
        layoutMaxWidth = MaxWidth;
        layoutScale = scale;
        layoutDevice = device;
        Layout(device, scale);
    }

    private float Measure(IRenderDevice? device, float scale, int start, int end)
    {
        if (end <= start) return 0f;
        if (device == null || scale <= 0f) return (end - start) * FontSize * EstimatedCharWidth;
        return device.MeasureText(visible!.Substring(start, end - start), FontSize * scale).X / scale;
    }

    private void Layout(IRenderDevice? device, float scale)
    {
        pieces.Clear();
        lineWidths.Clear();
        string v = visible!;
        var lines = new List<(int Start, int End)>();
        int paragraphStart = 0;
        while (paragraphStart <= v.Length)
        {
            int paragraphEnd = v.IndexOf('\n', paragraphStart);
            if (paragraphEnd < 0) paragraphEnd = v.Length;
            WrapParagraph(device, scale, paragraphStart, paragraphEnd, lines);
            paragraphStart = paragraphEnd + 1;
        }
        if (v.Length == 0) lines.Clear();

        float widest = 0f;
        for (int li = 0; li < lines.Count; li++)
        {
            var (ls, le) = lines[li];
            float x = 0f;
            for (int r = 0; r < runs.Count; r++)
            {
                int s = Math.Max(ls, runStarts![r]), e = Math.Min(le, runStarts[r + 1]);
                if (e <= s) continue;
                float w = Measure(device, scale, s, e);
                pieces.Add(new Piece { Text = v.Substring(s, e - s), Color = runs[r].Color, Line = li, X = x });
                x += w;
            }
            lineWidths.Add(x);
            widest = MathF.Max(widest, x);
        }
        float width = MaxWidth > 0f ? MathF.Max(MaxWidth, 0f) : widest;
        printedSize = new Vector2(width, lines.Count * FontSize * LineSpacing);
    }

    private void WrapParagraph(IRenderDevice? device, float scale, int start, int end, List<(int, int)> lines)
    {
        string v = visible!;
        if (MaxWidth <= 0f)
        {
            lines.Add((start, end));
            return;
        }
        int lineStart = start, cursor = start;
        bool hasWord = false;
        while (cursor < end)
        {
            int wordStart = cursor;
            while (wordStart < end && v[wordStart] == ' ') wordStart++;
            int wordEnd = wordStart;
            while (wordEnd < end && v[wordEnd] != ' ') wordEnd++;
            if (wordStart == wordEnd) break;
            if (hasWord && Measure(device, scale, lineStart, wordEnd) > MaxWidth)
            {
                lines.Add((lineStart, cursor));
                lineStart = wordStart;
            }
            hasWord = true;
            cursor = wordEnd;
        }
        lines.Add((lineStart, cursor));
    }
}
