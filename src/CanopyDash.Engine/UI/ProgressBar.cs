using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.UI;

/// <summary>A rounded bar filled from the left by <see cref="Value"/> (0 to 1). <see cref="Widget.Color"/> tints both parts.</summary>
public sealed class ProgressBar : Widget
{
    private float value;

    public ProgressBar()
    {
        Width = 400f;
        Height = 24f;
    }

    public float Value
    {
        get => value;
        set => this.value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public Color BackgroundColor { get; set; } = new(0f, 0f, 0f, 0.5f);
    public Color ForegroundColor { get; set; } = new(0.3f, 0.85f, 0.35f);
    /// <summary>Corner radius in interface units (clamped to half the height).</summary>
    public float CornerRadius { get; set; } = 12f;
    /// <summary>Gap between the background's edge and the fill, in interface units.</summary>
    public float Padding { get; set; } = 3f;

    protected internal override void Draw(in UIDrawContext c)
    {
        float s = MathF.Min(c.Scale.X, c.Scale.Y);
        float radius = MathF.Min(CornerRadius * s, MathF.Min(c.Width, c.Height) * 0.5f);
        var back = c.Fade(BackgroundColor * Color);
        if (back.A > 0f) c.Device.DrawRect(c.X, c.Y, c.Width, c.Height, back, radius);
        float pad = Padding * s;
        float fullWidth = c.Width - 2f * pad, height = c.Height - 2f * pad;
        float width = fullWidth * value;
        var fill = c.Fade(ForegroundColor * Color);
        if (width <= 0f || height <= 0f || fill.A <= 0f) return;
        float inner = MathF.Max(0f, radius - pad);
        c.Device.DrawRect(c.X + pad, c.Y + pad, width, height, fill, MathF.Min(inner, MathF.Min(width, height) * 0.5f));
    }
}
