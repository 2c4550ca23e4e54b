/*
 * Turns the local radius, height and centre into one world capsule, which bounds, ray casts and
 * trigger overlap tests all start from, so the three agree on the shape.
 */
using System.Numerics;

namespace CanopyDash.Engine.Physics;

/// <summary>An upright capsule: radius, and total height along y (never less than the diameter).</summary>
public class CapsuleCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { radius = value; shapeVersion++; }
    }
    private float height = 2f;

    public float Height
    {
        get => height;
        // Without the version step, cached bounds would keep the old height until the transform
        // changed.
        set { height = value; shapeVersion++; }
    }

    internal override ColliderShape Shape => ColliderShape.Capsule;

    /// <summary>
    /// The out parameter radius hides the field of that name, so the local value is read through
    /// Radius.
    /// </summary>
    internal override void WorldCapsule(out Vector3 center, out float radius, out float halfSegment) =>
        ShapeMath.Capsule(Transform.WorldMatrix, Transform.LossyScale, Center, Radius, Height, out center, out radius, out halfSegment);

    internal override Bounds ComputeBounds()
    {
        WorldCapsule(out var c, out float r, out float h);
        return ShapeMath.CapsuleBounds(c, r, h);
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        // The capsule is already in world space, so the ray goes in untransformed.
        WorldCapsule(out var c, out float r, out float h);
        return ShapeMath.RayCapsule(origin, direction, maxDistance, c, r, h, out distance, out normal);
    }
}
