using System.Numerics;
using CanopyDash.Engine.Flow;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.UI;
using CanopyDash.Game.UI;

namespace CanopyDash.Game.Scenes;

/// <summary>The loading scene: the title over a leafy backdrop and a progress bar while "Main" loads.</summary>
public static class LoadingSceneBuilder
{
    public const int LoadingFrameRate = 240;

    public static IEnumerable<float> Build(Scene scene)
    {
        scene.RenderSettings.SkyColor = Color.Hex("1F4D2B");
        // Its frames are cheap, and each one moves the load on: at a high rate the game scene takes over
        // a frame or two after it is built, not two 60th of a second later. "Main" sets the game's rate.
        scene.Context.Time.TargetFrameRate = LoadingFrameRate;
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.AddComponent<Camera>();

        var root = scene.CreateObject("UI Root");
        root.Layer = "UI";
        root.AddComponent<UIRoot>();
        root.AddComponent<UIRootAdjustment>();
        for (int i = 0; i < 9; i++)
        {
            float x = -560 + i * 140;
            UiKit.Sprite(root, "sprLeaf" + i, new Vector2(x, 300 - (i % 2) * 40), 220, 160, i % 2 == 0 ? UiKit.Leaf : UiKit.LeafDark, 80, 0);
            UiKit.Sprite(root, "sprLeafLow" + i, new Vector2(x + 70, -320 + (i % 2) * 30), 220, 150, i % 2 == 0 ? UiKit.LeafDark : UiKit.Leaf, 75, 0);
        }
        UiKit.Label(root, "lblTitle", new Vector2(0, 60), "Canopy Dash", 110, UiKit.Sun, 5);
        UiKit.Label(root, "lblLoading", new Vector2(0, -40), "Loading the jungle…", 30, UiKit.Cream, 5);
        var bar = UiKit.Node(root, "progressbar", new Vector2(0, -110)).AddComponent<ProgressBar>();
        bar.Width = 520;
        bar.Height = 34;
        bar.Depth = 5;
        bar.ForegroundColor = UiKit.Sun;

        var loaderObject = scene.CreateObject("Loader");
        loaderObject.AddComponent<Loader>();
        // The loading scene's own flow starts the load as soon as the scene runs.
        var flow = loaderObject.AddComponent<FlowMachine>();
        flow.MachineName = "Loading Flow";
        flow.AddState("Loading").OnEnter(new InvokeAction("Loader", "Loader", "loadGame"));
        flow.StartState = "Loading";
        yield return 1f;
    }
}
