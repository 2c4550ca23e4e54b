using System.Numerics;
using System.Text;
using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using Color = CanopyDash.Engine.Scenes.Color;
using Material = CanopyDash.Engine.Rendering.Material;
using Mesh = CanopyDash.Engine.Rendering.Mesh;

namespace CanopyDash.Engine.Raylib;

/// <summary>
/// Draws through raylib into the open window: meshes with the lit-and-fogged shader (uploaded on first
/// use and cached in <see cref="Mesh.DeviceData"/>), instanced meshes with its instanced variant, and the
/// interface's rounded rectangles and text (a system TrueType font with the Latin-1 letters, or raylib's
/// built-in font). Rectangles draw from a white patch on the font's own texture (raylib's built-in font
/// carries one already), so rlgl batches an interface into a few GL draws instead of one per switch
/// between a rectangle and a label. Create it after the window is open; dispose it before the window closes.
/// </summary>
public sealed unsafe class RaylibRenderDevice : IRenderDevice, IDisposable
{
    private const int FontBaseSize = 48;

    private static readonly string[] FontCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
    };

    private readonly Log log;
    private readonly LitShader lit;
    private readonly LitShader instanced;
    private readonly List<DeviceMesh> uploaded = new();
    // NUL-terminated UTF-8 of the text being drawn or measured; grown, never shrunk.
    private byte[] textBytes = new byte[256];
    private Matrix4x4[] transposed = new Matrix4x4[64];
    private Font font;
    // The same face rasterised small, for text drawn at fewer than SmallFontBelow pixels: the large atlas
    // shrunk that far loses thin strokes (an "I" vanishes in a 360-pixel-wide window).
    private Font smallFont;
    private bool hasSmallFont;
    private const int SmallFontBaseSize = 20;
    private const float SmallFontBelow = 27f;
    private bool ownFont;
    private ShapesOnFontTexture? shapes;
    private float fontSpacing;
    private Matrix4x4 savedProjection, savedModelView;
    private bool clipping;
    // Whether GL blending is on inside a world pass (it is always on for the interface).
    private bool worldBlending;
    private int calls;
    private bool disposed;
    private string? screenshotPath;
    // The overdraw view's shaders, made on first use.
    private LitShader? overdrawLit, overdrawInstanced;
    private Shader overdraw2D;
    private bool overdrawFrame;

    public int Width => RL.GetRenderWidth();
    public int Height => RL.GetRenderHeight();
    public int LastFrameDrawCalls { get; private set; }
    /// <summary>Whether text uses a system font (false: raylib's built-in font).</summary>
    public bool HasSystemFont => ownFont;
    /// <summary>Whether rectangles and text draw from one texture (always true with raylib's built-in font).</summary>
    public bool ShapesShareFontTexture => !ownFont || shapes != null;

    /// <summary>
    /// A view for finding hidden work: every fragment, the interface's included, adds the same grey
    /// (<see cref="OverdrawStep"/>/255 a layer) instead of its colour, so a picture shows how many times
    /// each pixel was drawn. Takes effect from the next frame.
    /// </summary>
    public bool OverdrawView { get; set; }
    /// <summary>With <see cref="OverdrawView"/>: keep the depth test (count what is drawn over what was
    /// drawn before) or switch it off (count everything rasterised, hidden or not).</summary>
    public bool OverdrawDepthTest { get; set; } = true;
    public static int OverdrawStep => LitShaderSource.OverdrawStep;

    /// <summary>Where the last requested screenshot was written, or null if it failed.</summary>
    public string? LastScreenshot { get; private set; }

    /// <param name="fonts">The interface's font, rasterised ahead (<see cref="RasteriseFonts"/>); rasterised here when not given.</param>
    internal RaylibRenderDevice(Log log, InterfaceFonts? fonts)
    {
        this.log = log;
        lit = new LitShader(LitShaderSource.Vertex, instancedModel: false);
        instanced = new LitShader(LitShaderSource.VertexInstanced, instancedModel: true);
        if (!lit.IsValid || !instanced.IsValid) log.Error("The lit shader did not compile; meshes fall back to raylib's default shader.");
        LoadFont(fonts ?? RasteriseFonts());
    }

    public RaylibRenderDevice(Log log) : this(log, null) { }

    /// <summary>The interface's font at its two sizes.</summary>
    internal sealed record InterfaceFonts(FontRaster? Large, FontRaster? Small);

    /// <summary>
    /// Finds the system font and rasterises it at both sizes. Needs no window, so it can run on a worker
    /// while the window opens; the device uploads the atlases.
    /// </summary>
    internal static InterfaceFonts RasteriseFonts()
    {
        string? path = FontCandidates.FirstOrDefault(File.Exists);
        if (path == null && Directory.Exists("/usr/share/fonts"))
        {
            try { path = Directory.EnumerateFiles("/usr/share/fonts", "DejaVuSans.ttf", SearchOption.AllDirectories).FirstOrDefault(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        if (path == null) return new InterfaceFonts(null, null);
        var codepoints = new int[224];
        for (int i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
        var large = FontRaster.Rasterise(path, FontBaseSize, codepoints, withShapesPatch: true);
        return new InterfaceFonts(large, large != null ? FontRaster.Rasterise(path, SmallFontBaseSize, codepoints, withShapesPatch: false) : null);
    }

    private void LoadFont(InterfaceFonts fonts)
    {
        if (fonts.Large != null)
        {
            font = fonts.Large.Upload();
            if (RL.IsFontValid(font) && font.Texture.Id != 0)
            {
                ownFont = true;
                RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                fontSpacing = 0f;
                if (fonts.Large.HasShapesPatch) shapes = ShapesOnFontTexture.Install(font.Texture, fonts.Large.GlyphRows);
                else log.Info("The font atlas has no room for the shapes' patch; interface shapes keep raylib's texture (more draw calls).");
                if (fonts.Small != null)
                {
                    smallFont = fonts.Small.Upload();
                    hasSmallFont = RL.IsFontValid(smallFont) && smallFont.Texture.Id != 0;
                    if (hasSmallFont) RL.SetTextureFilter(smallFont.Texture, TextureFilter.Bilinear);
                    else RL.UnloadFont(smallFont);
                }
                return;
            }
            RL.UnloadFont(font);
        }
        log.Info("No system font (DejaVu Sans) was found; text uses raylib's built-in font.");
        font = RL.GetFontDefault();
        ownFont = false;
    }

    /// <summary>Writes the next finished frame to a PNG file (full path honoured).</summary>
    public void RequestScreenshot(string path) => screenshotPath = Path.GetFullPath(path);

    public void BeginFrame(Color clearColor)
    {
        calls = 0;
        RL.BeginDrawing();
        overdrawFrame = OverdrawView && StartOverdrawView();
        var c = overdrawFrame ? new RlColor(0, 0, 0, 255) : ToRaylib(clearColor);
        Rlgl.ClearColor(c.R, c.G, c.B, c.A);
        if (!NativeGl.ClearAll()) RL.ClearBackground(c);
    }

    private bool StartOverdrawView()
    {
        if (overdrawLit == null)
        {
            overdrawLit = new LitShader(LitShaderSource.Vertex, instancedModel: false, LitShaderSource.OverdrawFragment);
            overdrawInstanced = new LitShader(LitShaderSource.VertexInstanced, instancedModel: true, LitShaderSource.OverdrawFragment);
            overdraw2D = RL.LoadShaderFromMemory(LitShaderSource.OverdrawVertex2D, LitShaderSource.OverdrawFragment);
        }
        if (!overdrawLit.IsValid || !overdrawInstanced!.IsValid || !RL.IsShaderValid(overdraw2D)) return false;
        RL.BeginShaderMode(overdraw2D);
        Rlgl.SetBlendFactors(1, 1, 0x8006); // ONE, ONE, FUNC_ADD
        Rlgl.SetBlendMode(BlendMode.Custom);
        return true;
    }

    private LitShader Lit => overdrawFrame ? overdrawLit! : lit;
    private LitShader Instanced => overdrawFrame ? overdrawInstanced! : instanced;

    public void BeginWorld(in Matrix4x4 view, in Matrix4x4 projection, Vector3 cameraPosition, RenderSettings lighting, bool clearDepth)
    {
        Rlgl.DrawRenderBatchActive();
        savedProjection = Rlgl.GetMatrixProjection();
        savedModelView = Rlgl.GetMatrixModelview();
        // raylib's matrices are the transpose of System.Numerics' (column vectors).
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        if (overdrawFrame && !OverdrawDepthTest) Rlgl.DisableDepthTest();
        else Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        if (clearDepth) NativeGl.ClearDepth();
        // A mirrored projection shows outward faces clockwise: cull the other side.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(projection.M11 < 0f ? 0 : 1);
        Lit.SetLighting(lighting, cameraPosition);
        Instanced.SetLighting(lighting, cameraPosition);
        // Opaque surfaces are written without blending: a blended fragment also reads and mixes the
        // colour behind it, and on software GL that costs on every pixel of the world. With alpha 1 the
        // blend gives exactly the source colour, so the picture is the same.
        worldBlending = overdrawFrame;
        if (!worldBlending) Rlgl.DisableColorBlend();
    }

    /// <summary>Blending on for a draw that can show what lies behind it, off for one that cannot.</summary>
    private void BlendFor(DeviceMesh mesh, Material material)
    {
        bool blend = overdrawFrame || material.IsTransparent || !mesh.Opaque || ToRaylib(material.Color).A != byte.MaxValue;
        if (blend == worldBlending) return;
        worldBlending = blend;
        if (blend) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
    }

    public void DrawMesh(Mesh mesh, in Matrix4x4 world, Material material)
    {
        var dm = Upload(mesh);
        BlendFor(dm, material);
        var m = Lit.Prepare(material);
        var transform = Matrix4x4.Transpose(world);
        foreach (var chunk in dm.Chunks)
        {
            RL.DrawMesh(chunk, m, transform);
            calls++;
        }
    }

    public void DrawMeshInstanced(Mesh mesh, ReadOnlySpan<Matrix4x4> worlds, Material material)
    {
        if (worlds.Length == 0) return;
        var dm = Upload(mesh);
        BlendFor(dm, material);
        var m = Instanced.Prepare(material);
        if (transposed.Length < worlds.Length) transposed = new Matrix4x4[Math.Max(worlds.Length, transposed.Length * 2)];
        for (int i = 0; i < worlds.Length; i++) transposed[i] = Matrix4x4.Transpose(worlds[i]);
        fixed (Matrix4x4* p = transposed)
            foreach (var chunk in dm.Chunks)
            {
                RL.DrawMeshInstanced(chunk, m, p, worlds.Length);
                calls++;
            }
    }

    public void EndWorld()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        worldBlending = true;
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
    }

    private DeviceMesh Upload(Mesh mesh)
    {
        if (mesh.DeviceData is DeviceMesh dm && dm.Owner == this) return dm;
        dm = DeviceMesh.Upload(this, mesh);
        mesh.DeviceData = dm;
        uploaded.Add(dm);
        return dm;
    }

    public void DrawRect(float x, float y, float width, float height, Color color, float cornerRadius)
    {
        if (width <= 0f || height <= 0f) return;
        var rect = new Rectangle(x, y, width, height);
        var c = ToRaylib(color);
        if (cornerRadius > 0f)
        {
            float roundness = MathF.Min(1f, 2f * cornerRadius / MathF.Min(width, height));
            RL.DrawRectangleRounded(rect, roundness, 8, c);
        }
        else RL.DrawRectangleRec(rect, c);
        calls++;
    }

    public void DrawText(ReadOnlySpan<char> text, float x, float y, float size, Color color)
    {
        if (text.IsEmpty) return;
        fixed (byte* p = TextBytes(text))
            RL.DrawTextEx(FontFor(size), (sbyte*)p, new Vector2(x, y), size, Spacing(size), ToRaylib(color));
        calls++;
    }

    public Vector2 MeasureText(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty) return new Vector2(0f, size);
        fixed (byte* p = TextBytes(text))
            return RL.MeasureTextEx(FontFor(size), (sbyte*)p, size, Spacing(size));
    }

    private Font FontFor(float size) => hasSmallFont && size < SmallFontBelow ? smallFont : font;

    private float Spacing(float size) => ownFont ? fontSpacing : size / 10f;

    /// <summary>
    /// The text as NUL-terminated UTF-8 in the device's one buffer: raylib reads it before the call
    /// returns, so every text reuses it and no text allocates once it has grown.
    /// </summary>
    private byte[] TextBytes(ReadOnlySpan<char> text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (textBytes.Length < needed) textBytes = new byte[Math.Max(needed, textBytes.Length * 2)];
        int count = Encoding.UTF8.GetBytes(text, textBytes);
        textBytes[count] = 0;
        return textBytes;
    }

    public void SetClip(float x, float y, float width, float height)
    {
        if (width <= 0f || height <= 0f)
        {
            if (clipping) RL.EndScissorMode();
            clipping = false;
            return;
        }
        RL.BeginScissorMode((int)MathF.Floor(x), (int)MathF.Floor(y), (int)MathF.Ceiling(width), (int)MathF.Ceiling(height));
        clipping = true;
    }

    /// <summary>
    /// Readies the world drawing before a scene needs it: at the end of the next frame, draws a triangle
    /// that covers no pixel through each shader, with and without blending. Software GL compiles the code
    /// for each such combination at its first draw (7–9 ms for the instanced one here), which would
    /// otherwise fall into a scene's first picture. Done once; later calls do nothing.
    /// </summary>
    public void WarmUp()
    {
        if (warmUp == WarmUpState.None) warmUp = WarmUpState.Requested;
    }

    private enum WarmUpState : byte { None, Requested, Done }
    private WarmUpState warmUp;

    private void DrawWarmUp()
    {
        warmUp = WarmUpState.Done;
        var triangle = new Mesh("warm-up", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            [Color.White, Color.White, Color.White], [0, 1, 2]);
        var opaque = new Material("warm-up", Color.White);
        var blended = new Material("warm-up", new Color(1f, 1f, 1f, 0.5f));
        // Scaled to nothing: every vertex lands on one point, so no pixel is covered.
        Span<Matrix4x4> none = [Matrix4x4.CreateScale(0f), Matrix4x4.CreateScale(0f)];
        BeginWorld(Matrix4x4.Identity, Matrix4x4.CreateScale(-1f, 1f, 1f), Vector3.Zero, new RenderSettings(), clearDepth: false);
        foreach (var material in new[] { opaque, blended })
        {
            DrawMesh(triangle, none[0], material);
            DrawMeshInstanced(triangle, none, material);
        }
        EndWorld();
    }

    public void EndFrame()
    {
        if (warmUp == WarmUpState.Requested) DrawWarmUp();
        if (clipping) { RL.EndScissorMode(); clipping = false; }
        Rlgl.DrawRenderBatchActive();
        if (overdrawFrame)
        {
            RL.EndShaderMode();
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }
        if (screenshotPath != null)
        {
            WriteScreenshot(screenshotPath);
            screenshotPath = null;
        }
        RL.EndDrawing();
        LastFrameDrawCalls = calls;
    }

    private void WriteScreenshot(string path)
    {
        LastScreenshot = null;
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The screenshot folder for {path} cannot be created ({e.Message}).");
            return;
        }
        // Read the frame before it is swapped away; TakeScreenshot would drop the folder from the path.
        Image image = RL.LoadImageFromScreen();
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        bool ok = RL.ExportImage(image, path);
        RL.UnloadImage(image);
        if (ok)
        {
            LastScreenshot = path;
            log.Info($"Screenshot written to {path}.");
        }
        else log.Error($"The screenshot could not be written to {path}.");
    }

    internal static RlColor ToRaylib(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var dm in uploaded) dm.Unload();
        uploaded.Clear();
        lit.Dispose();
        instanced.Dispose();
        overdrawLit?.Dispose();
        overdrawInstanced?.Dispose();
        if (overdrawLit != null && RL.IsShaderValid(overdraw2D)) RL.UnloadShader(overdraw2D);
        // Point the shapes away from the patched atlas before it goes with the font.
        shapes?.Dispose();
        shapes = null;
        if (ownFont) RL.UnloadFont(font);
        if (hasSmallFont) RL.UnloadFont(smallFont);
    }
}
