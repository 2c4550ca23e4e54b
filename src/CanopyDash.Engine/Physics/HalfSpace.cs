using System.Numerics;

namespace CanopyDash.Engine.Physics;

/// <summary>The points p with Normal·p ≤ Offset; convex shapes are intersections of these.</summary>
internal readonly struct HalfSpace(Vector3 normal, float offset)
{
    public Vector3 Normal { get; } = normal;
    public float Offset { get; } = offset;
}
