using System.Numerics;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Rendering;

/// <summary>
/// Bakes the static parts of a template into as few meshes as possible, before the template is cloned:
/// every active, enabled mesh renderer in the hierarchy (on the root's layer, outside excluded subtrees)
/// is transformed into the root's local space, its material colour multiplied into its vertex colours,
/// and appended to one mesh per kind of surface (emission, transparent materials on their own, and the
/// renderer's own draw distance, which the merged renderer keeps).
/// The merged renderers are removed from the parts and the merged ones added to the root, so a whole
/// track piece or model becomes one draw call. Parts that move on their own (a spinning coin, a bone
/// of a character) must be excluded by the caller. A long template (a track piece) can be cut into
/// slices along its z axis, each part going whole into the slice of its centre, so that the renderer
/// can still cull what lies behind the camera or past the fog.
/// </summary>
public static class MeshMerger
{
    private static readonly Dictionary<Color, Material> mergedMaterials = new();

    /// <summary>Merges and returns how many renderers were replaced (0 leaves the hierarchy as it was).</summary>
    /// <param name="root">A template (an object outside every scene).</param>
    /// <param name="exclude">Subtrees for which this returns true keep their own renderers.</param>
    /// <param name="sliceLength">When positive, the merged meshes are cut into slices of this length along
    /// the root's z axis (one mesh per slice and kind of surface).</param>
    public static int Merge(GameObject root, Func<GameObject, bool>? exclude = null, float sliceLength = 0f)
    {
        if (!root.IsTemplate) throw new InvalidOperationException($"'{root.Name}' is a scene object; merge the template before cloning it.");
        var parts = new List<MeshRenderer>();
        Collect(root, root, exclude, parts);
        if (parts.Count < 2 && (parts.Count == 0 || parts[0].GameObject == root)) return 0;

        Matrix4x4.Invert(root.Transform.LocalToWorld, out var toRoot);
        var groups = new SortedDictionary<(int Slice, int Kind), (Surface Surface, List<MeshRenderer> Parts)>();
        var kinds = new Dictionary<Surface, int>();
        foreach (var r in parts)
        {
            var key = new Surface(r.Material.Emission, r.Material.IsTransparent ? r.Material : null, r.DrawDistance);
            if (!kinds.TryGetValue(key, out int kind)) kinds[key] = kind = kinds.Count;
            int slice = sliceLength > 0f ? SliceOf(r, toRoot, sliceLength) : 0;
            if (!groups.TryGetValue((slice, kind), out var group))
                groups[(slice, kind)] = group = (key, new List<MeshRenderer>());
            group.Parts.Add(r);
        }

        var merged = new List<(Mesh Mesh, Material Material, float DrawDistance)>();
        foreach (var ((emission, transparent, drawDistance), list) in groups.Values)
        {
            var builder = new MeshBuilder();
            foreach (var r in list)
                Append(builder, r.Mesh!, r.Material.Color, r.Transform.LocalToWorld * toRoot);
            var mesh = builder.ToMesh($"{root.Name} (merged)");
            Material material = transparent != null
                ? new Material(transparent.Name + " (merged)", Color.White.WithAlpha(transparent.Color.A), emission)
                : MergedMaterial(emission);
            merged.Add((mesh, material, drawDistance));
        }

        foreach (var r in parts) r.owner.components.Remove(r);
        foreach (var (mesh, material, drawDistance) in merged)
        {
            var renderer = root.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.Material = material;
            renderer.DrawDistance = drawDistance;
        }
        return parts.Count;
    }

    private readonly record struct Surface(Color Emission, Material? Transparent, float DrawDistance);

    private static int SliceOf(MeshRenderer r, in Matrix4x4 toRoot, float sliceLength)
    {
        var centre = Vector3.Transform(r.Mesh!.BoundsCenter, r.Transform.LocalToWorld * toRoot);
        return (int)MathF.Floor(centre.Z / sliceLength);
    }

    /// <summary>Opaque merged parts share one white material per emission, so that equal models group.</summary>
    private static Material MergedMaterial(Color emission)
    {
        lock (mergedMaterials)
        {
            if (!mergedMaterials.TryGetValue(emission, out var m))
                mergedMaterials[emission] = m = new Material("Merged", Color.White, emission);
            return m;
        }
    }

    private static void Collect(GameObject go, GameObject root, Func<GameObject, bool>? exclude, List<MeshRenderer> parts)
    {
        if (!go.ActiveSelf) return;
        if (go != root && exclude != null && exclude(go)) return;
        if (go.Layer == root.Layer)
            foreach (var c in go.Components)
                if (c is MeshRenderer { Enabled: true, Mesh: not null } r) parts.Add(r);
        foreach (var child in go.Transform.Children) Collect(child.GameObject, root, exclude, parts);
    }

    private static void Append(MeshBuilder builder, Mesh mesh, Color tint, Matrix4x4 toRoot)
    {
        Matrix4x4.Invert(toRoot, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        int offset = builder.VertexCount;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            var c = mesh.Colors[i] * tint;
            builder.AddVertex(Vector3.Transform(mesh.Positions[i], toRoot), n, c.WithAlpha(1f));
        }
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3) builder.AddTriangle(offset + idx[t], offset + idx[t + 1], offset + idx[t + 2]);
    }
}
