/*
 * Stands in for a real renderer so that tests can inspect what the interface draws. Rectangles,
 * texts and clip changes each go into their own list and also into Calls, which alone keeps the
 * order between the kinds. The frame and mesh methods do nothing, so records pile up until Clear
 * is called.
 */
using System.Numerics;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Tests.UI;

/// <summary>Records the interface draw calls; text is measured as half the size per character.</summary>
internal sealed class FakeRenderDevice : IRenderDevice
{
    /// <summary>
    /// The three records compare by value, even when boxed in Calls, so two devices' call lists can
    /// be compared directly.
    /// </summary>
    public readonly record struct RectCall(float X, float Y, float Width, float Height, Color Color, float Radius);
    public readonly record struct TextCall(string Text, float X, float Y, float Size, Color Color);
    public readonly record struct ClipCall(float X, float Y, float Width, float Height);

    public List<RectCall> Rects { get; } = new();
    public List<TextCall> Texts { get; } = new();
    public List<ClipCall> Clips { get; } = new();
    /// <summary>Draw calls and clip changes in the order they were issued.</summary>
    public List<object> Calls { get; } = new();

    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    /// <summary>
    /// Clip changes count too, since they are also in Calls.
    /// </summary>
    public int LastFrameDrawCalls => Calls.Count;

    public void Clear()
    {
        Rects.Clear();
        Texts.Clear();
        Clips.Clear();
        Calls.Clear();
    }

    public void BeginFrame(Color clearColor) { }
    public void BeginWorld(in Matrix4x4 view, in Matrix4x4 projection, Vector3 cameraPosition, RenderSettings lighting, bool clearDepth) { }
    public void DrawMesh(Mesh mesh, in Matrix4x4 world, Material material) { }
    public void DrawMeshInstanced(Mesh mesh, ReadOnlySpan<Matrix4x4> worlds, Material material) { }
    public void EndWorld() { }
    public void EndFrame() { }

    public void DrawRect(float x, float y, float width, float height, Color color, float cornerRadius)
    {
        var call = new RectCall(x, y, width, height, color, cornerRadius);
        Rects.Add(call);
        Calls.Add(call);
    }

    public void DrawText(ReadOnlySpan<char> text, float x, float y, float size, Color color)
    {
        // A span cannot be kept in a list, so the characters are copied into a string.
        var call = new TextCall(text.ToString(), x, y, size, color);
        Texts.Add(call);
        Calls.Add(call);
    }

    /// <summary>
    /// Fixed proportions keep expected sizes easy to work out: 4 characters at size 20 measure 40
    /// by 20.
    /// </summary>
    public Vector2 MeasureText(ReadOnlySpan<char> text, float size) => new(text.Length * size * 0.5f, size);

    public void SetClip(float x, float y, float width, float height)
    {
        var call = new ClipCall(x, y, width, height);
        Clips.Add(call);
        Calls.Add(call);
    }
}
