using System.Numerics;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Rendering;

/// <summary>
/// Bakes the static parts of a template into as few meshes as possible, before the template is cloned:
/// every active, enabled mesh renderer in the hierarchy (on the root's layer, outside excluded subtrees)
/// is transformed into the root's local space, its material colour multiplied into its vertex colours,
/// and appended to one mesh per kind of surface (emission, transparent materials on their own).
/// The merged renderers are removed from the parts and the merged ones added to the root, so a whole
/// track piece or model becomes one draw call. Parts that move on their own (a spinning coin, a bone
/// of a character) must be excluded by the caller. A long template (a track piece) can be cut into
/// slices along its z axis, each part going whole into the slice of its centre (a part longer than a
/// slice, such as a road, triangle by triangle), so that the renderer can still cull what lies behind
/// the camera or past the fog. Parts with their own draw distance, and coarser stand-ins from a far
/// distance on, become distance levels of the merged renderer (<see cref="MeshRenderer.Lods"/>) rather
/// than draws of their own. What no camera outside the parts could see is left out: the triangles that lie
/// inside another opaque part of the same mesh that is a closed convex solid (a box, a sphere …), or against
/// one of its faces facing into it, at each level where that part is drawn.
/// </summary>
public static class MeshMerger
{
    private static readonly Dictionary<Color, Material> mergedMaterials = new();

    /// <summary>Merges and returns how many renderers were replaced (0 leaves the hierarchy as it was).</summary>
    /// <param name="root">A template (an object outside every scene).</param>
    /// <param name="exclude">Subtrees for which this returns true keep their own renderers.</param>
    /// <param name="sliceLength">When positive, the merged meshes are cut into slices of this length along
    /// the root's z axis (one mesh per slice and kind of surface).</param>
    /// <param name="farDistance">From this distance on, each part is drawn with <paramref name="farStandIn"/>'s
    /// answer for its mesh: a coarser one, the same, or null to leave the part out. Parts cut by slice keep
    /// their mesh, so that neighbouring slices at different levels still meet.</param>
    /// <param name="hidden">Triangles (corners in the root's space) for which this returns true are left out:
    /// those no camera can see, such as what lies wholly under the ground a track piece covers.</param>
    public static int Merge(GameObject root, Func<GameObject, bool>? exclude = null, float sliceLength = 0f,
        float farDistance = 0f, Func<Mesh, Mesh?>? farStandIn = null, Func<Vector3, Vector3, Vector3, bool>? hidden = null)
    {
        if (!root.IsTemplate) throw new InvalidOperationException($"'{root.Name}' is a scene object; merge the template before cloning it.");
        var parts = new List<MeshRenderer>();
        Collect(root, root, exclude, parts);
        if (parts.Count < 2 && (parts.Count == 0 || parts[0].GameObject == root)) return 0;

        Matrix4x4.Invert(root.Transform.LocalToWorld, out var toRoot);
        var groups = new SortedDictionary<(int Slice, int Kind), (Surface Surface, List<Piece> Pieces)>();
        var kinds = new Dictionary<Surface, int>();
        void Add(int slice, Surface key, int kind, Piece piece)
        {
            if (!groups.TryGetValue((slice, kind), out var group))
                groups[(slice, kind)] = group = (key, new List<Piece>());
            group.Pieces.Add(piece);
        }
        foreach (var r in parts)
        {
            var key = new Surface(r.Material.Emission, r.Material.IsTransparent ? r.Material : null);
            if (!kinds.TryGetValue(key, out int kind)) kinds[key] = kind = kinds.Count;
            var placed = r.Transform.LocalToWorld * toRoot;
            if (sliceLength <= 0f) { Add(0, key, kind, new Piece(r, placed, null)); continue; }
            var (minZ, maxZ) = ExtentZ(r.Mesh!, placed);
            if (maxZ - minZ <= sliceLength) { Add(SliceOf(r, placed, sliceLength), key, kind, new Piece(r, placed, null)); continue; }
            foreach (var (slice, triangles) in TrianglesBySlice(r.Mesh!, placed, sliceLength))
                Add(slice, key, kind, new Piece(r, placed, triangles));
        }

        var merged = new List<(Mesh Mesh, Material Material, MeshLod[]? Lods)>();
        foreach (var ((emission, transparent), pieces) in groups.Values)
        {
            var levels = Levels(root.Name, pieces, farDistance, farStandIn, hidden);
            if (levels[0].Mesh == null) continue;
            Material material = transparent != null
                ? new Material(transparent.Name + " (merged)", Color.White.WithAlpha(transparent.Color.A), emission)
                : MergedMaterial(emission);
            merged.Add((levels[0].Mesh!, material, levels.Count > 1 ? levels.Skip(1).ToArray() : null));
        }

        foreach (var r in parts) r.owner.components.Remove(r);
        foreach (var (mesh, material, lods) in merged)
        {
            var renderer = root.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.Material = material;
            renderer.Lods = lods;
        }
        return parts.Count;
    }

