/*
 * Runs a RenderPipeline against a NullRenderDevice and reads back the counters and logs of both to
 * check batching, draw order, culling, levels of detail, cameras, overlays and held frames. Each
 * test fills the scene through AddCamera and AddBox, then calls context.Frame, which makes the
 * pipeline render, or calls Render directly where only drawing is to be measured. Logs such as
 * MeshLog and ClipLog must be given a list before the frame whose entries are wanted. TestOverlay
 * and LaysInFixedStep are small behaviours that put overlay drawing and late-built content into a
 * scene.
 */
using System.Numerics;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;
using Xunit;

namespace CanopyDash.Engine.Tests.Rendering;

public class RenderPipelineTests
{
    private readonly EngineContext context = EngineContext.ForTests();
    private readonly NullRenderDevice device = new();
    private readonly Scene scene;
    private readonly RenderPipeline pipeline;

    /// <summary>
    /// xUnit makes a new instance for each test, so each one starts with an empty scene and fresh
    /// counters. Constructing the pipeline with the context is what ties it to context.Frame; no
    /// test hands it over in another way.
    /// </summary>
    public RenderPipelineTests()
    {
        context.Scenes.Register("Test", _ => { });
        scene = context.Scenes.Load("Test");
        pipeline = new RenderPipeline(context, device);
    }

    /// <summary>
    /// An orthographic camera here stands for an interface drawn over the world: the negative near
    /// clip lets it see 1000 units behind its own plane, and without ClearToSky it doesn't wipe
    /// what an earlier camera drew. The mask holds a single layer, so a box must be put on the same
    /// layer to be seen.
    /// </summary>
    private Camera AddCamera(Vector3 position, bool orthographic = false, string layer = "Default", int depth = 0)
    {
        var go = scene.CreateObject(orthographic ? "UI Camera" : "Main Camera");
        go.Transform.Position = position;
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.CullingMask = new List<string> { layer };
        camera.Depth = depth;
        if (orthographic) { camera.NearClip = -1000f; camera.ClearToSky = false; }
        return camera;
    }

    /// <summary>
    /// Without a mesh or material given, boxes share the cached white cube and the default
    /// material, which makes them candidates for one instanced draw.
    /// </summary>
    private MeshRenderer AddBox(Vector3 position, Material? material = null, Mesh? mesh = null, string layer = "Default")
    {
        var go = scene.CreateObject("Box");
        go.Layer = layer;
        go.Transform.Position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh ?? Primitives.Box(Color.White);
        r.Material = material ?? Material.Default;
        return r;
    }

    [Fact]
    public void Equal_mesh_and_material_pairs_are_drawn_instanced_and_others_apart()
    {
        AddCamera(Vector3.Zero);
        var other = new Material("Other", Color.Red);
        for (int i = 0; i < 10; i++) AddBox(new Vector3(i - 5, 0, 20));
        AddBox(new Vector3(0, 2, 20), other);
        AddBox(new Vector3(1, 2, 20), mesh: Primitives.Sphere(Color.White));

        context.Frame(1 / 60f);

        // The ten plain boxes become one instanced call. The red box differs in material and the
        // sphere in mesh, so each is a mesh call of its own: 1 + 2 = 3 draw calls for 12
        // renderers.
        Assert.Equal(1, device.LastFrameInstancedCalls);
        Assert.Equal(10, device.LastFrameInstances);
        Assert.Equal(2, device.LastFrameMeshCalls);
        Assert.Equal(3, pipeline.LastFrameDrawCalls);
        Assert.Equal(12, pipeline.LastFrameRenderersDrawn);
    }

