using System.Numerics;
using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.Scenes.Track;

/// <summary>Small helpers for the track templates: lanes, coloured parts and tagged colliders.</summary>
internal static class TrackKit
{
    public const float LaneWidth = 6f;
    public const float RoadWidth = 20f;
    /// <summary>The longest side of one cell of a long surface.</summary>
    public const float SurfaceCell = 20f;
    /// <summary>Merged pieces are cut into slices this long so that what is behind the camera or past the fog is culled.</summary>
    public const float SliceLength = 40f;
    /// <summary>From this far on (to a slice's nearest point) the decor is drawn with coarser stand-ins, in haze that keeps a quarter of its colour.</summary>
    public const float FarDistance = 120f;
    /// <summary>The banks' outer edge: the ground covers the track this far to each side.</summary>
    public const float GroundHalfWidth = 70f;

    public static float LaneX(int lane) => lane * LaneWidth;

    public static GameObject Box(GameObject parent, string name, Color color, Vector3 center, Vector3 size, Vector3 euler = default) =>
        ModelKit.Part(parent, name, Primitives.Box(Color.White), color, center, size, euler);

    public static GameObject Ball(GameObject parent, string name, Color color, Vector3 center, Vector3 size, Vector3 euler = default) =>
        ModelKit.Part(parent, name, ModelKit.LowSphere, color, center, size, euler);

    public static GameObject Rod(GameObject parent, string name, Color color, Vector3 center, Vector3 size, Vector3 euler = default) =>
        ModelKit.Part(parent, name, ModelKit.LowCylinder, color, center, size, euler);

    /// <summary>A part with one of the decor meshes (see <see cref="ModelKit.Blob"/>).</summary>
    public static GameObject Decor(GameObject parent, string name, Mesh mesh, Color color, Vector3 center, Vector3 size, Vector3 euler = default) =>
        ModelKit.Part(parent, name, mesh, color, center, size, euler);

    /// <summary>
    /// A flat surface facing up, cut into cells of at most <paramref name="cell"/> units: light and fog are
    /// worked out at its corners, so long ground must not be one big quad.
    /// </summary>
    public static GameObject Slab(GameObject parent, string name, Color color, Vector3 center, float width, float length, float cell = SurfaceCell)
    {
        int columns = Math.Max(1, (int)MathF.Ceiling(width / cell));
        int rows = Math.Max(1, (int)MathF.Ceiling(length / cell));
        return ModelKit.Part(parent, name, Primitives.Plane(Color.White, columns, rows), color, center, new Vector3(width, 1f, length));
    }

    /// <summary>A long box along z laid as boxes of at most <paramref name="cell"/> units, for the same reason.</summary>
    public static void Kerb(GameObject parent, string name, Color color, Vector3 center, Vector3 size, float cell = SurfaceCell)
    {
        int count = Math.Max(1, (int)MathF.Ceiling(size.Z / cell));
        float step = size.Z / count;
        float start = center.Z - size.Z / 2f + step / 2f;
        for (int i = 0; i < count; i++)
            Box(parent, name, color, new Vector3(center.X, center.Y, start + i * step), new Vector3(size.X, size.Y, step));
    }

    public static GameObject Cone(GameObject parent, string name, Color color, Vector3 center, Vector3 size, Vector3 euler = default) =>
        ModelKit.Part(parent, name, Primitives.Cone(Color.White), color, center, size, euler);

    public static GameObject Pill(GameObject parent, string name, Color color, Vector3 center, Vector3 size, Vector3 euler = default) =>
        ModelKit.Part(parent, name, ModelKit.LowCapsule, color, center, size, euler);

    /// <summary>
    /// Merges a template's parts into one mesh (see <see cref="ModelKit.Merge"/>). A model merged without
    /// stand-ins of its own is drawn from <see cref="ModelFarDistance"/> on with <see cref="ModelStandIn"/>.
    /// </summary>
    public static void Merge(GameObject template, Func<GameObject, bool>? exclude = null, float sliceLength = 0f,
        float farDistance = 0f, Func<Mesh, Mesh?>? farStandIn = null, Func<Vector3, Vector3, Vector3, bool>? hidden = null)
    {
        if (farStandIn == null) (farDistance, farStandIn) = (ModelFarDistance, ModelStandIn);
        ModelKit.Merge(template, exclude, sliceLength, farDistance, farStandIn, hidden);
    }

    /// <summary>
    /// From this far on (to a model's nearest point) the models along the track (obstacles, pickups, living
    /// decor) are a few pixels across, in haze that leaves them less than a fifth of their own colour.
    /// </summary>
    public const float ModelFarDistance = 150f;

    /// <summary>The models' far stand-ins: their spheres as blobs of the same size on screen; the rest as it is.</summary>
    public static Mesh? ModelStandIn(Mesh mesh) => mesh == ModelKit.LowSphere ? ModelKit.FarBall : mesh;

    /// <summary>Dark bars along the twelve edges of a box, so that its shape reads against the road and the jungle.</summary>
    public static void Outline(GameObject parent, Color color, Vector3 center, Vector3 size, float thickness = 0.12f)
    {
        var h = size / 2f;
        foreach (float a in new[] { -1f, 1f })
            foreach (float b in new[] { -1f, 1f })
            {
                Box(parent, "edge", color, center + new Vector3(0, a * h.Y, b * h.Z), new Vector3(size.X + thickness, thickness, thickness));
                Box(parent, "edge", color, center + new Vector3(a * h.X, 0, b * h.Z), new Vector3(thickness, size.Y + thickness, thickness));
                Box(parent, "edge", color, center + new Vector3(a * h.X, b * h.Y, 0), new Vector3(thickness, thickness, size.Z + thickness));
            }
    }

    /// <summary>A row of blocks across x that alternate between two colours: the hazard bands of a barrier.</summary>
    public static void Bands(GameObject parent, Color first, Color second, Vector3 center, Vector3 size, int count)
    {
        float w = size.X / count;
        for (int i = 0; i < count; i++)
            Box(parent, "band", i % 2 == 0 ? first : second, center + new Vector3(-size.X / 2f + w * (i + 0.5f), 0, 0), new Vector3(w, size.Y, size.Z));
    }

    /// <summary>A child carrying one box collider with a tag.</summary>
    public static BoxCollider Collider(GameObject parent, string name, string tag, Vector3 center, Vector3 size, bool trigger = false)
    {
        var go = ModelKit.Child(parent, name);
        go.Tag = tag;
        var box = go.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }
}
