/*
 * Models an axis-aligned box as two corners and answers overlap, containment and nearest-point
 * queries axis by axis. The queries rely on Min not exceeding Max on any axis; the constructor and
 * FromMinMax establish that order, but code that writes the public fields must keep it itself.
 * Growing or merging returns a new box.
 */
using System.Numerics;

namespace CanopyDash.Engine.Physics;

/// <summary>An axis-aligned box in world space, kept as its two corners.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 Min;
    public Vector3 Max;

    public Bounds(Vector3 center, Vector3 size)
    {
        // Abs keeps the corners ordered for a negative size: center 0 with size -2 gives half 1,
        // so -1 to 1.
        Vector3 half = Vector3.Abs(size) * 0.5f;
        Min = center - half;
        Max = center + half;
    }

    /// <summary>
    /// Sorts each axis separately, so any two opposite corners will do.
    /// </summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new() { Min = Vector3.Min(min, max), Max = Vector3.Max(min, max) };

    public readonly Vector3 Center => (Min + Max) * 0.5f;
    public readonly Vector3 Size => Max - Min;
    public readonly Vector3 Extents => (Max - Min) * 0.5f;

    /// <summary>True when the boxes share any point (touching faces count).</summary>
    public readonly bool Intersects(in Bounds other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    public readonly bool Contains(Vector3 point) =>
        point.X >= Min.X && point.X <= Max.X &&
        point.Y >= Min.Y && point.Y <= Max.Y &&
        point.Z >= Min.Z && point.Z <= Max.Z;

    /// <summary>
    /// A point inside comes back unchanged.
    /// </summary>
    public readonly Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, Min, Max);

    /// <summary>Grows the box on every side by <paramref name="amount"/> (a negative amount shrinks it).</summary>
    public readonly Bounds Expanded(float amount) => new() { Min = Min - new Vector3(amount), Max = Max + new Vector3(amount) };

    /// <summary>
    /// A default box is the origin point, so a union started from it includes the origin.
    /// </summary>
    public readonly Bounds Encapsulated(in Bounds other) => new() { Min = Vector3.Min(Min, other.Min), Max = Vector3.Max(Max, other.Max) };

    /// <summary>
    /// Exact comparison, without tolerance for rounding.
    /// </summary>
    public readonly bool Equals(Bounds other) => Min == other.Min && Max == other.Max;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(Min, Max);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"[{Min} .. {Max}]";
}
