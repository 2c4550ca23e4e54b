using System.Numerics;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Rendering;

/// <summary>
/// Triangle mesh data with per-vertex colours (so that a merged model keeps its parts' colours in one
/// draw call). Meshes are shared assets: copies of an object share its meshes. The backend uploads a
/// mesh on first use and keeps its handle in <see cref="DeviceData"/>.
/// Triangles wind so that (b − a) × (c − a) points out of the surface.
/// </summary>
public sealed class Mesh
{
    private static int nextId;

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Color[] Colors { get; }
    public int[] Indices { get; }
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
    /// <summary>Centre and radius of the bounding sphere of the bounds box (local space), for culling.</summary>
    public Vector3 BoundsCenter { get; }
    public float BoundsRadius { get; }

    /// <summary>Identity for sorting and grouping draws without hashing.</summary>
    internal int Id { get; } = Interlocked.Increment(ref nextId);

    /// <summary>Backend handle of the uploaded mesh.</summary>
    public object? DeviceData { get; set; }

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Color[] colors, int[] indices)
    {
        if (positions.Length != normals.Length || positions.Length != colors.Length)
            throw new ArgumentException("Positions, normals and colours must have the same length.");
        if (indices.Length % 3 != 0)
            throw new ArgumentException("Indices must come in triples.");
        foreach (int i in indices)
            if ((uint)i >= (uint)positions.Length) throw new ArgumentException($"Index {i} is outside the {positions.Length} vertices.");
        Name = name;
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        if (positions.Length == 0) { min = max = Vector3.Zero; }
        BoundsMin = min;
        BoundsMax = max;
        BoundsCenter = (min + max) * 0.5f;
        BoundsRadius = (max - min).Length() * 0.5f;
    }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    public override string ToString() => $"Mesh '{Name}' ({VertexCount} vertices)";
}