    private readonly record struct Surface(Color Emission, Material? Transparent);

    /// <summary>A part as placed in the root, whole or (when cut by slice) only some of its triangles.</summary>
    private readonly record struct Piece(MeshRenderer Part, Matrix4x4 Placed, List<int>? Triangles);

    /// <summary>
    /// The meshes of one group from distance 0 on: a level starts at each part's own draw distance and at
    /// the far distance, and levels that would draw the same as the one before are left out.
    /// </summary>
    private static List<MeshLod> Levels(string name, List<Piece> pieces, float farDistance, Func<Mesh, Mesh?>? farStandIn,
        Func<Vector3, Vector3, Vector3, bool>? hidden)
    {
        var starts = new SortedSet<float> { 0f };
        foreach (var p in pieces) if (p.Part.DrawDistance > 0f) starts.Add(p.Part.DrawDistance);
        if (farStandIn != null && farDistance > 0f) starts.Add(farDistance);

        var levels = new List<MeshLod>();
        // Most parts look the same at several levels: each is placed once per mesh it shows and solids around it.
        var placed = new Dictionary<(int Piece, Mesh Mesh, string Around), MeshBuilder>();
        var solids = new Dictionary<(int Piece, Mesh Mesh), ConvexSolid.Placed?>();
        var boxes = new Dictionary<(int Piece, Mesh Mesh), (Vector3 Min, Vector3 Max)>();
        var occluders = new List<(int Piece, Mesh Mesh, ConvexSolid.Placed Solid)>();
        var around = new List<ConvexSolid.Placed>();
        var signature = new System.Text.StringBuilder();
        List<(int Piece, Mesh Mesh)>? previous = null;
        foreach (float start in starts)
        {
            var drawn = new List<(int Piece, Mesh Mesh)>();
            for (int i = 0; i < pieces.Count; i++)
            {
                var part = pieces[i].Part;
                if (part.DrawDistance > 0f && part.DrawDistance <= start) continue;
                Mesh? mesh = part.Mesh!;
                if (farStandIn != null && start >= farDistance && pieces[i].Triangles == null) mesh = farStandIn(mesh);
                if (mesh != null) drawn.Add((i, mesh));
            }
            if (previous != null && drawn.SequenceEqual(previous)) continue;
            previous = drawn;

            // The opaque solids drawn at this level hide what lies inside them.
            occluders.Clear();
            foreach (var (i, mesh) in drawn)
            {
                if (pieces[i].Part.Material.IsTransparent) continue;
                if (!solids.TryGetValue((i, mesh), out var solid))
                    solids[(i, mesh)] = solid = ConvexSolid.Of(mesh)?.Place(pieces[i].Placed);
                if (solid is { } s) occluders.Add((i, mesh, s));
            }

            var builder = new MeshBuilder();
            foreach (var (i, mesh) in drawn)
            {
                if (!boxes.TryGetValue((i, mesh), out var box))
                    boxes[(i, mesh)] = box = ConvexSolid.Box(mesh.BoundsMin, mesh.BoundsMax, pieces[i].Placed);
                around.Clear();
                signature.Clear();
                foreach (var (j, other, solid) in occluders)
                {
                    if (j == i || !solid.Overlaps(box.Min, box.Max)) continue;
                    around.Add(solid);
                    signature.Append(j).Append(':').Append(other.Id).Append(',');
                }
                var key = (i, mesh, signature.ToString());
                if (!placed.TryGetValue(key, out var part))
                {
                    placed[key] = part = new MeshBuilder();
                    Append(part, mesh, pieces[i].Part.Material.Color, pieces[i].Placed, pieces[i].Triangles, hidden, around);
                }
                builder.AddAll(part);
            }
            if (builder.VertexCount == 0) { levels.Add(new MeshLod(start, null)); break; }
            levels.Add(new MeshLod(start, builder.ToMesh($"{name} (merged)")));
        }
        return levels;
    }

