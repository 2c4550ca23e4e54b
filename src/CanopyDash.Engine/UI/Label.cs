using System.Globalization;
using System.Numerics;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.UI;

/// <summary>
/// Text with colour mark-up, optional word wrap and alignment. The text is parsed and laid out only
/// when it (or the font size, wrap width or window scale) changes, into buffers the label keeps, and
/// drawn as ranges of them: neither a new text nor a new number (<see cref="SetNumber"/>) allocates
/// once the buffers fit. The widget's rectangle is the text block: as wide as <see cref="MaxWidth"/>
/// when wrapping, otherwise as wide as the longest line.
/// </summary>
public sealed class Label : Widget
{
    private struct Piece
    {
        public int Start, Length;
        public Color? Color;
        public int Line;
        public float X;
    }

    private readonly record struct Line(int Start, int End);

    // Width of a character relative to the font size when no device can measure (headless runs).
    private const float EstimatedCharWidth = 0.55f;

    // Longest decimal text of a long: "-9223372036854775808".
    private const int MaxDigits = 20;

    private string text = "";
    // While a number is shown, the text is made from it only when asked for.
    private bool showsNumber;
    private long number;

    [NonSerialized] private readonly MarkupText parsed = new();
    [NonSerialized] private readonly char[] digits = new char[MaxDigits];
    [NonSerialized] private readonly List<MarkupRun> runs = new();
    [NonSerialized] private readonly List<Piece> pieces = new();
    [NonSerialized] private readonly List<Line> lines = new();
    [NonSerialized] private readonly List<float> lineWidths = new();
    [NonSerialized] private string? numberText;
    [NonSerialized] private bool parseValid, runsValid;
    [NonSerialized] private bool parsedMarkup;
    [NonSerialized] private bool layoutValid;
    [NonSerialized] private float layoutFontSize, layoutMaxWidth, layoutScale, layoutTextScale, layoutShrinkWidth, layoutMaxHeight;
    // The size the text is laid out and drawn at: the font size times the root's text scale, shrunk to fit.
    [NonSerialized] private float size = 28f;
    [NonSerialized] private IRenderDevice? layoutDevice;
    [NonSerialized] private Vector2 printedSize;
    [NonSerialized] private float widestLine;
    [NonSerialized] private bool layoutBalance;
    // The width lines wrap at: MaxWidth, or less for balanced lines.
    [NonSerialized] private float wrapWidth;

    public Label()
    {
        Width = 0f;
        Height = 0f;
    }

    public string Text
    {
        get => showsNumber ? numberText ??= number.ToString(CultureInfo.InvariantCulture) : text;
        set
        {
            value ??= "";
            if (showsNumber || !string.Equals(text, value, StringComparison.Ordinal)) parseValid = false;
            text = value;
            showsNumber = false;
            numberText = null;
        }
    }

    /// <summary>Shows a whole number in invariant decimal digits without making a string of it.</summary>
    public void SetNumber(long value)
    {
        if (showsNumber && number == value) return;
        showsNumber = true;
        number = value;
        numberText = null;
        text = "";
        parseValid = false;
    }

    /// <summary>Font size in interface units (before the root's <see cref="UIRoot.TextScale"/>).</summary>
    public float FontSize { get; set; } = 28f;

    /// <summary>Grows with the root's <see cref="UIRoot.TextScale"/> (the player's text size); on by default.</summary>
    public bool ScalesWithText { get; set; } = true;

    /// <summary>
    /// A line wider than this (interface units) makes the whole label smaller until it fits, so that a
    /// caption never leaves its button whatever the text size; 0 never shrinks. Not for wrapped labels.
    /// </summary>
    public float ShrinkWidth { get; set; }

    /// <summary>A wrapped text block taller than this (interface units) is set smaller until it fits; 0 never shrinks.</summary>
    public float MaxHeight { get; set; }

