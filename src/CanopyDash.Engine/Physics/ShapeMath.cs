using System.Numerics;

namespace CanopyDash.Engine.Physics;

/// <summary>Geometry shared by the collider shapes: bounds of placed boxes, capsule tests, ray clipping.</summary>
internal static class ShapeMath
{
    /// <summary>World box around a local box placed by a matrix (exact for quarter turns, the rotated box's hull otherwise).</summary>
    public static Bounds BoxBounds(in Matrix4x4 m, Vector3 center, Vector3 size)
    {
        Vector3 c = Vector3.Transform(center, m);
        Vector3 e = Vector3.Abs(size) * 0.5f;
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds { Min = c - ext, Max = c + ext };
    }

    /// <summary>An upright capsule in world space: its centre, radius and half the length of its inner segment.</summary>
    public static void Capsule(in Matrix4x4 m, Vector3 lossyScale, Vector3 center, float radius, float height,
        out Vector3 worldCenter, out float worldRadius, out float halfSegment)
    {
        worldCenter = Vector3.Transform(center, m);
        worldRadius = MathF.Abs(radius) * MathF.Max(MathF.Abs(lossyScale.X), MathF.Abs(lossyScale.Z));
        float h = MathF.Max(MathF.Abs(height * lossyScale.Y), 2f * worldRadius);
        halfSegment = h * 0.5f - worldRadius;
    }

    public static Bounds CapsuleBounds(Vector3 c, float r, float halfSegment)
    {
        var ext = new Vector3(r, halfSegment + r, r);
        return new Bounds { Min = c - ext, Max = c + ext };
    }

    /// <summary>Upright capsule against an axis-aligned box: exact, because the segment is parallel to an axis.</summary>
    public static bool CapsuleOverlapsBox(Vector3 c, float r, float halfSegment, in Bounds box)
    {
        float dx = Gap(c.X, c.X, box.Min.X, box.Max.X);
        float dz = Gap(c.Z, c.Z, box.Min.Z, box.Max.Z);
        float dy = Gap(c.Y - halfSegment, c.Y + halfSegment, box.Min.Y, box.Max.Y);
        return dx * dx + dy * dy + dz * dz < r * r;
    }