    [Fact]
    public void Opaque_draws_go_nearest_first_and_blended_ones_farthest_first_after_them()
    {
        AddCamera(Vector3.Zero);
        // Sized primitives are new objects on each call, so these meshes can be told apart in the
        // log and equal shapes are not merged into one batch.
        Mesh far = Primitives.Box(new Vector3(1f, 1f, 1f), Color.White), near = Primitives.Box(new Vector3(1f, 1f, 1f), Color.White);
        Mesh shared = Primitives.Sphere(0.5f, Color.White), glassMesh = Primitives.Box(new Vector3(1f, 1f, 1f), Color.White);
        var glass = new Material("Glass", new Color(1f, 1f, 1f, 0.5f));
        AddBox(new Vector3(0, 0, 60), glass, glassMesh);
        AddBox(new Vector3(0, 0, 80), mesh: far);
        AddBox(new Vector3(0, 0, 10), glass, glassMesh);
        // An instanced run counts as near as its nearest member.
        AddBox(new Vector3(0, 0, 90), mesh: shared);
        AddBox(new Vector3(1, 0, 5), mesh: shared);
        AddBox(new Vector3(0, 0, 20), mesh: near);
        device.MeshLog = new List<Mesh>();

        context.Frame(1 / 60f);

        // The log has one entry per draw call. The shared pair at 5 and 90 counts as 5 and comes
        // before 20 and 80, while the glass boxes get an entry each although they share mesh and
        // material, because blended draws are not instanced.
        Assert.Equal(new[] { shared, near, far, glassMesh, glassMesh }, device.MeshLog);
        Assert.Equal(1, device.LastFrameInstancedCalls);
    }

    /// <summary>
    /// The camera stands at the origin and looks along positive z. The box is a unit cube, so at z
    /// 0.2 it spans -0.3 to 0.7, and at z 450 even its near face is 449.5 away.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 50f, true)]     // ahead
    [InlineData(0f, 0f, -20f, false)]   // behind the camera
    [InlineData(0f, 0f, 450f, false)]   // past the draw distance (400)
    [InlineData(300f, 0f, 50f, false)]  // far outside the side of the view
    [InlineData(0f, 0f, 0.2f, true)]    // straddling the camera: its bounds reach into view
    public void Renderers_outside_the_view_or_the_draw_distance_are_culled(float x, float y, float z, bool drawn)
    {
        AddCamera(Vector3.Zero);
        AddBox(new Vector3(x, y, z));
        context.Frame(1 / 60f);
        // With a single renderer in the scene the two counters must add up to one: it is either
        // drawn or counted as culled.
        Assert.Equal(drawn ? 1 : 0, pipeline.LastFrameRenderersDrawn);
        Assert.Equal(drawn ? 0 : 1, pipeline.LastFrameRenderersCulled);
    }

    /// <summary>
    /// A unit box is scaled to width by length, so the first slab covers z -35 to -25, all behind
    /// the camera, though a sphere around it would have a radius of about 100 and reach z 70.
    /// Turned by 90 degrees, its 200 units lie along z from -130 to 70. The road covers -60 to 140.
    /// </summary>
    [Theory]
    [InlineData(0f, -30f, 200f, 10f, 0f, false)] // a wide flat slab behind the camera: its bounding sphere would reach into view
    [InlineData(0f, 40f, 4f, 200f, 0f, true)]    // a long road from behind the camera into the view
    [InlineData(0f, -30f, 200f, 10f, 90f, true)] // the same slab turned to run along z reaches into view
    [InlineData(0f, 5f, 2f, 2f, 0f, true)]
    public void Culling_follows_the_bounding_box_of_the_mesh_as_placed(float x, float z, float width, float length, float yaw, bool drawn)
    {
        AddCamera(Vector3.Zero);
        var slab = AddBox(new Vector3(x, -1f, z));
        slab.Transform.LocalScale = new Vector3(width, 0.2f, length);
        slab.Transform.Rotation = MathUtil.Euler(0f, yaw, 0f);
        context.Frame(1 / 60f);
        Assert.Equal(drawn ? 1 : 0, pipeline.LastFrameRenderersDrawn);
    }

