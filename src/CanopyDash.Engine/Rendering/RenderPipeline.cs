using System.Numerics;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Rendering;

/// <summary>
/// The engine's render pass, run after the late-step hooks of every frame: the active scene's cameras
/// in order of depth, each drawing the renderers on the layers of its culling mask that survive culling
/// (view frustum, and for perspective cameras the scene's draw distance), identical mesh and material
/// pairs drawn instanced; then every overlay drawer in order. Lists are kept between frames, so a
/// steady scene allocates nothing here.
/// </summary>
public sealed class RenderPipeline : IDisposable
{
    private const int MaxInstancesPerCall = 1024;
    private const long TransparentKey = 1L << 62;

    private readonly EngineContext context;
    private readonly List<Camera> cameras = new();
    private readonly List<IOverlayDrawer> overlays = new();
    private readonly List<Camera> overlayCameras = new();
    private readonly RenderSettings interfaceLighting = new();
    private readonly Vector4[] planes = new Vector4[6];
    private Vector3 hullMin, hullMax;
    private Mesh[] itemMeshes = new Mesh[256];
    private Material[] itemMaterials = new Material[256];
    private Matrix4x4[] itemWorlds = new Matrix4x4[256];
    private long[] keys = new long[256];
    private int[] order = new int[256];
    private float[] distances = new float[256];
    private int[] runStarts = new int[256];
    private int[] runLengths = new int[256];
    private float[] runNearest = new float[256];
    private int[] runOrder = new int[256];
    private Matrix4x4[] instanceBuffer = new Matrix4x4[64];
    private int itemCount;
    private bool attached;
    /// <summary>Whether a world pass has drawn into the depth buffer since the frame began (which clears it).</summary>
    private bool depthUsed;

    public IRenderDevice Device { get; }

    /// <summary>Draw calls of the last frame, as the device counted them.</summary>
    public int LastFrameDrawCalls { get; private set; }
    /// <summary>Renderers drawn in the last frame (over all cameras).</summary>
    public int LastFrameRenderersDrawn { get; private set; }
    /// <summary>Renderers a camera could draw but culled, in the last frame.</summary>
    public int LastFrameRenderersCulled { get; private set; }
    /// <summary>Triangles sent to the device in the last frame (instances counted one by one).</summary>
    public long LastFrameTriangles { get; private set; }
    public long FramesRendered { get; private set; }
    /// <summary>
    /// The last frame drew nothing because the active scene had not yet run its first fixed step: what
    /// the scene lays in it (a track, say) would be missing from the picture. A window keeps showing its
    /// last picture meanwhile.
    /// </summary>
    public bool HeldLastFrame { get; private set; }
    /// <summary>Hold a newly active scene's first picture until its first fixed step (on in a window).</summary>
    public bool HoldUntilFirstStep { get; set; }
    /// <summary>Draw equal mesh and material pairs in one instanced call (off: one call per renderer, for comparison).</summary>
    public bool Instancing { get; set; } = true;
    /// <summary>
    /// Off on a host that shows nothing (headless): the cameras' world passes are skipped, since only
    /// a window needs them; overlays still run, so the interface lays out as it would in a window.
    /// </summary>
    public bool DrawWorld { get; set; } = true;

    public RenderPipeline(EngineContext context, IRenderDevice device)
    {
        this.context = context;
        Device = device;
        context.AfterLateHooks += Render;
        attached = true;
    }

    public void Dispose()
    {
        if (!attached) return;
        context.AfterLateHooks -= Render;
        attached = false;
    }

