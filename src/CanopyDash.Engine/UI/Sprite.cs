/*
 * Draws the widget in window pixels, painting a visible border as a full-size rectangle with the
 * fill inset on top of it, and otherwise the fill alone.
 */
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.UI;

/// <summary>A filled rectangle with rounded corners and an optional border.</summary>
public sealed class Sprite : Widget
{
    /// <summary>Corner radius in interface units.</summary>
    public float CornerRadius { get; set; }
    public Color BorderColor { get; set; } = Color.Clear;
    /// <summary>Border width in interface units; 0 draws none.</summary>
    public float BorderWidth { get; set; }

    protected internal override void Draw(in UIDrawContext c)
    {
        float s = MathF.Min(c.Scale.X, c.Scale.Y);
        // Capped at half the shorter side: a 40 by 20 pixel rectangle with a scaled radius of 15
        // gets 10.
        float radius = MathF.Min(CornerRadius * s, MathF.Min(c.Width, c.Height) * 0.5f);
        var fill = c.Fade(Color);
        float border = BorderWidth * s;
        if (border > 0f && BorderColor.A > 0f)
        {
            var edge = c.Fade(BorderColor);
            if (edge.A > 0f) c.Device.DrawRect(c.X, c.Y, c.Width, c.Height, edge, radius);
            // A border of half a side or more leaves nothing inside, so only the edge colour
            // shows.
            float w = c.Width - 2f * border, h = c.Height - 2f * border;
            // Less the border, the inner corners stay concentric with the outer ones: radius 12
            // and border 4 give 8.
            if (w > 0f && h > 0f && fill.A > 0f)
                c.Device.DrawRect(c.X + border, c.Y + border, w, h, fill, MathF.Max(0f, radius - border));
            return;
        }
        if (fill.A > 0f) c.Device.DrawRect(c.X, c.Y, c.Width, c.Height, fill, radius);
    }
}
