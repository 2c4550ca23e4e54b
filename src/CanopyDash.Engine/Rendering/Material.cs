using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Rendering;

/// <summary>
/// Surface look shared by renderers: a tint multiplied into the vertex colours, and emission.
/// A colour with alpha below 1 is drawn blended, after the opaque surfaces, farthest first.
/// </summary>
public sealed class Material
{
    private static int nextId;

    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Light the surface gives off by itself (added after lighting, not fogged away entirely).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Identity for sorting and grouping draws without hashing.</summary>
    internal int Id { get; } = Interlocked.Increment(ref nextId);

    public bool IsTransparent => Color.A < 0.999f;

    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public Material(string name, Color color, Color emission) : this(name, color) => Emission = emission;

    public static readonly Material Default = new("Default", Color.White);

    public override string ToString() => $"Material '{Name}'";
}
