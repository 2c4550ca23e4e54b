using System.Numerics;
using CanopyDash.Engine;
using CanopyDash.Engine.Raylib;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;
using Xunit;

namespace CanopyDash.Window.Tests;

/// <summary>
/// The renderer in a hidden window of this process, on a small demo scene: which way x points on screen,
/// lighting, fog, instancing, the interface camera and overlays. The only test here that opens a window
/// in-process (one GL context per process).
/// </summary>
public class DemoRenderTests
{
    private static readonly Vector3 RedBox = new(6f, 1f, 10f);
    private static readonly Vector3 BlueBox = new(-6f, 1f, 10f);
    private static readonly Vector3 NearWhite = new(0f, 1f, 12f);
    private static readonly Vector3 FarWhite = new(0f, 8f, 260f);
    private static readonly Vector3 LitBox = new(-2.5f, 1f, 6f);
    // A half-transparent red pane in front of a glowing white backdrop.
    private static readonly Vector3 Glass = new(-6f, 4f, 27f);
    private static readonly Vector3 Backdrop = new(-6f, 4f, 30f);

    [Fact]
    public void The_demo_scene_draws_with_x_to_the_right_light_fog_instancing_and_the_interface_on_top()
    {
        TestDisplay.Require();
        var context = EngineContext.ForTests();
        Camera? camera = null;
        context.Scenes.Register("Demo", scene => camera = Build(scene));
        string shot = Path.Combine(Path.GetTempPath(), $"canopydash-demo-{Guid.NewGuid():N}.png");
        string rasterised = Path.ChangeExtension(shot, null) + "-rasterised.png", written = Path.ChangeExtension(shot, null) + "-written.png";
        using (var host = new WindowHost(context, new WindowHostOptions { Hidden = true, NoSound = true, Resizable = false }))
        {
            host.Open();
            context.Scenes.Load("Demo");
            for (int i = 0; i < 5; i++) host.Step();
            Assert.True(host.Screenshot(shot), "The screenshot was not written.");
            int renderers = context.Scenes.Active!.Registry<MeshRenderer>().Count;
            Assert.True(host.Pipeline!.LastFrameDrawCalls < renderers - 15,
                $"{host.Pipeline.LastFrameDrawCalls} draw calls for {renderers} renderers: the row of equal boxes was not instanced.");
            Assert.True(host.Device!.HasSystemFont, "DejaVu Sans was not found; text fell back to raylib's font.");
            Assert.True(host.Device.ShapesShareFontTexture, "Rectangles do not draw from the font's texture, so the interface is not batched.");
            // The same frame in the overdraw view (the window benchmark's pictures): with and without the depth test.
            host.Device.OverdrawView = true;
            host.Device.OverdrawDepthTest = false;
            Assert.True(host.Screenshot(rasterised), "The overdraw picture was not written.");
            host.Device.OverdrawDepthTest = true;
            Assert.True(host.Screenshot(written), "The overdraw picture was not written.");
            host.Device.OverdrawView = false;
            host.Shutdown();
        }
        try
        {
            var image = PngImage.Load(shot);
            Assert.Equal((1280, 720), (image.Width, image.Height));
            Assert.True(image.DistinctColours() > 200);

            // Handedness: the red box at x = +6 is right of centre, the blue one at x = −6 left of it.
            float redX = MeanX(image, p => p.R > 150 && p.G < 80 && p.B < 80);
            float blueX = MeanX(image, p => p.B > 150 && p.R < 80 && p.G < 100);
            Assert.True(redX > 700, $"The red box (x = +6) appears at x = {redX}.");
            Assert.True(blueX < 580, $"The blue box (x = −6) appears at x = {blueX}.");
            var expected = camera!.WorldToScreen(RedBox, 1280, 720)!.Value;
            Assert.InRange(redX, expected.X - 40, expected.X + 40);

            // Light from straight above: the top of a box is brighter than its side facing the camera.
            var top = Sample(image, camera, LitBox + new Vector3(0, 0.5f, 0));
            var front = Sample(image, camera, LitBox + new Vector3(0, 0, -0.5f));
            Assert.True(Brightness(top) > Brightness(front) + 40, $"top {top} vs front {front}");

            // Fog: the far white box has faded most of the way into the fog colour, the near one has not.
            var fog = (R: 160, G: 190, B: 140);
            var near = Sample(image, camera, NearWhite + new Vector3(0, 0, -0.5f));
            var far = Sample(image, camera, FarWhite + new Vector3(0, 0, -3f));
            Assert.True(Distance(far, fog) < 40, $"far box {far} is not fogged (fog {fog})");
            Assert.True(Distance(near, fog) > 60, $"near box {near} is fogged too much");

            // The interface camera draws its yellow badge over the world at the top centre; the overlay
            // draws a magenta panel at the bottom left.
            var badge = image[640, 60];
            Assert.True(badge.R > 200 && badge.G > 200 && badge.B < 80, $"badge pixel {badge}");
            // Rectangles sample a white patch on the font's atlas: every part of the rounded panel (corner,
            // edge bands, middle) keeps its exact colour, with nothing filtered in from the glyphs around it.
            foreach (var (x, y) in new[] { (60, 680), (28, 648), (24, 670), (100, 644), (270, 690) })
                Assert.Equal(((byte)255, (byte)0, (byte)255), image[x, y]);
            Assert.True(image.Count(130, 650, 280, 690, p => p.R > 200 && p.G > 200 && p.B > 200) > 40, "The panel's white text is missing.");
            // Text blends: the panel shows between the letters instead of the glyphs' boxes.
            Assert.True(image.Count(130, 658, 280, 680, p => p.R > 200 && p.G < 60 && p.B > 200) > 1000, "The glyphs' boxes cover the panel: text is drawn without blending.");

            // The world draws opaque surfaces without blending, but a translucent one still mixes with what lies behind it.
            var white = Sample(image, camera, Backdrop + new Vector3(2.5f, 0, -0.5f));
            var glass = Sample(image, camera, Glass + new Vector3(0, 0, -0.1f));
            Assert.True(white.G > 220, $"backdrop {white}");
            Assert.True(glass.R > glass.G + 10 && glass.G > 110 && glass.G < white.G - 30, $"glass {glass} over the backdrop {white} is not a mix of red and white");

            // Overdraw: the sky is only cleared; the red box's front hides the ground behind it, which is
            // rasterised there too but, drawn after the nearer box, fails the depth test; the panel adds a
            // layer over the ground.
            var all = PngImage.Load(rasterised);
            var kept = PngImage.Load(written);
            int Layers((byte R, byte G, byte B) p)
            {
                Assert.True(p.R == p.G && p.G == p.B, $"overdraw pixel {p} is not grey");
                Assert.Equal(0, p.R % RaylibRenderDevice.OverdrawStep);
                return p.R / RaylibRenderDevice.OverdrawStep;
            }
            Assert.Equal((0, 0), (Layers(all[100, 20]), Layers(kept[100, 20])));
            var boxFront = RedBox + new Vector3(0, 0, -1f);
            Assert.Equal((2, 1), (Layers(Sample(all, camera, boxFront)), Layers(Sample(kept, camera, boxFront))));
            Assert.Equal((2, 2), (Layers(all[60, 680]), Layers(kept[60, 680])));
        }
        finally
        {
            // CANOPYDASH_TEST_SHOTS=DIR keeps the picture for a person to look at.
            if (Environment.GetEnvironmentVariable("CANOPYDASH_TEST_SHOTS") is { Length: > 0 } keep && File.Exists(shot))
            {
                Directory.CreateDirectory(keep);
                File.Copy(shot, Path.Combine(keep, "demo-scene.png"), overwrite: true);
            }
            File.Delete(shot);
            File.Delete(rasterised);
            File.Delete(written);
        }
    }

