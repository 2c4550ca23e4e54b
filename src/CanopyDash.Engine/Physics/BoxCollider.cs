/*
 * Gives a box its bounds and ray test from one centre and size; trigger overlap tests use only the
 * world bounds, even when the box is turned.
 */
using System.Numerics;

namespace CanopyDash.Engine.Physics;

/// <summary>A box of local size around the local centre.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        // The new version makes the next bounds request recompute instead of returning the cached
        // copy.
        set { size = value; shapeVersion++; }
    }

    internal override ColliderShape Shape => ColliderShape.Box;

    internal override Bounds ComputeBounds() => ShapeMath.BoxBounds(Transform.WorldMatrix, Center, Size);

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        // Two faces per axis.
        Span<HalfSpace> planes = stackalloc HalfSpace[6];
        ShapeMath.BoxPlanes(Center, Size, planes);
        return ShapeMath.RayLocalConvex(Transform.WorldMatrix, origin, direction, maxDistance, planes, out distance, out normal);
    }
}
