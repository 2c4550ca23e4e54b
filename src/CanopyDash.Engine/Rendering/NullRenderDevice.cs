using System.Numerics;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Rendering;

/// <summary>
/// A device that draws nothing and counts what it was asked to draw: the headless host and tests use it.
/// Text is measured as if every character were half as wide as the text is high.
/// </summary>
public sealed class NullRenderDevice : IRenderDevice
{
    private int calls, meshCalls, instancedCalls, instances, rects, texts;

    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;

    public int LastFrameDrawCalls { get; private set; }
    public int LastFrameMeshCalls { get; private set; }
    public int LastFrameInstancedCalls { get; private set; }
    /// <summary>Meshes drawn through instanced calls in the last frame.</summary>
    public int LastFrameInstances { get; private set; }
    public int LastFrameRects { get; private set; }
    public int LastFrameTexts { get; private set; }
    public long FramesDrawn { get; private set; }
    public int WorldPasses { get; private set; }
    /// <summary>World passes of the frame that asked for the depth buffer to be cleared.</summary>
    public int DepthClears { get; private set; }
    public bool InFrame { get; private set; }

    public void BeginFrame(Color clearColor)
    {
        calls = meshCalls = instancedCalls = instances = rects = texts = 0;
        WorldPasses = DepthClears = 0;
        InFrame = true;
    }

    public void BeginWorld(in Matrix4x4 view, in Matrix4x4 projection, Vector3 cameraPosition, RenderSettings lighting, bool clearDepth)
    {
        WorldPasses++;
        if (clearDepth) DepthClears++;
    }

    /// <summary>When set, the mesh of every draw (plain or instanced) is appended; tests read the order.</summary>
    public List<Mesh>? MeshLog { get; set; }

    public void DrawMesh(Mesh mesh, in Matrix4x4 world, Material material)
    {
        MeshLog?.Add(mesh);
        calls++;
        meshCalls++;
    }

    public void DrawMeshInstanced(Mesh mesh, ReadOnlySpan<Matrix4x4> worlds, Material material)
    {
        MeshLog?.Add(mesh);
        calls++;
        instancedCalls++;
        instances += worlds.Length;
    }

    public void EndWorld() { }

    public void DrawRect(float x, float y, float width, float height, Color color, float cornerRadius)
    {
        calls++;
        rects++;
    }

    public void DrawText(ReadOnlySpan<char> text, float x, float y, float size, Color color)
    {
        calls++;
        texts++;
    }

    public Vector2 MeasureText(ReadOnlySpan<char> text, float size) => new(text.Length * size * 0.5f, size);

    /// <summary>When set, every clip request is appended (x, y, width, height); tests read the order.</summary>
    public List<Vector4>? ClipLog { get; set; }

    public void SetClip(float x, float y, float width, float height) => ClipLog?.Add(new Vector4(x, y, width, height));

    public void EndFrame()
    {
        LastFrameDrawCalls = calls;
        LastFrameMeshCalls = meshCalls;
        LastFrameInstancedCalls = instancedCalls;
        LastFrameInstances = instances;
        LastFrameRects = rects;
        LastFrameTexts = texts;
        FramesDrawn++;
        InFrame = false;
    }
}