    /// <summary>Draws one whole frame of a scene.</summary>
    public void Render(Scene scene)
    {
        if (context.DrawingSkipped) return;
        HeldLastFrame = AwaitsFirstStep(scene);
        if (HeldLastFrame) return;
        var device = Device;
        var lighting = scene.RenderSettings;
        LastFrameRenderersDrawn = 0;
        LastFrameRenderersCulled = 0;
        LastFrameTriangles = 0;
        device.BeginFrame(lighting.SkyColor);
        depthUsed = false;

        cameras.Clear();
        overlayCameras.Clear();
        foreach (var camera in scene.Registry<Camera>())
        {
            if (camera.OverlayOrder.HasValue) InsertByOverlayOrder(camera);
            else InsertByDepth(camera);
        }
        for (int i = 0; i < cameras.Count && DrawWorld; i++)
        {
            var camera = cameras[i];
            if (i > 0 && camera.ClearToSky) device.DrawRect(0, 0, device.Width, device.Height, lighting.SkyColor, 0f);
            DrawCamera(scene, camera, lighting);
        }

        overlays.Clear();
        foreach (var overlay in scene.Registry<IOverlayDrawer>()) InsertByOrder(overlay);
        int nextCamera = 0;
        foreach (var overlay in overlays)
        {
            while (nextCamera < overlayCameras.Count && overlayCameras[nextCamera].OverlayOrder!.Value < overlay.OverlayOrder)
            {
                var camera = overlayCameras[nextCamera++];
                if (DrawWorld) DrawOverlayCamera(scene, camera, lighting);
            }
            try { overlay.DrawOverlay(device); }
            catch (Exception e) when (!context.RethrowExceptions)
            {
                // The engine's failure rule: report with the object's path, switch the culprit off, go on.
                string where = overlay is Component c ? $" on '{c.GameObject.Path}'" : "";
                context.Log.Error($"{overlay.GetType().Name}.DrawOverlay{where} threw and was switched off: {e}");
                if (overlay is Behaviour b) b.Enabled = false;
            }
        }
        while (DrawWorld && nextCamera < overlayCameras.Count) DrawOverlayCamera(scene, overlayCameras[nextCamera++], lighting);
        device.SetClip(0, 0, 0, 0);

        device.EndFrame();
        LastFrameDrawCalls = device.LastFrameDrawCalls;
        FramesRendered++;
    }

    /// <summary>
    /// A scene is first drawn once it has run a fixed step, so that its first picture is complete. The
    /// wait lasts at most one fixed step's span of real time, and a frame whose clock stands still (time
    /// scale or pace 0) never waits, as no step could come.
    /// </summary>
    private bool AwaitsFirstStep(Scene scene)
    {
        var time = context.Time;
        return HoldUntilFirstStep && scene.FixedStepsRun == 0 && time.FrameDeltaTime > 0f && scene.SecondsBeforeFirstStep < time.FixedDeltaTime;
    }

    private void InsertByDepth(Camera camera)
    {
        int i = cameras.Count;
        while (i > 0 && cameras[i - 1].Depth > camera.Depth) i--;
        cameras.Insert(i, camera);
    }

    private void InsertByOverlayOrder(Camera camera)
    {
        int i = overlayCameras.Count;
        while (i > 0 && overlayCameras[i - 1].OverlayOrder!.Value > camera.OverlayOrder!.Value) i--;
        overlayCameras.Insert(i, camera);
    }

    private void DrawOverlayCamera(Scene scene, Camera camera, RenderSettings lighting)
    {
        var clip = camera.OverlayClip;
        bool clipped = clip.Z > 0f && clip.W > 0f;
        if (clipped) Device.SetClip(clip.X, clip.Y, clip.Z, clip.W);
        DrawCamera(scene, camera, lighting);
        if (clipped) Device.SetClip(0, 0, 0, 0);
    }

    private void InsertByOrder(IOverlayDrawer overlay)
    {
        int i = overlays.Count;
        while (i > 0 && overlays[i - 1].OverlayOrder > overlay.OverlayOrder) i--;
        overlays.Insert(i, overlay);
    }

