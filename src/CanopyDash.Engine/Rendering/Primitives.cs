using System.Numerics;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Rendering;

/// <summary>
/// Procedural meshes with one vertex colour. The one-argument forms return shared unit meshes (fitting
/// the unit cube around the origin; the capsule is 1 wide and 2 tall), cached per colour so that equal
/// parts share one mesh and can be drawn instanced; the sized forms build a new mesh each call.
/// </summary>
public static class Primitives
{
    private const int DefaultSegments = 16;
    private static readonly Dictionary<(string Kind, Color Color), Mesh> cache = new();

    public static Mesh Box(Color color) => Cached("Box", color, c => Box(Vector3.One, c));
    public static Mesh Sphere(Color color) => Cached("Sphere", color, c => Sphere(0.5f, c));
    public static Mesh Cylinder(Color color) => Cached("Cylinder", color, c => Cylinder(0.5f, 1f, c));
    public static Mesh Cone(Color color) => Cached("Cone", color, c => Cone(0.5f, 1f, c));
    public static Mesh Capsule(Color color) => Cached("Capsule", color, c => Capsule(0.5f, 2f, c));
    public static Mesh Plane(Color color) => Cached("Plane", color, c => Plane(1f, 1f, c));
    /// <summary>A unit plane cut into a grid of cells, for long surfaces whose lighting and fog are worked out per vertex.</summary>
    public static Mesh Plane(Color color, int columns, int rows) =>
        Cached($"Plane{columns}x{rows}", color, c => Plane(1f, 1f, c, columns, rows));
    public static Mesh Wedge(Color color) => Cached("Wedge", color, c => Wedge(Vector3.One, c));

    private static Mesh Cached(string kind, Color color, Func<Color, Mesh> build)
    {
        lock (cache)
        {
            if (!cache.TryGetValue((kind, color), out var mesh))
            {
                mesh = build(color);
                cache[(kind, color)] = mesh;
            }
            return mesh;
        }
    }

    /// <summary>A box of the given size centred on the origin, flat-shaded.</summary>
    public static Mesh Box(Vector3 size, Color color)
    {
        var b = new MeshBuilder();
        Vector3 h = size * 0.5f;
        // Each face: its normal and two in-plane axes.
        AddBoxFace(b, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, h, color);
        AddBoxFace(b, -Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, h, color);
        AddBoxFace(b, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h, color);
        AddBoxFace(b, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h, color);
        AddBoxFace(b, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h, color);
        AddBoxFace(b, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h, color);
        return b.ToMesh("Box");
    }

