/*
 * Sets up a small interface scene in a test engine context and drives it for the tests. Build
 * registers and loads the scene, then wraps it; the pointer helpers change the input state and run
 * a frame so that the scene reacts, and Draw records one drawing pass on the fake device. Tests
 * read the results from Device, Root or their own captured objects.
 */
using System.Numerics;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.UI;

namespace CanopyDash.Engine.Tests.UI;

/// <summary>A loaded scene with one interface root, a fake device and pointer helpers in interface units.</summary>
internal sealed class UIFixture
{
    public EngineContext Context { get; }
    public Scene Scene { get; }
    public UIRoot Root { get; }
    public FakeRenderDevice Device { get; } = new();

    private UIFixture(EngineContext context, Scene scene)
    {
        Context = context;
        Scene = scene;
        // Relies on the object name and component that Build gives the root; a scene without them
        // fails here.
        Root = scene.Find("UI Root")!.GetComponent<UIRoot>()!;
    }

    public static UIFixture Build(Action<Scene, Transform> build, int screenWidth = 1280, int screenHeight = 720)
    {
        var ctx = EngineContext.ForTests();
        ctx.ScreenWidth = screenWidth;
        ctx.ScreenHeight = screenHeight;
        ctx.Scenes.Register("ui", s =>
        {
            // The root exists before the caller's callback runs, so the callback can parent its
            // objects to it.
            var root = s.CreateObject("UI Root");
            root.Layer = "UI";
            root.AddComponent<UIRoot>();
            build(s, root.Transform);
        });
        var scene = ctx.Scenes.Load("ui");
        var fixture = new UIFixture(ctx, scene);
        fixture.Device.Width = screenWidth;
        fixture.Device.Height = screenHeight;
        return fixture;
    }

    public void Frame(float dt = 1f / 60f) => Context.Frame(dt);

    /// <summary>
    /// Converts with the root as it is now, so set the screen size and move the root before placing
    /// the pointer.
    /// </summary>
    public void PointerAt(float x, float y) => Context.Input.SetPointer(Root.InterfaceToScreen(new Vector2(x, y)));

    public void Press(float x, float y)
    {
        PointerAt(x, y);
        // Position and button are both set before the frame runs, so one frame sees the press at
        // its place.
        Context.Input.SetPointerButton(true);
        Frame();
    }

    public void MoveTo(float x, float y)
    {
        PointerAt(x, y);
        Frame();
    }

    public void Release(float x, float y)
    {
        PointerAt(x, y);
        Context.Input.SetPointerButton(false);
        Frame();
    }

    public void Click(float x, float y)
    {
        Press(x, y);
        Release(x, y);
    }

    public void Draw()
    {
        // Drops the calls of earlier draws, so that counts and indexes in a test refer to this
        // pass alone.
        Device.Clear();
        Root.DrawOverlay(Device);
    }

    public static Sprite AddSprite(Scene s, Transform parent, string name, float x, float y, float w, float h, Color? color = null, int depth = 0)
    {
        var go = s.CreateObject(name, parent);
        go.Transform.LocalPosition = new Vector3(x, y, 0f);
        var sprite = go.AddComponent<Sprite>();
        sprite.Width = w;
        sprite.Height = h;
        sprite.Depth = depth;
        // Without a colour the sprite keeps its own default.
        if (color is Color c) sprite.Color = c;
        return sprite;
    }

    public static Button AddButton(Scene s, Transform parent, string name, float x, float y, float w = 100f, float h = 50f, int depth = 0)
    {
        var sprite = AddSprite(s, parent, name, x, y, w, h, Color.White, depth);
        return sprite.GameObject.AddComponent<Button>();
    }
}