    /// <summary>
    /// The limit in force is the smaller of the renderer's own distance and the scene's 400, with 0
    /// meaning no limit of its own. A box at 350 with 500 is therefore drawn, and one at 450 with
    /// 500 is not.
    /// </summary>
    [Theory]
    [InlineData(20f, 30f, true)]
    [InlineData(50f, 30f, false)]   // past its own draw distance
    [InlineData(350f, 0f, true)]    // none of its own: the scene's
    [InlineData(350f, 500f, true)]  // its own cannot reach past the scene's...
    [InlineData(450f, 500f, false)] // ...which still holds
    public void A_renderer_with_its_own_draw_distance_stops_there(float z, float own, bool drawn)
    {
        AddCamera(Vector3.Zero);
        AddBox(new Vector3(0f, 0f, z)).DrawDistance = own;
        context.Frame(1 / 60f);
        Assert.Equal(drawn ? 1 : 0, pipeline.LastFrameRenderersDrawn);
    }

    /// <summary>
    /// The parameter is the greatest z of a slab 10 long, which then covers -11.5 to -1.5 or -7 to
    /// 3. With the camera tilted 20 degrees down, the bottom edge at y -30, z -1.5 lies 30 * sin 20
    /// - 1.5 * cos 20, about 8.9, in front of it, so testing against the near plane alone would
    /// keep the slab.
    /// </summary>
    [Theory]
    [InlineData(-1.5f, false)] // wholly behind the eye, though no single plane of the view has all of it outside
    [InlineData(3f, true)]     // reaching past the eye into the view
    public void A_long_low_box_just_behind_a_camera_looking_down_is_culled(float farEnd, bool drawn)
    {
        var camera = AddCamera(Vector3.Zero);
        camera.Transform.Rotation = MathUtil.Euler(20f, 0f, 0f);
        // Like a slice of track behind the camera: wide, from deep below to above the eye.
        var slab = AddBox(new Vector3(0f, 0f, farEnd - 5f));
        slab.Transform.LocalScale = new Vector3(200f, 60f, 10f);
        context.Frame(1 / 60f);
        Assert.Equal(drawn ? 1 : 0, pipeline.LastFrameRenderersDrawn);
    }

    /// <summary>
    /// The box is stretched to 10 along z, so its near face is 5 closer than its centre: 70
    /// measures as 65, past 50; 54 measures as 49, still the full mesh; 150 measures as 145, past
    /// 100.
    /// </summary>
    [Theory]
    [InlineData(20f, "near")]
    [InlineData(70f, "middle")]  // the box's near face is past the first level's distance...
    [InlineData(54f, "near")]    // ...not yet: its centre is, but it is measured to the nearest point
    [InlineData(150f, null)]     // the last level draws nothing
    public void A_renderer_draws_the_level_of_its_distance(float z, string? expected)
    {
        AddCamera(Vector3.Zero);
        var near = Primitives.Box(Vector3.One, Color.White);
        // Same geometry in a different Mesh object, so the log shows which level was picked while
        // the bounds used for culling stay equal.
        var middle = new Mesh("middle", near.Positions, near.Normals, near.Colors, near.Indices);
        var box = AddBox(new Vector3(0f, 0f, z), mesh: near);
        box.Transform.LocalScale = new Vector3(1f, 1f, 10f);
        box.Lods = [new MeshLod(50f, middle), new MeshLod(100f, null)];
        device.MeshLog = new List<Mesh>();
        context.Frame(1 / 60f);
        Assert.Equal(expected == null ? [] : [expected == "near" ? near : middle], device.MeshLog);
        // A level without a mesh counts as culled, not as drawn with nothing to show.
        Assert.Equal(expected == null ? 1 : 0, pipeline.LastFrameRenderersCulled);
    }

