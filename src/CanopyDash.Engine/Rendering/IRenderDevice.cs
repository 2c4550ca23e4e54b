using System.Numerics;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Rendering;

/// <summary>
/// What the engine asks of a graphics backend. The engine's render pass decides what is drawn
/// (cameras, layers, culling, batching); the device only draws. World space is x right, y up,
/// z forward; matrices are System.Numerics (row vectors). Projections come from
/// <see cref="Camera.GetProjectionMatrix"/> and mirror x (M11 &lt; 0), so a device culls the faces
/// that appear counter-clockwise on screen when M11 is negative. Interface drawing is in window pixels
/// with the origin at the top left.
/// </summary>
public interface IRenderDevice
{
    int Width { get; }
    int Height { get; }

    /// <summary>Starts a frame, fills it with a colour and clears the depth buffer.</summary>
    void BeginFrame(Color clearColor);

    /// <summary>Starts drawing meshes with a camera's matrices and the scene's light and fog.</summary>
    void BeginWorld(in Matrix4x4 view, in Matrix4x4 projection, Vector3 cameraPosition, RenderSettings lighting, bool clearDepth);
    void DrawMesh(Mesh mesh, in Matrix4x4 world, Material material);
    /// <summary>Draws one mesh at many placements in one call; all share the material.</summary>
    void DrawMeshInstanced(Mesh mesh, ReadOnlySpan<Matrix4x4> worlds, Material material);
    void EndWorld();

    void DrawRect(float x, float y, float width, float height, Color color, float cornerRadius);
    /// <summary>
    /// Text with its top left corner at (x, y); size is the line height in pixels. Text comes as
    /// characters so that labels can draw parts of their own buffers (a string converts to them).
    /// </summary>
    void DrawText(ReadOnlySpan<char> text, float x, float y, float size, Color color);
    Vector2 MeasureText(ReadOnlySpan<char> text, float size);
    /// <summary>Limits interface drawing to a rectangle (scroll views); width 0 clears it.</summary>
    void SetClip(float x, float y, float width, float height);

    /// <summary>Ends the frame and shows it.</summary>
    void EndFrame();

    /// <summary>Draw calls issued in the last finished frame.</summary>
    int LastFrameDrawCalls { get; }
}
