/*
 * Turns an engine mesh into raylib meshes on the GPU and frees them again. Upload decides how to
 * cut the mesh and calls Build once per chunk, which copies the vertex data into raylib's own
 * buffers and sends them to GL. Upload and Unload therefore both need the thread that holds the GL
 * context.
 */
using System.Numerics;
using CanopyDash.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace CanopyDash.Engine.Raylib;

/// <summary>
/// A mesh uploaded to the GPU, kept in <see cref="Mesh.DeviceData"/>. raylib indexes with 16 bits, so a
/// larger mesh (a big merged model) is cut into chunks of at most 65535 vertices.
/// </summary>
internal sealed unsafe class DeviceMesh
{
    private const int MaxChunkVertices = 65535;

    public RaylibRenderDevice Owner { get; }
    public RlMesh[] Chunks { get; }
    /// <summary>Whether every vertex colour is fully opaque as uploaded (an opaque material then needs no blending).</summary>
    public bool Opaque { get; }

    private DeviceMesh(RaylibRenderDevice owner, RlMesh[] chunks, bool opaque)
    {
        Owner = owner;
        Chunks = chunks;
        Opaque = opaque;
    }

    public static DeviceMesh Upload(RaylibRenderDevice owner, Mesh mesh)
    {
        var chunks = new List<RlMesh>();
        if (mesh.VertexCount <= MaxChunkVertices)
        {
            chunks.Add(Build(mesh, mesh.Indices, null, mesh.VertexCount));
        }
        else
        {
            // Re-index triangle by triangle into chunks that each fit 16-bit indices.
            var remap = new int[mesh.VertexCount];
            // The inverse of remap: position in the chunk to source vertex, which Build takes as
            // its vertexMap.
            var used = new List<int>();
            var indices = new List<int>();
            Array.Fill(remap, -1);
            for (int t = 0; t < mesh.Indices.Length; t += 3)
            {
                // Tested before the triangle is added, as if all three corners were new, so no
                // triangle is split. At 65532 used vertices it still fits (highest index 65534);
                // at 65533 the chunk is closed.
                if (used.Count + 3 > MaxChunkVertices)
                {
                    chunks.Add(Build(mesh, indices.ToArray(), used.ToArray(), used.Count));
                    // Only the entries this chunk touched are reset; a vertex shared with a later
                    // chunk is copied again there.
                    foreach (int u in used) remap[u] = -1;
                    used.Clear();
                    indices.Clear();
                }
                for (int k = 0; k < 3; k++)
                {
                    int v = mesh.Indices[t + k];
                    if (remap[v] < 0) { remap[v] = used.Count; used.Add(v); }
                    indices.Add(remap[v]);
                }
            }
            if (indices.Count > 0) chunks.Add(Build(mesh, indices.ToArray(), used.ToArray(), used.Count));
        }
        // Tested after conversion to bytes, since that is the alpha the GPU gets.
        bool opaque = true;
        foreach (var c in mesh.Colors)
            if (RaylibRenderDevice.ToRaylib(c).A != byte.MaxValue) { opaque = false; break; }
        return new DeviceMesh(owner, chunks.ToArray(), opaque);
    }

    /// <summary>
    /// A null vertexMap takes vertices in source order; positions, normals and colours must cover
    /// every source vertex used.
    /// </summary>
    private static RlMesh Build(Mesh mesh, int[] indices, int[]? vertexMap, int vertexCount)
    {
        var rm = new RlMesh(vertexCount, indices.Length / 3);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocColors();
        rm.AllocIndices();
        var positions = rm.VerticesAs<Vector3>();
        var normals = rm.NormalsAs<Vector3>();
        var colors = rm.ColorsAs<RlColor>();
        for (int i = 0; i < vertexCount; i++)
        {
            int src = vertexMap == null ? i : vertexMap[i];
            positions[i] = mesh.Positions[src];
            normals[i] = mesh.Normals[src];
            colors[i] = RaylibRenderDevice.ToRaylib(mesh.Colors[src]);
        }
        var dst = rm.IndicesAs<ushort>();
        for (int i = 0; i < indices.Length; i++) dst[i] = (ushort)indices[i];
        // Writes the GL ids into rm, so it must precede the return, which copies the struct.
        RL.UploadMesh(&rm, false);
        return rm;
    }

    public void Unload()
    {
        // Frees the buffers in memory as well as those on the GPU; Chunks keeps the stale handles,
        // so nothing may draw them afterwards.
        foreach (var chunk in Chunks) RL.UnloadMesh(chunk);
    }
}