    private static void AddBoxFace(MeshBuilder b, Vector3 n, Vector3 u, Vector3 v, Vector3 h, Color color)
    {
        Vector3 c = n * h, du = u * h, dv = v * h;
        b.AddFlatQuad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n, color);
    }

    /// <summary>A UV sphere, smooth-shaded.</summary>
    public static Mesh Sphere(float radius, Color color, int segments = DefaultSegments, int rings = 10)
    {
        var b = new MeshBuilder();
        AddRoundBody(b, radius, 0f, color, Math.Max(3, segments), Math.Max(2, rings));
        return b.ToMesh("Sphere");
    }

    /// <summary>
    /// The top <paramref name="keptRings"/> latitude rings of a UV sphere, open below: for a shape sunk into
    /// the ground, whose hidden lower part would only cost vertex work and fill that fails the depth test.
    /// Its vertices are those of <see cref="Sphere(float, Color, int, int)"/> with the same rings.
    /// </summary>
    public static Mesh Dome(float radius, Color color, int segments, int rings, int keptRings)
    {
        var b = new MeshBuilder();
        rings = Math.Max(2, rings);
        AddRoundBody(b, radius, 0f, color, Math.Max(3, segments), rings, Math.Clamp(keptRings, 1, rings));
        return b.ToMesh("Dome");
    }

    /// <summary>An upright capsule of the given total height (at least its diameter), smooth-shaded.</summary>
    public static Mesh Capsule(float radius, float height, Color color, int segments = DefaultSegments, int rings = 10)
    {
        var b = new MeshBuilder();
        float half = MathF.Max(0f, height * 0.5f - radius);
        AddRoundBody(b, radius, half, color, Math.Max(3, segments), Math.Max(2, rings + rings % 2));
        return b.ToMesh("Capsule");
    }

    /// <summary>
    /// Latitude rings from the top pole to the bottom one; rows of the upper half are raised and rows of
    /// the lower half lowered by <paramref name="halfCylinder"/>, so that a sphere becomes a capsule.
    /// </summary>
    private static void AddRoundBody(MeshBuilder b, float radius, float halfCylinder, Color color, int segments, int rings, int keptRings = int.MaxValue)
    {
        var rows = new List<(float Lat, float Shift)>();
        for (int r = 0; r <= rings; r++)
        {
            float lat = MathF.PI * r / rings; // 0 at the top pole
            if (halfCylinder > 0f && r * 2 == rings)
            {
                rows.Add((lat, halfCylinder));
                rows.Add((lat, -halfCylinder));
            }
            else rows.Add((lat, r * 2 < rings ? halfCylinder : -halfCylinder));
        }
        bool closed = keptRings >= rings;
        if (!closed) rows.RemoveRange(keptRings + 1, rows.Count - keptRings - 1);
        int start = b.VertexCount;
        foreach (var (lat, shift) in rows)
        {
            float y = MathF.Cos(lat), ring = MathF.Sin(lat);
            for (int s = 0; s <= segments; s++)
            {
                float lon = 2f * MathF.PI * s / segments;
                var n = new Vector3(ring * MathF.Cos(lon), y, ring * MathF.Sin(lon));
                b.AddVertex(n * radius + new Vector3(0f, shift, 0f), n, color);
            }
        }
        int stride = segments + 1;
        for (int r = 0; r < rows.Count - 1; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = start + r * stride + s, c = a + stride;
                if (r > 0) b.AddTriangle(a, a + 1, c + 1);
                if (r < rows.Count - 2 || !closed) b.AddTriangle(a, c + 1, c);
            }
    }

    /// <summary>
    /// An upright cylinder centred on the origin: smooth sides, flat caps. Without <paramref name="bottomCap"/>
    /// it is open below, for a stem standing on the ground whose underside is never seen.
    /// </summary>
    public static Mesh Cylinder(float radius, float height, Color color, int segments = DefaultSegments, bool bottomCap = true)
    {
        var b = new MeshBuilder();
        segments = Math.Max(3, segments);
        float h = height * 0.5f;
        int start = b.VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            var dir = Ring(s, segments);
            b.AddVertex(dir * radius + new Vector3(0, h, 0), dir, color);
            b.AddVertex(dir * radius - new Vector3(0, h, 0), dir, color);
        }
        for (int s = 0; s < segments; s++)
        {
            int a = start + s * 2;
            b.AddQuad(a, a + 2, a + 3, a + 1);
        }
        AddDisc(b, radius, h, Vector3.UnitY, color, segments);
        if (bottomCap) AddDisc(b, radius, -h, -Vector3.UnitY, color, segments);
        return b.ToMesh("Cylinder");
    }

    /// <summary>An upright cone: base disc at −height/2, tip at +height/2.</summary>
    public static Mesh Cone(float radius, float height, Color color, int segments = DefaultSegments)
    {
        var b = new MeshBuilder();
        segments = Math.Max(3, segments);
        float h = height * 0.5f;
        for (int s = 0; s < segments; s++)
        {
            Vector3 d0 = Ring(s, segments), d1 = Ring(s + 1, segments), dm = Ring(s + 0.5f, segments);
            int i0 = b.AddVertex(d0 * radius - new Vector3(0, h, 0), SideNormal(d0, radius, height), color);
            int i1 = b.AddVertex(d1 * radius - new Vector3(0, h, 0), SideNormal(d1, radius, height), color);
            int tip = b.AddVertex(new Vector3(0, h, 0), SideNormal(dm, radius, height), color);
            b.AddTriangle(i0, i1, tip);
        }
        AddDisc(b, radius, -h, -Vector3.UnitY, color, segments);
        return b.ToMesh("Cone");

        static Vector3 SideNormal(Vector3 dir, float r, float height) => Vector3.Normalize(dir * height + new Vector3(0, r, 0));
    }

    /// <summary>A flat rectangle in the x-z plane facing up (+y).</summary>
    public static Mesh Plane(float width, float depth, Color color)
    {
        var b = new MeshBuilder();
        float w = width * 0.5f, d = depth * 0.5f;
        b.AddFlatQuad(new(-w, 0, -d), new(w, 0, -d), new(w, 0, d), new(-w, 0, d), Vector3.UnitY, color);
        return b.ToMesh("Plane");
    }

    /// <summary>A flat rectangle in the x-z plane facing up, cut into <paramref name="columns"/> × <paramref name="rows"/> cells.</summary>
    public static Mesh Plane(float width, float depth, Color color, int columns, int rows)
    {
        columns = Math.Max(1, columns);
        rows = Math.Max(1, rows);
        var b = new MeshBuilder();
        int start = b.VertexCount;
        for (int r = 0; r <= rows; r++)
            for (int c = 0; c <= columns; c++)
                b.AddVertex(new Vector3(width * (c / (float)columns - 0.5f), 0f, depth * (r / (float)rows - 0.5f)), Vector3.UnitY, color);
        int stride = columns + 1;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                int a = start + r * stride + c;
                b.AddQuad(a, a + 1, a + stride + 1, a + stride);
            }
        return b.ToMesh("Plane");
    }

    /// <summary>A ramp filling the lower half of its box: height 0 at −z, full height at +z.</summary>
    public static Mesh Wedge(Vector3 size, Color color)
    {
        var b = new MeshBuilder();
        Vector3 h = size * 0.5f;
        Vector3 bl0 = new(-h.X, -h.Y, -h.Z), br0 = new(h.X, -h.Y, -h.Z);
        Vector3 bl1 = new(-h.X, -h.Y, h.Z), br1 = new(h.X, -h.Y, h.Z);
        Vector3 tl1 = new(-h.X, h.Y, h.Z), tr1 = new(h.X, h.Y, h.Z);
        Vector3 slope = Vector3.Normalize(new Vector3(0f, size.Z, -size.Y));
        b.AddFlatQuad(bl0, br0, tr1, tl1, slope, color);
        b.AddFlatQuad(bl0, br0, br1, bl1, -Vector3.UnitY, color);
        b.AddFlatQuad(bl1, br1, tr1, tl1, Vector3.UnitZ, color);
        b.AddFlatTriangle(bl0, bl1, tl1, -Vector3.UnitX, color);
        b.AddFlatTriangle(br0, br1, tr1, Vector3.UnitX, color);
        return b.ToMesh("Wedge");
    }

    private static Vector3 Ring(float s, int segments)
    {
        float a = 2f * MathF.PI * s / segments;
        return new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
    }

    private static void AddDisc(MeshBuilder b, float radius, float y, Vector3 normal, Color color, int segments)
    {
        int centre = b.AddVertex(new Vector3(0, y, 0), normal, color);
        int first = b.VertexCount;
        for (int s = 0; s <= segments; s++) b.AddVertex(Ring(s, segments) * radius + new Vector3(0, y, 0), normal, color);
        for (int s = 0; s < segments; s++) b.AddTriangle(centre, first + s, first + s + 1);
    }
}
