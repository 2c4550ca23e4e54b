/*
 * Measures widgets as rectangles in the root's own units, so that tests can compare widgets whose
 * parents are scaled differently.
 */
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.UI;

namespace CanopyDash.Game.Tests.UI;

/// <summary>Where a widget stands, in interface units about the root's centre.</summary>
internal readonly record struct InterfaceBox(float Left, float Bottom, float Right, float Top)
{
    public static InterfaceBox Of(UIRoot root, GameObject go)
    {
        var widget = go.GetComponent<Widget>()!;
        // A label counts by the text it prints, not by its set width and height.
        System.Numerics.Vector2 size = widget is Label label ? label.PrintedSize : new(widget.Width, widget.Height);
        // A width of 100 at half the root's scale becomes 50; with a centred pivot at X 0 it spans
        // -25 to 25.
        size *= go.Transform.LossyScale.X / root.Transform.LossyScale.X;
        var p = root.Transform.InverseTransformPoint(go.Transform.Position);
        float left = p.X - widget.Pivot.X * size.X, bottom = p.Y - widget.Pivot.Y * size.Y;
        return new InterfaceBox(left, bottom, left + size.X, bottom + size.Y);
    }

    /// <summary>
    /// Strict comparisons, so boxes that only share an edge do not overlap.
    /// </summary>
    public bool Overlaps(InterfaceBox b) => Left < b.Right && b.Left < Right && Bottom < b.Top && b.Bottom < Top;

    public override string ToString() => $"({Left:0}, {Bottom:0})-({Right:0}, {Top:0})";
}
