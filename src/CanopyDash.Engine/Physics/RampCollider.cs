using System.Numerics;

namespace CanopyDash.Engine.Physics;

/// <summary>
/// A wedge filling the lower part of a local box: its top rises linearly along local +z from the
/// bottom of the box at the start (z min) to the top at the end (z max), where a vertical face
/// closes it. Character movers walk up it when it is no steeper than their slope limit, and treat
/// it as a wall otherwise. Meant to be upright: turn it about y only (a half turn makes it descend).
/// </summary>
public sealed class RampCollider : Collider
{
    private Vector3 size = new(2f, 1f, 4f);

    /// <summary>Width (x), rise (y) and run (z) of the wedge, local.</summary>
    public Vector3 Size
    {
        get => size;
        set { size = value; shapeVersion++; }
    }

    internal override ColliderShape Shape => ColliderShape.Ramp;

    /// <summary>The slope of the top surface in degrees, in world space.</summary>
    public float SlopeAngle
    {
        get
        {
            var m = Transform.LocalToWorld;
            float rise = MathF.Abs(Size.Y) * new Vector3(m.M21, m.M22, m.M23).Length();
            float run = MathF.Abs(Size.Z) * new Vector3(m.M31, m.M32, m.M33).Length();
            return run <= 1e-6f ? 90f : MathF.Atan(rise / run) * (180f / MathF.PI);
        }
    }

    internal override Bounds ComputeBounds() => ShapeMath.BoxBounds(Transform.WorldMatrix, Center, Size);

    /// <summary>
    /// World height of the top surface above the world point (x, z), with the point clamped onto the
    /// wedge's footprint, so that a mover overlapping the edge sees the nearest part of the surface.
    /// </summary>
    public float SurfaceHeight(float x, float z)
    {
        var m = Transform.LocalToWorld;
        if (!Matrix4x4.Invert(m, out var inv)) return ComputeBounds().Max.Y;
        Vector3 half = Vector3.Abs(Size) * 0.5f;
        Vector3 local = Vector3.Transform(new Vector3(x, m.M42, z), inv);
        float lx = Math.Clamp(local.X, Center.X - half.X, Center.X + half.X);
        float lz = Math.Clamp(local.Z, Center.Z - half.Z, Center.Z + half.Z);
        float s = half.Z <= 0f ? 1f : (lz - (Center.Z - half.Z)) / (2f * half.Z);
        float ly = Center.Y - half.Y + 2f * half.Y * s;
        return Vector3.Transform(new Vector3(lx, ly, lz), m).Y;
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        Span<HalfSpace> planes = stackalloc HalfSpace[5];
        Vector3 half = Vector3.Abs(Size) * 0.5f;
        Vector3 min = Center - half, max = Center + half;
        planes[0] = new HalfSpace(Vector3.UnitX, max.X);
        planes[1] = new HalfSpace(-Vector3.UnitX, -min.X);
        planes[2] = new HalfSpace(-Vector3.UnitY, -min.Y);
        planes[3] = new HalfSpace(Vector3.UnitZ, max.Z);
        // The slope: y * run - z * rise <= bottom * run - zmin * rise.
        var n = new Vector3(0f, 2f * half.Z, -2f * half.Y);
        float len = n.Length();
        if (len < 1e-9f) { distance = 0f; normal = default; return false; }
        planes[4] = new HalfSpace(n / len, (min.Y * 2f * half.Z - min.Z * 2f * half.Y) / len);
        return ShapeMath.RayLocalConvex(Transform.WorldMatrix, origin, direction, maxDistance, planes, out distance, out normal);
    }
}