    [Fact]
    public void An_orthographic_camera_draws_the_full_mesh_whatever_the_levels()
    {
        // The box is 500 units away, past both the level that draws nothing from 10 on and the
        // draw distance of 400. Being drawn shows that neither limit applies to an orthographic
        // camera, for which distance doesn't change the size on screen.
        AddCamera(new Vector3(0f, 0f, -500f), orthographic: true);
        var box = AddBox(new Vector3(0f, 0f, 0f));
        box.Lods = [new MeshLod(10f, null)];
        context.Frame(1 / 60f);
        Assert.Equal(1, pipeline.LastFrameRenderersDrawn);
    }

    [Fact]
    public void Each_camera_draws_only_its_layers_and_overlays_follow_in_order()
    {
        AddCamera(new Vector3(0, 0, -10), orthographic: true, layer: "UI", depth: 5);
        AddCamera(Vector3.Zero);
        AddBox(new Vector3(0, 0, 10));
        // The camera's plane is at z -10 and its near clip is -1000, so its view begins at z -1010
        // and takes in this box.
        AddBox(new Vector3(0, 0, -75), layer: "UI"); // behind the interface camera's plane: still drawn
        var calls = new List<int>();
        // Created in reverse, so the order seen in the calls can only come from OverlayOrder.
        scene.CreateObject("Late").AddComponent<TestOverlay>().Setup(2, calls);
        scene.CreateObject("Early").AddComponent<TestOverlay>().Setup(1, calls);

        context.Frame(1 / 60f);

        Assert.Equal(2, device.WorldPasses);
        Assert.Equal(1, device.DepthClears); // the frame starts with a clear depth buffer; the second camera clears it again
        Assert.Equal(2, pipeline.LastFrameRenderersDrawn);
        Assert.Equal(new[] { 1, 2 }, calls);
        Assert.Equal(2, device.LastFrameRects); // one per overlay
    }

    [Fact]
    public void An_overlay_camera_draws_between_the_overlays_around_its_order_and_only_inside_its_clip()
    {
        AddCamera(Vector3.Zero);
        var preview = AddCamera(new Vector3(0, 0, -500), orthographic: true, layer: "UI", depth: 99);
        // With an overlay order the camera takes its turn among the overlays: after those of order
        // 0 and 1, before the one of order 2.
        preview.OverlayOrder = 1;
        AddBox(new Vector3(0, 0, 10));
        AddBox(new Vector3(0, 0, -50), layer: "UI");
        var seen = new List<int>();
        foreach (int order in new[] { 2, 1, 0 })
        {
            var overlay = scene.CreateObject("Overlay" + order).AddComponent<TestOverlay>();
            overlay.Setup(order, seen);
            // Makes each overlay log how many world passes the device has seen by its turn, which
            // shows on which side of the preview camera it was drawn.
            overlay.RecordWorldPasses = true;
        }
        var clips = new List<Vector4>();
        device.ClipLog = clips;

        context.Frame(1 / 60f);

        // Overlays 0 and 1 saw only the main camera's pass; overlay 2 saw the preview camera's too.
        Assert.Equal(new[] { 1, 1, 2 }, seen);
        Assert.All(clips, c => Assert.Equal(0f, c.Z)); // no clip asked for: none set

        // Z is 0 when no clip is set. The log is emptied so that the first two entries belong to
        // the second frame: the preview camera's clip, then its reset.
        preview.OverlayClip = new Vector4(10, 20, 300, 400);
        clips.Clear();
        context.Frame(1 / 60f);
        Assert.Equal(new Vector4(10, 20, 300, 400), clips[0]);
        Assert.Equal(0f, clips[1].Z); // and cleared before the next overlay
    }

    [Fact]
    public void A_throwing_overlay_is_logged_and_switched_off()
    {
        // With rethrowing off, the exception is logged rather than leaving Frame, so the test can
        // see what the pipeline does next.
        context.RethrowExceptions = false;
        var bad = scene.CreateObject("Bad").AddComponent<TestOverlay>();
        bad.Setup(0, new List<int>());
        bad.Throw = true;
        context.Frame(1 / 60f);
        Assert.False(bad.Enabled);
        Assert.True(context.Log.Contains("DrawOverlay on 'Bad' threw"));
        context.Frame(1 / 60f);
        // Both frames count: the one in which the overlay threw was finished as well, and the next
        // ran without it.
        Assert.Equal(2, device.FramesDrawn);
    }