    /// <summary>The size the text is drawn at: <see cref="FontSize"/> times the text scale, shrunk to fit.</summary>
    public float DrawnFontSize
    {
        get
        {
            EnsureLayout(FindRoot());
            return size;
        }
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Wraps words onto new lines beyond this width (interface units); 0 never wraps.</summary>
    public float MaxWidth { get; set; }

    /// <summary>
    /// Wrapped lines are made as even as the same number of lines allows, instead of filling each line
    /// and leaving the last word alone ("Are you sure you want to quit the / game?").
    /// </summary>
    public bool BalanceLines { get; set; }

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
            if (!runsValid) parsed.CopyRuns(runs);
            runsValid = true;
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
        size * 0.25f + (Effect != LabelEffect.None && EffectColor.A > 0f ? MathF.Abs(EffectDistance) : 0f);

    protected internal override void Draw(in UIDrawContext c)
    {
        EnsureLayout(c.Root);
        if (pieces.Count == 0) return;
        float pixelSize = size * c.Scale.Y;
        if (pixelSize <= 0f) return;
        float lineHeight = size * LineSpacing;
        float blockWidth = printedSize.X;
        float offsetY = (lineHeight - size) * 0.5f;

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
            c.Device.DrawText(parsed.Visible.Slice(p.Start, p.Length), x, y, pixelSize, color);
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
        if (parseValid && parsedMarkup == SupportMarkup) return;
        parseValid = true;
        parsedMarkup = SupportMarkup;
        if (showsNumber)
        {
            number.TryFormat(digits, out int count, default, CultureInfo.InvariantCulture);
            parsed.Parse(digits.AsSpan(0, count), markup: false);
        }
        else parsed.Parse(text, SupportMarkup);
        runsValid = false;
        layoutValid = false;
    }

    private void EnsureLayout(UIRoot? root)
    {
        EnsureParsed();
        float scale = root?.Scale ?? 1f;
        IRenderDevice? device = root?.Device;
        float textScale = ScalesWithText && root != null ? root.TextScale : 1f;
        if (layoutValid && layoutFontSize == FontSize && layoutMaxWidth == MaxWidth && layoutBalance == BalanceLines && layoutScale == scale && ReferenceEquals(layoutDevice, device)
            && layoutTextScale == textScale && layoutShrinkWidth == ShrinkWidth && layoutMaxHeight == MaxHeight)
            return;
        layoutValid = true;
        layoutFontSize = FontSize;
        layoutMaxWidth = MaxWidth;
        layoutBalance = BalanceLines;
        layoutScale = scale;
        layoutDevice = device;
        layoutTextScale = textScale;
        layoutShrinkWidth = ShrinkWidth;
        layoutMaxHeight = MaxHeight;
        size = FontSize * textScale;
        Layout(device, scale);
        if (ShrinkWidth > 0f && MaxWidth <= 0f && widestLine > ShrinkWidth && widestLine > 0f)
        {
            // Widths follow the size closely; a second pass mends what the font's rounding left.
            for (int pass = 0; pass < 3 && widestLine > ShrinkWidth; pass++)
            {
                size *= ShrinkWidth / widestLine * (pass == 0 ? 1f : 0.97f);
                Layout(device, scale);
            }
        }
        for (int pass = 0; MaxHeight > 0f && printedSize.Y > MaxHeight && pass < 12; pass++)
        {
            size *= 0.92f;
            Layout(device, scale);
        }
    }

    private float Measure(IRenderDevice? device, float scale, int start, int end)
    {
        if (end <= start) return 0f;
        if (device == null || scale <= 0f) return (end - start) * size * EstimatedCharWidth;
        return device.MeasureText(parsed.Visible.Slice(start, end - start), size * scale).X / scale;
    }

    private void Layout(IRenderDevice? device, float scale)
    {
        wrapWidth = MaxWidth;
        LayoutAt(device, scale);
        if (!BalanceLines || MaxWidth <= 0f || lines.Count < 2) return;
        // The narrowest wrap that keeps the number of lines: a few halvings of the range suffice.
        int count = lines.Count;
        float low = widestLine / count, high = MaxWidth;
        for (int i = 0; i < 8 && high - low > 1f; i++)
        {
            wrapWidth = (low + high) * 0.5f;
            LayoutAt(device, scale);
            if (lines.Count > count) low = wrapWidth;
            else high = wrapWidth;
        }
        wrapWidth = high;
        LayoutAt(device, scale);
    }

    private void LayoutAt(IRenderDevice? device, float scale)
    {
        pieces.Clear();
        lineWidths.Clear();
        lines.Clear();
        ReadOnlySpan<char> v = parsed.Visible;
        int paragraphStart = 0;
        while (paragraphStart <= v.Length)
        {
            int paragraphEnd = v[paragraphStart..].IndexOf('\n');
            paragraphEnd = paragraphEnd < 0 ? v.Length : paragraphStart + paragraphEnd;
            WrapParagraph(device, scale, paragraphStart, paragraphEnd);
            paragraphStart = paragraphEnd + 1;
        }
        if (v.Length == 0) lines.Clear();

        var runList = parsed.Runs;
        float widest = 0f;
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            float x = 0f;
            for (int r = 0; r < runList.Count; r++)
            {
                var run = runList[r];
                int s = Math.Max(line.Start, run.Start), e = Math.Min(line.End, run.End);
                if (e <= s) continue;
                float w = Measure(device, scale, s, e);
                pieces.Add(new Piece { Start = s, Length = e - s, Color = run.Color, Line = li, X = x });
                x += w;
            }
            lineWidths.Add(x);
            widest = MathF.Max(widest, x);
        }
        float width = MaxWidth > 0f ? MathF.Max(MaxWidth, 0f) : widest;
        widestLine = widest;
        printedSize = new Vector2(width, lines.Count * size * LineSpacing);
    }

    private void WrapParagraph(IRenderDevice? device, float scale, int start, int end)
    {
        ReadOnlySpan<char> v = parsed.Visible;
        if (MaxWidth <= 0f)
        {
            lines.Add(new Line(start, end));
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
            if (hasWord && Measure(device, scale, lineStart, wordEnd) > wrapWidth)
            {
                lines.Add(new Line(lineStart, cursor));
                lineStart = wordStart;
            }
            hasWord = true;
            cursor = wordEnd;
        }
        lines.Add(new Line(lineStart, cursor));
    }
}
