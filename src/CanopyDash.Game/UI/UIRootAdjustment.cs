using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.UI;
using CanopyDash.Game.Shell;

namespace CanopyDash.Game.UI;

/// <summary>
/// Keeps the interface's design height right when the window is taller than wide (the interface is
/// then 720 units wide and taller than 720), and the orthographic cameras that draw the interface's
/// 3D previews (the shop's runner, the runner on the high-score screen) at the same height, so that a
/// preview stays where its anchor is in a window of any shape.
/// </summary>
public sealed class UIRootAdjustment : Behaviour
{
    public int targetHeight = 720;
    /// <summary>Interface cameras below this object whose view follows the interface's height.</summary>
    public List<Camera> cameras = new();
    private UIRoot? mRoot;

    protected override void OnCreate() => mRoot = GetComponent<UIRoot>();

    protected override void OnFrame() => Apply();

    /// <summary>Sets the design height (and the cameras) for the window as it is now.</summary>
    public void Apply()
    {
        if (mRoot == null) return;
        int w = Context.ScreenWidth, h = Context.ScreenHeight;
        mRoot.ManualHeight = w > h ? targetHeight : (int)MathF.Round(targetHeight * (float)h / w, MidpointRounding.ToEven);
        mRoot.TextScale = GameOptions.LargeText(Settings, Log) ? GameOptions.LargeTextScale : 1f;
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i] != null) cameras[i].OrthographicSize = mRoot.ManualHeight * 0.5f;
    }
}