    private void DrawCamera(Scene scene, Camera camera, RenderSettings lighting)
    {
        var device = Device;
        float aspect = device.Width / (float)Math.Max(1, device.Height);
        Matrix4x4 view = camera.GetViewMatrix();
        Matrix4x4 projection = camera.GetProjectionMatrix(aspect);
        Vector3 eye = camera.Transform.Position;
        ExtractPlanes(view * projection);
        bool hull = FrustumBox(view * projection);
        bool perspective = !camera.Orthographic;
        float drawDistance = perspective ? lighting.DrawDistance : float.PositiveInfinity;

        itemCount = 0;
        foreach (var renderer in scene.Registry<MeshRenderer>())
        {
            var mesh = renderer.Mesh;
            if (mesh == null || !camera.Draws(renderer.GameObject.Layer)) continue;
            Matrix4x4 world = renderer.Transform.LocalToWorld;
            // The mesh's box in world space (centre and half-extents along the world axes).
            Vector3 centre = Vector3.Transform(mesh.BoundsCenter, world);
            Vector3 half = (mesh.BoundsMax - mesh.BoundsMin) * 0.5f;
            Vector3 extents = new(
                MathF.Abs(world.M11) * half.X + MathF.Abs(world.M21) * half.Y + MathF.Abs(world.M31) * half.Z,
                MathF.Abs(world.M12) * half.X + MathF.Abs(world.M22) * half.Y + MathF.Abs(world.M32) * half.Z,
                MathF.Abs(world.M13) * half.X + MathF.Abs(world.M23) * half.Y + MathF.Abs(world.M33) * half.Z);
            float distance = Vector3.Distance(centre, eye);
            Vector3 gap = Vector3.Max(Vector3.Abs(eye - centre) - extents, Vector3.Zero);
            float limit = perspective && renderer.DrawDistance > 0f ? MathF.Min(renderer.DrawDistance, drawDistance) : drawDistance;
            float gapSquared = gap.LengthSquared();
            Mesh? drawn = mesh;
            if (perspective && renderer.Lods is { } lods)
                foreach (var lod in lods)
                {
                    if (gapSquared < lod.Distance * lod.Distance) break;
                    drawn = lod.Mesh;
                }
            if (drawn == null || gapSquared > limit * limit || !InsideFrustum(centre, extents)
                || hull && OutsideFrustumBox(centre, extents))
            {
                LastFrameRenderersCulled++;
                continue;
            }
            Add(drawn, renderer.Material ?? Material.Default, world, distance);
        }
        LastFrameRenderersDrawn += itemCount;
        if (itemCount == 0) return;

        Array.Sort(keys, order, 0, itemCount);
        int runs = GroupRuns(out int opaqueRuns);
        // Opaque runs go nearest first so that what lies behind them fails the depth test before it is
        // shaded: llvmpipe's raster threads are most of a frame's CPU. Blended runs stay farthest first after them.
        Array.Sort(runNearest, runOrder, 0, opaqueRuns);
        var settings = perspective ? lighting : Fogless(lighting);
        device.BeginWorld(view, projection, eye, settings, clearDepth: depthUsed);
        depthUsed = true;
        for (int r = 0; r < runs; r++)
        {
            int n = runStarts[runOrder[r]], run = runLengths[runOrder[r]];
            int first = order[n];
            LastFrameTriangles += (long)itemMeshes[first].TriangleCount * run;
            if (run == 1) device.DrawMesh(itemMeshes[first], itemWorlds[first], itemMaterials[first]);
            else
            {
                if (instanceBuffer.Length < run) instanceBuffer = new Matrix4x4[Math.Max(run, instanceBuffer.Length * 2)];
                for (int k = 0; k < run; k++) instanceBuffer[k] = itemWorlds[order[n + k]];
                device.DrawMeshInstanced(itemMeshes[first], instanceBuffer.AsSpan(0, run), itemMaterials[first]);
            }
        }
        device.EndWorld();
    }

    /// <summary>
    /// Cuts the sorted items into draws: equal opaque (mesh, material) pairs into one instanced run, every
    /// blended item on its own. Returns the number of runs; the opaque ones come first, each with the
    /// distance of its nearest item.
    /// </summary>
    private int GroupRuns(out int opaqueRuns)
    {
        int runs = 0;
        opaqueRuns = 0;
        int n = 0;
        while (n < itemCount)
        {
            long key = keys[n];
            int run = 1;
            float nearest = distances[order[n]];
            if (key < TransparentKey && Instancing)
                while (n + run < itemCount && keys[n + run] == key && run < MaxInstancesPerCall)
                    nearest = MathF.Min(nearest, distances[order[n + run++]]);
            if (key < TransparentKey) opaqueRuns++;
            runStarts[runs] = n;
            runLengths[runs] = run;
            runNearest[runs] = nearest;
            runOrder[runs] = runs;
            runs++;
            n += run;
        }
        return runs;
    }

