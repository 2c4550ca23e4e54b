using System.Numerics;

namespace CanopyDash.Engine.UI;

/// <summary>
/// Keeps its object at a side or corner of the screen plus an offset in interface units, so that a
/// HUD stays in the corners whatever the window's aspect. Applied by the interface root before it
/// hit-tests and before it draws.
/// </summary>
public sealed class Anchor : Scenes.Behaviour
{
    public Anchor() => interfaceRole = UIRoot.RoleAnchor;

    public AnchorSide Side { get; set; } = AnchorSide.Center;
    public Vector2 Offset { get; set; }

    internal void Apply(UIRoot root)
    {
        float hx = root.InterfaceWidth * 0.5f, hy = root.ManualHeight * 0.5f;
        Vector2 corner = Side switch
        {
            AnchorSide.TopLeft => new(-hx, hy),
            AnchorSide.Top => new(0f, hy),
            AnchorSide.TopRight => new(hx, hy),
            AnchorSide.Left => new(-hx, 0f),
            AnchorSide.Right => new(hx, 0f),
            AnchorSide.BottomLeft => new(-hx, -hy),
            AnchorSide.Bottom => new(0f, -hy),
            AnchorSide.BottomRight => new(hx, -hy),
            _ => Vector2.Zero,
        };
        Vector2 local = corner + Offset;
        var t = Transform;
        ref readonly var rootInverse = ref root.RootInverse;
        Vector3 position = t.Position;
        Vector3 world = Vector3.Transform(new Vector3(local, Vector3.Transform(position, rootInverse).Z), root.Transform.WorldMatrix);
        if (Vector3.DistanceSquared(world, position) > 1e-8f) t.Position = world;
    }
}