    private static Camera Build(Scene scene)
    {
        var s = scene.RenderSettings;
        s.LightDirection = -Vector3.UnitY;
        s.LightColor = new Color(0.7f, 0.7f, 0.7f);
        s.AmbientColor = new Color(0.3f, 0.3f, 0.3f);
        s.FogColor = Color.FromBytes(160, 190, 140);
        s.FogDensity = 0.012f;

        var camGo = scene.CreateObject("Main Camera");
        camGo.Transform.Position = new Vector3(0f, 3f, -10f);
        camGo.Transform.Rotation = MathUtil.Euler(8f, 0f, 0f);
        var camera = camGo.AddComponent<Camera>();

        Add(scene, "Ground", new Vector3(0, 0, 150), new Vector3(200, 1, 400), Primitives.Plane(Color.Hex("5D7A3A")));
        Add(scene, "Red", RedBox, Vector3.One * 2, Primitives.Box(Color.Hex("E02020")));
        Add(scene, "Blue", BlueBox, Vector3.One * 2, Primitives.Box(Color.Hex("2040E0")));
        Add(scene, "Near", NearWhite, Vector3.One, Primitives.Box(Color.White));
        Add(scene, "Far", FarWhite, Vector3.One * 6, Primitives.Box(Color.White));
        Add(scene, "Lit", LitBox, Vector3.One, Primitives.Box(Color.Hex("B0B0B0")));
        var shared = new Material("Row", Color.Hex("8D6E63"));
        for (int i = 0; i < 20; i++)
            Add(scene, $"Row{i}", new Vector3(2.5f, 0.3f, 8 + i * 4), new Vector3(0.6f), Primitives.Box(Color.White), shared);
        for (int i = 0; i < 12; i++)
        {
            Add(scene, $"Trunk{i}", new Vector3(i % 2 == 0 ? -9 : 9, 1.5f, 15 + i * 12), new Vector3(0.6f, 3f, 0.6f), Primitives.Cylinder(Color.Hex("6D4C41")));
            Add(scene, $"Crown{i}", new Vector3(i % 2 == 0 ? -9 : 9, 4f, 15 + i * 12), new Vector3(3f), Primitives.Sphere(Color.Hex("2E7D32")));
        }

        Add(scene, "Backdrop", Backdrop, new Vector3(8f, 4f, 1f), Primitives.Box(Color.White), new Material("Glow", Color.White, Color.White));
        Add(scene, "Glass", Glass, new Vector3(2f, 2f, 0.2f), Primitives.Box(Color.White), new Material("Glass", new Color(1f, 0f, 0f, 0.5f)));

        var uiGo = scene.CreateObject("UI Camera");
        uiGo.Transform.Position = new Vector3(0, 0, -500);
        var ui = uiGo.AddComponent<Camera>();
        ui.Orthographic = true;
        ui.OrthographicSize = 360f;
        ui.NearClip = -1000f;
        ui.Depth = 10;
        ui.ClearToSky = false;
        ui.CullingMask = new List<string> { "UI" };
        var badge = Add(scene, "Badge", new Vector3(0, 300, 0), new Vector3(120, 60, 10), Primitives.Box(Color.White),
            new Material("Badge", Color.Hex("FFEB3B"), new Color(0.6f, 0.6f, 0f)));
        badge.Layer = "UI";

        scene.CreateObject("Overlay").AddComponent<PanelOverlay>();
        return camera;
    }