    private void Add(Mesh mesh, Material material, in Matrix4x4 world, float distance)
    {
        if (itemCount == keys.Length)
        {
            int size = keys.Length * 2;
            Array.Resize(ref itemMeshes, size);
            Array.Resize(ref itemMaterials, size);
            Array.Resize(ref itemWorlds, size);
            Array.Resize(ref keys, size);
            Array.Resize(ref order, size);
            Array.Resize(ref distances, size);
            Array.Resize(ref runStarts, size);
            Array.Resize(ref runLengths, size);
            Array.Resize(ref runNearest, size);
            Array.Resize(ref runOrder, size);
        }
        int i = itemCount++;
        itemMeshes[i] = mesh;
        itemMaterials[i] = material;
        itemWorlds[i] = world;
        order[i] = i;
        distances[i] = distance;
        // Opaque draws sort by material then mesh so equal pairs sit together; blended ones come last, farthest first.
        keys[i] = material.IsTransparent
            ? TransparentKey + (long)(1e9f - MathF.Min(distance * 1000f, 1e9f))
            : ((long)material.Id << 31) | (uint)mesh.Id;
    }

    private RenderSettings Fogless(RenderSettings s)
    {
        // The interface camera sits far from what it shows in world units; fog would wash its previews out.
        var f = interfaceLighting;
        f.LightDirection = s.LightDirection;
        f.LightColor = s.LightColor;
        f.AmbientColor = s.AmbientColor;
        f.FogColor = s.FogColor;
        f.FogDensity = 0f;
        f.DrawDistance = s.DrawDistance;
        f.SkyColor = s.SkyColor;
        return f;
    }

    private void ExtractPlanes(in Matrix4x4 m)
    {
        // Row-vector clip space: clip = v·M, so each clip coordinate is a column of M.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = Normalise(c4 + c1);
        planes[1] = Normalise(c4 - c1);
        planes[2] = Normalise(c4 + c2);
        planes[3] = Normalise(c4 - c2);
        planes[4] = Normalise(c4 + c3);
        planes[5] = Normalise(c4 - c3);

        static Vector4 Normalise(Vector4 p)
        {
            float l = new Vector3(p.X, p.Y, p.Z).Length();
            return l > 1e-12f ? p / l : p;
        }
    }

    /// <summary>
    /// The world box around the view's eight corners. The plane test keeps a long low box just behind a
    /// camera that looks down (no single plane has it all outside); this one culls it.
    /// </summary>
    private bool FrustumBox(in Matrix4x4 viewProjection)
    {
        if (!Matrix4x4.Invert(viewProjection, out var inverse)) return false;
        hullMin = new Vector3(float.MaxValue);
        hullMax = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = Vector4.Transform(new Vector4((i & 1) == 0 ? -1f : 1f, (i & 2) == 0 ? -1f : 1f, (i & 4) == 0 ? -1f : 1f, 1f), inverse);
            if (MathF.Abs(corner.W) < 1e-12f) return false;
            var p = new Vector3(corner.X, corner.Y, corner.Z) / corner.W;
            hullMin = Vector3.Min(hullMin, p);
            hullMax = Vector3.Max(hullMax, p);
        }
        return true;
    }

    private bool OutsideFrustumBox(Vector3 c, Vector3 extents)
    {
        Vector3 low = c - extents, high = c + extents;
        return low.X > hullMax.X || low.Y > hullMax.Y || low.Z > hullMax.Z
            || high.X < hullMin.X || high.Y < hullMin.Y || high.Z < hullMin.Z;
    }

    private bool InsideFrustum(Vector3 c, Vector3 extents)
    {
        foreach (var p in planes)
        {
            // The box reaches this far along the plane's normal from its centre.
            float reach = MathF.Abs(p.X) * extents.X + MathF.Abs(p.Y) * extents.Y + MathF.Abs(p.Z) * extents.Z;
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -reach) return false;
        }
        return true;
    }
}