    [Fact]
    public void Positive_x_is_on_the_right_of_the_screen()
    {
        // The camera looks along positive z from z -10. Screen y grows downwards, so a point above
        // the view axis lands below 360, half of 720. The point at z -20 is behind the camera and
        // has no screen position, hence null.
        var camera = AddCamera(new Vector3(0, 2, -10));
        var right = camera.WorldToScreen(new Vector3(6, 2, 10), 1280, 720)!.Value;
        var up = camera.WorldToScreen(new Vector3(0, 6, 10), 1280, 720)!.Value;
        Assert.True(right.X > 640f, $"x = +6 landed at {right.X}");
        Assert.True(up.Y < 360f);
        Assert.Null(camera.WorldToScreen(new Vector3(0, 2, -20), 1280, 720));
        // A negative M11 mirrors x in the projection. This puts positive x on the right, and it
        // also reverses the winding of triangles on screen.
        Assert.True(camera.GetProjectionMatrix(16f / 9f).M11 < 0f, "the device needs the mirror to flip its culling");

        var ui = AddCamera(Vector3.Zero, orthographic: true, layer: "UI");
        // The size is half the visible height, so 360 gives 720 units for 720 pixels, one unit to
        // a pixel. World (640, 360) is then the top right corner, pixel (1280, 0).
        ui.OrthographicSize = 360f;
        var corner = ui.WorldToScreen(new Vector3(640, 360, 0), 1280, 720)!.Value;
        Assert.Equal(1280f, corner.X, 2);
        Assert.Equal(0f, corner.Y, 2);
    }

