using System.Numerics;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.Scenes;

/// <summary>Builds models out of coloured primitive parts; materials are shared per colour.</summary>
public static class ModelKit
{
    private static readonly Dictionary<Color, Material> materials = new();

    /// <summary>
    /// Low-poly unit sphere and cylinder for decor: software GL is bound by vertices, and a scene's
    /// hundreds of bushes and tree tops cost three times less this way while keeping the faceted look.
    /// </summary>
    public static readonly Mesh LowSphere = Primitives.Sphere(0.5f, Color.White, 9, 6);
    public static readonly Mesh LowCylinder = Primitives.Cylinder(0.5f, 1f, Color.White, 8);
    public static readonly Mesh LowCapsule = Primitives.Capsule(0.5f, 2f, Color.White, 10, 6);
    /// <summary>Rounder, for the characters the camera follows closely (168 triangles instead of 280).</summary>
    public static readonly Mesh RoundSphere = Primitives.Sphere(0.5f, Color.White, 12, 8);

    /// <summary>
    /// Coarser still, for the jungle along the road, which fills every frame by the hundred: tree tops,
    /// bushes and rocks (36 triangles), trunks (24), and buds and thin stems that are a few pixels tall.
    /// </summary>
    public static readonly Mesh Blob = Primitives.Sphere(0.5f, Color.White, 6, 4);
    public static readonly Mesh Bud = Primitives.Sphere(0.5f, Color.White, 4, 2);
    public static readonly Mesh Trunk = Primitives.Cylinder(0.5f, 1f, Color.White, 6);
    /// <summary>A trunk standing upright on the ground: without the disc underneath, which no camera sees (18 triangles).</summary>
    public static readonly Mesh StandingTrunk = Primitives.Cylinder(0.5f, 1f, Color.White, 6, bottomCap: false);
    /// <summary>
    /// The hills in the haze stand 60% in the ground. Past the banks' outer edge a little of that shows
    /// (more from a raised camera), so the rings down to a quarter of the height below the middle stay, with
    /// the vertices of <see cref="LowSphere"/>; only the bottom, never seen, goes (63 triangles instead of 90).
    /// </summary>
    public static readonly Mesh HillDome = Primitives.Dome(0.5f, Color.White, 9, 6, 4);
    public static readonly Mesh Stick = Primitives.Cylinder(0.5f, 1f, Color.White, 3);
    /// <summary>A palm frond: a flat box with a mesh of its own, so that its far stand-in replaces fronds only.</summary>
    public static readonly Mesh Frond = Primitives.Box(Vector3.One, Color.White);

    /// <summary>
    /// Stand-ins for the decor far down the track, where the haze leaves a few pixels of it: a blob of
    /// two rings instead of three (24 triangles instead of 36), its middle band as wide as the blob's
    /// waist and as tall as its shoulders; trunks of four sides (12 and 16 triangles instead of 18 and 24),
    /// and a frond of its two broad faces (4 instead of 12).
    /// </summary>
    public static readonly Mesh FarBlob = Scaled(Primitives.Sphere(0.5f / MathF.Sin(MathF.PI / 3f), Color.White, 6, 3), new Vector3(1f, MathF.Sin(MathF.PI / 3f), 1f));
    public static readonly Mesh FarStandingTrunk = Primitives.Cylinder(0.5f, 1f, Color.White, 4, bottomCap: false);
    public static readonly Mesh FarTrunk = Primitives.Cylinder(0.5f, 1f, Color.White, 4);
    public static readonly Mesh FarFrond = FlatFrond();

    /// <summary>
    /// The far stand-in for the round parts of the models along the track: the blob's 36 triangles, grown
    /// so that its outline covers on average as many pixels as <see cref="LowSphere"/>'s (the blob's is a
    /// tenth smaller): a fruit or a sign far ahead keeps its size, and so its colour, on screen.
    /// </summary>
    public static readonly Mesh FarBall = Primitives.Sphere(0.5f * 1.047f, Color.White, 6, 4);
    private static readonly object gate = new();

    public static Material Mat(Color color)
    {
        lock (gate)
        {
            if (!materials.TryGetValue(color, out var m))
            {
                m = new Material($"mat_{color.R:0.00}_{color.G:0.00}_{color.B:0.00}", color);
                materials[color] = m;
            }
            return m;
        }
    }

    /// <summary>A child part with a mesh renderer; works on templates and on scene objects alike.</summary>
    public static GameObject Part(GameObject parent, string name, Mesh mesh, Color color, Vector3 position, Vector3 scale, Vector3 euler = default)
    {
        var go = Child(parent, name);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        if (euler != default) go.Transform.LocalEulerAngles = euler;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = Mat(color);
        return go;
    }

    /// <summary>
    /// Merges a template's parts into one mesh and drops the parts left empty, so that every clone
    /// of it is a handful of objects rather than one per part.
    /// </summary>
    public static void Merge(GameObject template, Func<GameObject, bool>? exclude = null, float sliceLength = 0f,
        float farDistance = 0f, Func<Mesh, Mesh?>? farStandIn = null, Func<Vector3, Vector3, Vector3, bool>? hidden = null)
    {
        MeshMerger.Merge(template, exclude, sliceLength, farDistance, farStandIn, hidden);
        Prune(template);
    }

    private static void Prune(GameObject go)
    {
        var children = go.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].GameObject;
            Prune(child);
            if (child.Components.Count == 0 && child.Transform.ChildCount == 0 && child.Tag == "Untagged")
                child.Transform.SetParent(null);
        }
    }

    /// <summary>A copy of a mesh stretched along its axes, its normals turned to match.</summary>
    private static Mesh Scaled(Mesh mesh, Vector3 scale)
    {
        var positions = new Vector3[mesh.VertexCount];
        var normals = new Vector3[mesh.VertexCount];
        for (int i = 0; i < positions.Length; i++)
        {
            positions[i] = mesh.Positions[i] * scale;
            var n = mesh.Normals[i] / scale;
            normals[i] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : mesh.Normals[i];
        }
        return new Mesh(mesh.Name, positions, normals, (Color[])mesh.Colors.Clone(), (int[])mesh.Indices.Clone());
    }

    private static Mesh FlatFrond()
    {
        var b = new MeshBuilder();
        b.AddFlatQuad(new Vector3(-0.5f, 0.5f, -0.5f), new Vector3(0.5f, 0.5f, -0.5f), new Vector3(0.5f, 0.5f, 0.5f), new Vector3(-0.5f, 0.5f, 0.5f), Vector3.UnitY, Color.White);
        b.AddFlatQuad(new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, -0.5f, -0.5f), new Vector3(0.5f, -0.5f, 0.5f), new Vector3(-0.5f, -0.5f, 0.5f), -Vector3.UnitY, Color.White);
        return b.ToMesh("Frond");
    }

    /// <summary>An empty child object, on a template or in a scene as its parent is.</summary>
    public static GameObject Child(GameObject parent, string name, Vector3 position = default)
    {
        var go = parent.IsTemplate
            ? GameObject.CreateTemplate(name, parent.Transform)
            : parent.Scene!.CreateObject(name, parent.Transform);
        go.Transform.LocalPosition = position;
        go.Layer = parent.Layer;
        return go;
    }
}
