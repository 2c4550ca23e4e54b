namespace CanopyDash.Engine.UI;

/// <summary>The point of the screen an anchored object keeps to.</summary>
public enum AnchorSide
{
    Center,
    TopLeft,
    Top,
    TopRight,
    Left,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}
