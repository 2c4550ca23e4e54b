using System.Numerics;
using System.Runtime.CompilerServices;

namespace CanopyDash.Engine.Rendering;

/// <summary>
/// A mesh that is the closed surface of a convex solid (a box, a sphere, a capped cylinder, a cone …),
/// kept as the planes of its faces. Whatever lies inside such a solid, or lies against one of its faces
/// and faces into it, can be seen from no point outside it: a merge leaves those triangles out.
/// </summary>
internal sealed class ConvexSolid
{
    /// <summary>Meshes with more vertices are not looked at: merged meshes are never one convex solid.</summary>
    private const int MaxVertices = 600;
    /// <summary>How far (world units) a corner may lie outside a face and still count as on it.</summary>
    public const float Tolerance = 1e-3f;

    private static readonly ConditionalWeakTable<Mesh, ConvexSolid?> known = new();

    /// <summary>Three corners of each distinct face plane, in the mesh's space.</summary>
    private readonly Vector3[] corners;
    private readonly Vector3 inside, boundsMin, boundsMax;

    private ConvexSolid(Vector3[] corners, Vector3 inside, Vector3 boundsMin, Vector3 boundsMax)
    {
        this.corners = corners;
        this.inside = inside;
        this.boundsMin = boundsMin;
        this.boundsMax = boundsMax;
    }

    /// <summary>The solid a mesh bounds, or null when it is open, not convex or too large to look at.</summary>
    public static ConvexSolid? Of(Mesh mesh) => known.GetValue(mesh, Analyse);

    /// <summary>
    /// The solid placed by <paramref name="placed"/>: its face planes (outward unit normal in xyz, offset in w,
    /// so that a point p lies outside a face by dot(n, p) + w) and its box.
    /// </summary>
    public Placed Place(in Matrix4x4 placed)
    {
        var centre = Vector3.Transform(inside, placed);
        var planes = new Vector4[corners.Length / 3];
        for (int k = 0; k < planes.Length; k++)
        {
            Vector3 a = Vector3.Transform(corners[k * 3], placed), b = Vector3.Transform(corners[k * 3 + 1], placed),
                c = Vector3.Transform(corners[k * 3 + 2], placed);
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            // A mirroring placement turns the winding: the solid's inside tells which way is out.
            if (Vector3.Dot(n, centre - a) > 0f) n = -n;
            planes[k] = new Vector4(n, -Vector3.Dot(n, a));
        }
        var (min, max) = Box(boundsMin, boundsMax, placed);
        return new Placed(planes, min, max);
    }

    /// <summary>The box along the axes around a local box as placed.</summary>
    public static (Vector3 Min, Vector3 Max) Box(Vector3 localMin, Vector3 localMax, in Matrix4x4 placed)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var p = Vector3.Transform(new Vector3((i & 1) == 0 ? localMin.X : localMax.X, (i & 2) == 0 ? localMin.Y : localMax.Y,
                (i & 4) == 0 ? localMin.Z : localMax.Z), placed);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    /// <summary>A placed solid (see <see cref="Place"/>).</summary>
    public readonly record struct Placed(Vector4[] Planes, Vector3 Min, Vector3 Max)
    {
        public bool Overlaps(Vector3 min, Vector3 max) =>
            min.X <= Max.X + Tolerance && min.Y <= Max.Y + Tolerance && min.Z <= Max.Z + Tolerance
            && max.X >= Min.X - Tolerance && max.Y >= Min.Y - Tolerance && max.Z >= Min.Z - Tolerance;

        public bool Contains(Vector3 min, Vector3 max) =>
            min.X >= Min.X - Tolerance && min.Y >= Min.Y - Tolerance && min.Z >= Min.Z - Tolerance
            && max.X <= Max.X + Tolerance && max.Y <= Max.Y + Tolerance && max.Z <= Max.Z + Tolerance;

        /// <summary>
        /// Whether a triangle facing <paramref name="facing"/> lies inside the solid, or against one of its
        /// faces and facing into it (where two parts touch face to face): no camera outside the solid sees it.
        /// A triangle on a face that faces out with it stays, as a decal does.
        /// </summary>
        public bool Hides(Vector3 a, Vector3 b, Vector3 c, Vector3 facing)
        {
            foreach (var p in Planes)
            {
                var n = new Vector3(p.X, p.Y, p.Z);
                float da = Vector3.Dot(n, a) + p.W, db = Vector3.Dot(n, b) + p.W, dc = Vector3.Dot(n, c) + p.W;
                if (da > Tolerance || db > Tolerance || dc > Tolerance) return false;
                if (da >= -Tolerance && db >= -Tolerance && dc >= -Tolerance && Vector3.Dot(facing, n) >= 0f) return false;
            }
            return true;
        }
    }

    private static ConvexSolid? Analyse(Mesh mesh)
    {
        if (mesh.VertexCount == 0 || mesh.VertexCount > MaxVertices || mesh.TriangleCount < 4) return null;
        float size = MathF.Max((mesh.BoundsMax - mesh.BoundsMin).Length(), 1e-6f);
        float weld = size * 1e-5f, flat = size * 1e-4f;

        // Corners that share a place are one point (spheres repeat their seam and poles, boxes their corners).
        var positions = mesh.Positions;
        var point = new int[positions.Length];
        var points = new List<Vector3>();
        for (int i = 0; i < positions.Length; i++)
        {
            point[i] = -1;
            for (int j = 0; j < points.Count && point[i] < 0; j++)
                if (Vector3.DistanceSquared(points[j], positions[i]) <= weld * weld) point[i] = j;
            if (point[i] < 0) { point[i] = points.Count; points.Add(positions[i]); }
        }

        // Closed: every edge between two points is walked once each way by the triangles around it.
        var edges = new Dictionary<(int, int), int>();
        var planes = new List<(Vector3 Normal, float Offset, int Triangle)>();
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            int a = point[idx[t]], b = point[idx[t + 1]], c = point[idx[t + 2]];
            var cross = Vector3.Cross(points[b] - points[a], points[c] - points[a]);
            if (a == b || b == c || a == c || cross.Length() <= flat * flat) continue;
            foreach (var edge in new[] { (a, b), (b, c), (c, a) })
                edges[edge] = edges.GetValueOrDefault(edge) + 1;
            var n = Vector3.Normalize(cross);
            float offset = Vector3.Dot(n, points[a]);
            bool seen = false;
            foreach (var (other, otherOffset, _) in planes)
                if (Vector3.Dot(other, n) > 1f - 1e-6f && MathF.Abs(otherOffset - offset) <= flat) { seen = true; break; }
            if (!seen) planes.Add((n, offset, t));
        }
        foreach (var ((a, b), count) in edges)
            if (count != 1 || edges.GetValueOrDefault((b, a)) != 1) return null;
        if (planes.Count < 4) return null;

        // Convex: no point lies outside any face's plane.
        var inside = Vector3.Zero;
        foreach (var p in points) inside += p;
        inside /= points.Count;
        foreach (var (n, offset, _) in planes)
        {
            if (Vector3.Dot(n, inside) - offset > -flat) return null;
            foreach (var p in points)
                if (Vector3.Dot(n, p) - offset > flat) return null;
        }

        var corners = new Vector3[planes.Count * 3];
        for (int k = 0; k < planes.Count; k++)
            for (int j = 0; j < 3; j++) corners[k * 3 + j] = positions[idx[planes[k].Triangle + j]];
        return new ConvexSolid(corners, inside, mesh.BoundsMin, mesh.BoundsMax);
    }
}
