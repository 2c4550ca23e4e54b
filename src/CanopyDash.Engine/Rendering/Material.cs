using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Rendering;

/// <summary>Surface look shared by renderers: a tint multiplied into the vertex colours, and emission.</summary>
public sealed class Material
{
    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Light the surface gives off by itself (added after lighting, not fogged away entirely).</summary>
    public Color Emission { get; set; } = Color.Black;

    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public static readonly Material Default = new("Default", Color.White);
}