    public static bool CapsulesOverlap(Vector3 a, float ra, float ha, Vector3 b, float rb, float hb)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        float dy = Gap(a.Y - ha, a.Y + ha, b.Y - hb, b.Y + hb);
        float r = ra + rb;
        return dx * dx + dy * dy + dz * dz < r * r;
    }

    /// <summary>Distance between two intervals on a line, zero when they overlap.</summary>
    public static float Gap(float aMin, float aMax, float bMin, float bMax) =>
        aMax < bMin ? bMin - aMax : bMax < aMin ? aMin - bMax : 0f;

    /// <summary>
    /// Clips a ray against a convex solid given as half-spaces n·p ≤ d. A ray starting inside
    /// reports no hit, as a surface query should.
    /// </summary>
    public static bool RayConvex(Vector3 origin, Vector3 dir, float maxDistance, ReadOnlySpan<HalfSpace> planes, out float t, out Vector3 normal)
    {
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        normal = default;
        t = 0f;
        for (int i = 0; i < planes.Length; i++)
        {
            Vector3 n = planes[i].Normal;
            float denom = Vector3.Dot(n, dir);
            float dist = planes[i].Offset - Vector3.Dot(n, origin);
            if (MathF.Abs(denom) < 1e-12f)
            {
                if (dist < 0f) return false;
                continue;
            }
            float s = dist / denom;
            if (denom < 0f)
            {
                if (s > enter) { enter = s; normal = n; }
            }
            else if (s < exit) exit = s;
            if (enter > exit) return false;
        }
        if (enter < 0f || enter > maxDistance || float.IsNegativeInfinity(enter)) return false;
        t = enter;
        return true;
    }

    /// <summary>Ray against an upright capsule, world space; no hit from inside.</summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, float maxDistance, Vector3 c, float r, float halfSegment, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        float y0 = c.Y - halfSegment, y1 = c.Y + halfSegment;
        Vector3 closest = new(c.X, Math.Clamp(o.Y, y0, y1), c.Z);
        if (Vector3.DistanceSquared(o, closest) <= r * r) return false;

        float best = float.PositiveInfinity;
        Vector3 bestNormal = default;
        // The side: an infinite cylinder clipped to the segment.
        float ox = o.X - c.X, oz = o.Z - c.Z;
        float a = d.X * d.X + d.Z * d.Z;
        if (a > 1e-12f)
        {
            float b = 2f * (ox * d.X + oz * d.Z);
            float cc = ox * ox + oz * oz - r * r;
            float disc = b * b - 4f * a * cc;
            if (disc >= 0f)
            {
                float s = (-b - MathF.Sqrt(disc)) / (2f * a);
                float y = o.Y + d.Y * s;
                if (s >= 0f && y >= y0 && y <= y1)
                {
                    best = s;
                    bestNormal = Vector3.Normalize(new Vector3(ox + d.X * s, 0f, oz + d.Z * s));
                }
            }
        }
        // The caps: spheres at both ends, counted only beyond the segment.
        for (int end = 0; end < 2; end++)
        {
            Vector3 sc = new(c.X, end == 0 ? y0 : y1, c.Z);
            Vector3 m = o - sc;
            float b = Vector3.Dot(m, d);
            float cc = Vector3.Dot(m, m) - r * r;
            float disc = b * b - Vector3.Dot(d, d) * cc;
            if (disc < 0f) continue;
            float s = (-b - MathF.Sqrt(disc)) / Vector3.Dot(d, d);
            if (s < 0f || s >= best) continue;
            float y = o.Y + d.Y * s;
            if (end == 0 ? y > y0 : y < y1) continue;
            best = s;
            bestNormal = Vector3.Normalize(o + d * s - sc);
        }
        if (best > maxDistance) return false;
        t = best;
        normal = bestNormal;
        return true;
    }

    /// <summary>Slab test of a ray against a box, for rejecting colliders before the exact test.</summary>
    public static bool RayHitsBox(Vector3 o, Vector3 invDir, float maxDistance, in Bounds b)
    {
        float t1 = (b.Min.X - o.X) * invDir.X, t2 = (b.Max.X - o.X) * invDir.X;
        float tmin = MathF.Min(t1, t2), tmax = MathF.Max(t1, t2);
        t1 = (b.Min.Y - o.Y) * invDir.Y; t2 = (b.Max.Y - o.Y) * invDir.Y;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        t1 = (b.Min.Z - o.Z) * invDir.Z; t2 = (b.Max.Z - o.Z) * invDir.Z;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        // NaN from 0 * infinity (a ray in the plane of a face) fails the comparisons and counts as a miss there.
        return tmax >= MathF.Max(tmin, 0f) && tmin <= maxDistance;
    }

    /// <summary>Ray against a convex solid given in an object's local space; results in world space.</summary>
    public static bool RayLocalConvex(in Matrix4x4 localToWorld, Vector3 origin, Vector3 dir, float maxDistance, ReadOnlySpan<HalfSpace> localPlanes,
        out float distance, out Vector3 worldNormal)
    {
        distance = 0f;
        worldNormal = default;
        if (!Matrix4x4.Invert(localToWorld, out var inv)) return false;
        Vector3 lo = Vector3.Transform(origin, inv);
        Vector3 ld = Vector3.TransformNormal(dir, inv);
        // The ray parameter is the same in both spaces because the map is affine.
        if (!RayConvex(lo, ld, maxDistance, localPlanes, out distance, out var ln)) return false;
        worldNormal = Vector3.Normalize(Vector3.TransformNormal(ln, Matrix4x4.Transpose(inv)));
        return true;
    }

    public static void BoxPlanes(Vector3 center, Vector3 size, Span<HalfSpace> planes)
    {
        Vector3 min = center - Vector3.Abs(size) * 0.5f, max = center + Vector3.Abs(size) * 0.5f;
        planes[0] = new HalfSpace(Vector3.UnitX, max.X);
        planes[1] = new HalfSpace(-Vector3.UnitX, -min.X);
        planes[2] = new HalfSpace(Vector3.UnitY, max.Y);
        planes[3] = new HalfSpace(-Vector3.UnitY, -min.Y);
        planes[4] = new HalfSpace(Vector3.UnitZ, max.Z);
        planes[5] = new HalfSpace(-Vector3.UnitZ, -min.Z);
    }
}