    private static int SliceOf(MeshRenderer r, in Matrix4x4 placed, float sliceLength)
    {
        var centre = Vector3.Transform(r.Mesh!.BoundsCenter, placed);
        return (int)MathF.Floor(centre.Z / sliceLength);
    }

    private static (float Min, float Max) ExtentZ(Mesh mesh, in Matrix4x4 placed)
    {
        float min = float.MaxValue, max = float.MinValue;
        foreach (var p in mesh.Positions)
        {
            float z = Vector3.Transform(p, placed).Z;
            min = MathF.Min(min, z);
            max = MathF.Max(max, z);
        }
        return (min, max);
    }

    /// <summary>A long part's triangles by the slice of their centre.</summary>
    private static SortedDictionary<int, List<int>> TrianglesBySlice(Mesh mesh, in Matrix4x4 placed, float sliceLength)
    {
        var bySlice = new SortedDictionary<int, List<int>>();
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            float z = (Vector3.Transform(mesh.Positions[idx[t]], placed).Z + Vector3.Transform(mesh.Positions[idx[t + 1]], placed).Z
                + Vector3.Transform(mesh.Positions[idx[t + 2]], placed).Z) / 3f;
            int slice = (int)MathF.Floor(z / sliceLength);
            if (!bySlice.TryGetValue(slice, out var list)) bySlice[slice] = list = new List<int>();
            list.Add(t);
        }
        return bySlice;
    }

    private static bool InsideSolid(List<ConvexSolid.Placed> around, Vector3 a, Vector3 b, Vector3 c, float outward)
    {
        var min = Vector3.Min(a, Vector3.Min(b, c));
        var max = Vector3.Max(a, Vector3.Max(b, c));
        var facing = Vector3.Cross(b - a, c - a) * outward;
        foreach (var solid in around)
            if (solid.Contains(min, max) && solid.Hides(a, b, c, facing)) return true;
        return false;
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

    /// <param name="triangles">The first index of each triangle to take; null takes them all.</param>
    /// <param name="around">Solids of the same merge that may hide some of the part's triangles.</param>
    private static void Append(MeshBuilder builder, Mesh mesh, Color tint, Matrix4x4 toRoot, List<int>? triangles,
        Func<Vector3, Vector3, Vector3, bool>? hidden, List<ConvexSolid.Placed> around)
    {
        Matrix4x4.Invert(toRoot, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var idx = mesh.Indices;
        var positions = new Vector3[mesh.VertexCount];
        for (int i = 0; i < positions.Length; i++) positions[i] = Vector3.Transform(mesh.Positions[i], toRoot);
        // Vertices are added as the taken triangles first use them.
        // A mirroring placement turns the winding, and with it which side of a triangle is its front.
        float outward = toRoot.GetDeterminant() < 0f ? -1f : 1f;
        var remap = new int[mesh.VertexCount];
        Array.Fill(remap, -1);
        int Vertex(int i)
        {
            if (remap[i] >= 0) return remap[i];
            var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            var c = mesh.Colors[i] * tint;
            return remap[i] = builder.AddVertex(positions[i], n, c.WithAlpha(1f));
        }
        int count = triangles?.Count ?? idx.Length / 3;
        for (int k = 0; k < count; k++)
        {
            int t = triangles?[k] ?? k * 3;
            Vector3 pa = positions[idx[t]], pb = positions[idx[t + 1]], pc = positions[idx[t + 2]];
            if (hidden != null && hidden(pa, pb, pc)) continue;
            if (around.Count > 0 && InsideSolid(around, pa, pb, pc, outward)) continue;
            int a = Vertex(idx[t]), b = Vertex(idx[t + 1]), c = Vertex(idx[t + 2]);
            builder.AddTriangle(a, b, c);
        }
    }
}
