using System.Numerics;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.UI;

/// <summary>
/// What a widget needs to draw itself: the device, its rectangle in window pixels (top-left origin),
/// the pixels per interface unit and its inherited alpha.
/// </summary>
public readonly struct UIDrawContext
{
    public IRenderDevice Device { get; }
    public UIRoot Root { get; }
    public float X { get; }
    public float Y { get; }
    public float Width { get; }
    public float Height { get; }
    /// <summary>Window pixels per interface unit, including the widget's own transform scale.</summary>
    public Vector2 Scale { get; }
    public float Alpha { get; }

    public UIDrawContext(IRenderDevice device, UIRoot root, float x, float y, float width, float height, Vector2 scale, float alpha)
    {
        Device = device;
        Root = root;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        Scale = scale;
        Alpha = alpha;
    }

    public Color Fade(Color color) => color.WithAlpha(color.A * Alpha);
}