    private static GameObject Add(Scene scene, string name, Vector3 position, Vector3 scale, Mesh mesh, Material? material = null)
    {
        var go = scene.CreateObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material ?? Material.Default;
        return go;
    }

    private static float MeanX(PngImage image, Func<(byte R, byte G, byte B), bool> match)
    {
        long sum = 0, count = 0;
        for (int y = 0; y < image.Height; y += 2)
            for (int x = 0; x < image.Width; x += 2)
                if (match(image[x, y])) { sum += x; count++; }
        Assert.True(count > 20, "The coloured box was not found in the picture.");
        return sum / (float)count;
    }

    private static (byte R, byte G, byte B) Sample(PngImage image, Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreen(world, image.Width, image.Height)!.Value;
        return image[(int)p.X, (int)p.Y];
    }

    private static int Brightness((byte R, byte G, byte B) c) => c.R + c.G + c.B;

    private static double Distance((byte R, byte G, byte B) a, (int R, int G, int B) b) =>
        Math.Sqrt(Math.Pow(a.R - b.R, 2) + Math.Pow(a.G - b.G, 2) + Math.Pow(a.B - b.B, 2));

    private sealed class PanelOverlay : Behaviour, IOverlayDrawer, IRunningAware
    {
        public int OverlayOrder => 0;

        public void DrawOverlay(IRenderDevice device)
        {
            device.DrawRect(20, 640, 260, 60, Color.Hex("FF00FF"), 12f);
            device.DrawText("Canopy Dash – é à ü", 130, 655, 28, Color.White);
        }

        public void OnRunningChanged(bool running)
        {
            var registry = Scene!.Registry<IOverlayDrawer>();
            if (running) registry.Add(this);
            else registry.Remove(this);
        }
    }
}
