/*
 * Holds a ray query's result as an immutable value, storing the four constructor arguments
 * unchecked.
 */
using System.Numerics;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, float distance, Vector3 normal)
    {
        Collider = collider;
        Point = point;
        Distance = distance;
        Normal = normal;
    }

    public Collider Collider { get; }
    public Vector3 Point { get; }
    public float Distance { get; }
    public Vector3 Normal { get; }
    /// <summary>
    /// Looked up through the collider at each read, so it needs a non-null one, which
    /// default(RaycastHit) lacks.
    /// </summary>
    public Transform Transform => Collider.Transform;

    /// <summary>
    /// Rounds to at most three decimals, so 2.0004 prints as 2.
    /// </summary>
    public override string ToString() => $"{Collider} at {Distance:0.###}";
}
