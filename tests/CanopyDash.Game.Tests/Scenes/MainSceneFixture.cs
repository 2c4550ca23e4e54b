using System.Numerics;
using CanopyDash.Engine;
using CanopyDash.Engine.Input;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.Settings;
using CanopyDash.Game.Scenes;
using CanopyDash.Game.Shell;

namespace CanopyDash.Game.Tests.Scenes;

/// <summary>The real game scene on the headless host, driven the way a player drives it.</summary>
internal sealed class MainSceneFixture
{
    public EngineContext Context { get; }
    public Scene Scene => Context.Scenes.Active!;
    public GlobalVariables Globals => Scene.Find("GameCore")!.GetComponent<GlobalVariables>()!;
    public string State => Globals.gameFSM.ActiveStateName;

    public MainSceneFixture(SettingsStore? settings = null, bool throughLoadingScene = false, Action<EngineContext>? configure = null)
    {
        Context = EngineContext.ForTests(settings);
        configure?.Invoke(Context);
        GameScenes.Register(Context);
        if (throughLoadingScene)
        {
            Context.Scenes.Load(GameScenes.Loading);
            // The load waits on the thread pool in real time, asking once a frame.
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (Context.Scenes.Active!.Name != GameScenes.Main && DateTime.UtcNow < deadline)
            {
                Frame();
                Thread.Sleep(1);
            }
        }
        else Context.Scenes.Load(GameScenes.Main);
        Frame();
    }

    public void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++) Context.Frame(1 / 60f);
    }

    public void Seconds(float seconds) => Frame((int)MathF.Ceiling(seconds * 60f));

    /// <summary>Clicks at a window pixel: press in one frame, release in the next.</summary>
    public void Click(float x, float y)
    {
        Context.Input.SetPointer(new Vector2(x, y));
        Frame();
        Context.Input.SetPointerButton(true);
        Frame();
        Context.Input.SetPointerButton(false);
        Frame();
    }

    /// <summary>Clicks the centre of a named button.</summary>
    public void ClickButton(string name)
    {
        var root = Scene.Find(MenuNames.UIRoot)!.GetComponent<CanopyDash.Engine.UI.UIRoot>()!;
        var p = Scene.Find(name)!.Transform.Position;
        var local = root.Transform.InverseTransformPoint(p);
        var pixel = root.InterfaceToScreen(new Vector2(local.X, local.Y));
        Click(pixel.X, pixel.Y);
    }

    public void TapKey(Key key)
    {
        Context.Input.SetKey(key, true);
        Frame();
        Context.Input.SetKey(key, false);
        Frame();
    }

    public bool IsShown(string name) => Scene.Find(name)!.ActiveInHierarchy;
}