    [Fact]
    public void A_steady_scene_allocates_nothing_per_frame()
    {
        AddCamera(Vector3.Zero);
        AddCamera(Vector3.Zero, orthographic: true, layer: "UI", depth: 1);
        var glass = new Material("Glass", new Color(1, 1, 1, 0.5f));
        for (int i = 0; i < 300; i++) AddBox(new Vector3(i % 20 - 10, i / 20, 30 + i % 7), i % 3 == 0 ? glass : null);
        // Warm-up: buffers that grow with the scene reach their final size here, before measuring.
        // Render is called directly so that the rest of a context frame is not counted.
        for (int i = 0; i < 60; i++) pipeline.Render(scene);

        // The counter covers the current thread only, so tests running beside this one don't
        // disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) pipeline.Render(scene);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Detached_pipeline_no_longer_draws()
    {
        AddCamera(Vector3.Zero);
        context.Frame(1 / 60f);
        // Disposing cuts the tie to the context: the next Frame still runs but adds nothing to the
        // device's frame count.
        pipeline.Dispose();
        context.Frame(1 / 60f);
        Assert.Equal(1, device.FramesDrawn);
    }

    /// <summary>
    /// Overlay that writes to a list shared with the test on each draw, so one list shows the order
    /// across several overlays. It draws one rectangle per call, which the device counts.
    /// </summary>
    private sealed class TestOverlay : Behaviour, IOverlayDrawer, IRunningAware
    {
        private List<int> calls = new();
        public int OverlayOrder { get; private set; }
        public bool Throw { get; set; }
        /// <summary>Log the world passes drawn so far instead of the order.</summary>
        public bool RecordWorldPasses { get; set; }

        public void Setup(int order, List<int> log)
        {
            OverlayOrder = order;
            calls = log;
        }

        public void DrawOverlay(IRenderDevice device)
        {
            if (Throw) throw new InvalidOperationException("broken widget");
            // The cast holds because these tests draw with a NullRenderDevice; with another device
            // this mode would throw.
            calls.Add(RecordWorldPasses ? ((NullRenderDevice)device).WorldPasses : OverlayOrder);
            device.DrawRect(0, 0, 10, 10, Color.White, 2f);
        }

        /// <summary>
        /// Joins the scene's overlay registry only while running, so switching the component off
        /// takes it out of drawing.
        /// </summary>
        public void OnRunningChanged(bool running)
        {
            var registry = Scene!.Registry<IOverlayDrawer>();
            if (running) registry.Add(this);
            else registry.Remove(this);
        }
    }

    /// <summary>Lays a box in its first fixed step, as a track generator lays its first pieces.</summary>
    private sealed class LaysInFixedStep : Behaviour
    {
        protected internal override void OnFixedStep()
        {
            // Later steps find the box already parented here and stop, so the scene never has more
            // than one renderer from this behaviour.
            if (GameObject.Transform.Children.Count > 0) return;
            var box = Scene!.CreateObject("Laid");
            box.Transform.SetParent(GameObject.Transform);
            box.Transform.Position = new Vector3(0, 0, 20);
            var r = box.AddComponent<MeshRenderer>();
            r.Mesh = Primitives.Box(Color.White);
            r.Material = Material.Default;
        }
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void A_scene_is_first_drawn_with_what_its_first_fixed_step_laid(int fps)
    {
        context.Scenes.Register("Laying", s =>
        {
            var cam = s.CreateObject("Main Camera").AddComponent<Camera>();
            cam.CullingMask = new List<string> { "Default" };
            s.CreateObject("Generator").AddComponent<LaysInFixedStep>();
        });
        // Set before the scene's first frame, as the hold concerns the frames between loading and
        // the first fixed step.
        pipeline.HoldUntilFirstStep = true;
        var laying = context.Scenes.Load("Laying");
        // FramesRendered is a running total, so a frame was held exactly when the total did not
        // move. The loop ends with the first frame that is drawn.
        long drawnBefore = pipeline.FramesRendered;
        int held = 0;
        while (pipeline.FramesRendered == drawnBefore)
        {
            context.Frame(1f / fps);
            if (pipeline.FramesRendered == drawnBefore) { Assert.True(pipeline.HeldLastFrame); held++; }
            // Integer division gives a limit of 1 frame at 30 fps, 2 at 60, 3 at 144 and 5 at 240.
            // It also ends the loop if no frame is ever drawn.
            Assert.True(held <= fps / 60 + 1, $"held {held} frames at {fps} fps");
        }
        Assert.Equal(1, laying.FixedStepsRun);
        Assert.Equal(1, pipeline.LastFrameRenderersDrawn);
        Assert.False(pipeline.HeldLastFrame);
    }

    /// <summary>
    /// Five frames at most are run, each frameScale / 240 seconds long. At a time scale of 0.001
    /// that is about 0.00002 seconds of scene time, far too little for a step, so the pipeline has
    /// to give up the hold by itself.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]   // paused: no step can come
    [InlineData(1f, 0f)]   // a host frame of no time
    [InlineData(0.001f, 1f)] // nearly stopped: a step would come only after a long wait
    public void A_scene_whose_clock_cannot_bring_a_step_soon_is_drawn_without_waiting_long(float timeScale, float frameScale)
    {
        context.Time.TimeScale = timeScale;
        context.Scenes.Register("Still", s => s.CreateObject("Generator").AddComponent<LaysInFixedStep>());
        pipeline.HoldUntilFirstStep = true;
        var still = context.Scenes.Load("Still");
        long drawnBefore = pipeline.FramesRendered;
        for (int i = 0; i < 5 && pipeline.FramesRendered == drawnBefore; i++) context.Frame(frameScale / 240f);
        Assert.True(pipeline.FramesRendered > drawnBefore);
        // No step ran, so the frame was drawn because the hold was dropped and not because it was
        // satisfied.
        Assert.Equal(0, still.FixedStepsRun);
    }
}
