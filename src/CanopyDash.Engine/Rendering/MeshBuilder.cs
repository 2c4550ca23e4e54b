using System.Numerics;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Rendering;

/// <summary>
/// Growing vertex and index lists for procedural meshes. <see cref="ToMesh"/> turns every triangle so
/// that its winding agrees with its vertex normals, which keeps the generators free of winding slips.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color> colors = new();
    private readonly List<int> indices = new();

    public int VertexCount => positions.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Color color)
    {
        positions.Add(position);
        normals.Add(normal);
        colors.Add(color);
        return positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>A quad a-b-c-d (in order around its edge) as two triangles.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>A flat quad with its own four vertices sharing one normal.</summary>
    public void AddFlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color)
    {
        int i = AddVertex(a, normal, color);
        AddVertex(b, normal, color);
        AddVertex(c, normal, color);
        AddVertex(d, normal, color);
        AddQuad(i, i + 1, i + 2, i + 3);
    }

    public void AddFlatTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Color color)
    {
        int i = AddVertex(a, normal, color);
        AddVertex(b, normal, color);
        AddVertex(c, normal, color);
        AddTriangle(i, i + 1, i + 2);
    }

    /// <summary>Appends another builder's vertices and triangles.</summary>
    public void AddAll(MeshBuilder other)
    {
        int offset = positions.Count;
        positions.AddRange(other.positions);
        normals.AddRange(other.normals);
        colors.AddRange(other.colors);
        foreach (int i in other.indices) indices.Add(offset + i);
    }

    public Mesh ToMesh(string name)
    {
        var idx = indices.ToArray();
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = positions[idx[t]], b = positions[idx[t + 1]], c = positions[idx[t + 2]];
            Vector3 face = Vector3.Cross(b - a, c - a);
            Vector3 reference = normals[idx[t]] + normals[idx[t + 1]] + normals[idx[t + 2]];
            if (Vector3.Dot(face, reference) < 0f) (idx[t + 1], idx[t + 2]) = (idx[t + 2], idx[t + 1]);
        }
        return new Mesh(name, positions.ToArray(), normals.ToArray(), colors.ToArray(), idx);
    }
}
