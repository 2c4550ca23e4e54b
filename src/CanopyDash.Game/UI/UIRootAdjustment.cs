using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.UI;

namespace CanopyDash.Game.UI;

/// <summary>Keeps the interface's design height right when the window is taller than wide.</summary>
public sealed class UIRootAdjustment : Behaviour
{
    public int targetHeight = 720;
    private UIRoot? mRoot;

    protected override void OnCreate() => mRoot = GetComponent<UIRoot>();

    protected override void OnFrame()
    {
        if (mRoot == null) return;
        int w = Context.ScreenWidth, h = Context.ScreenHeight;
        mRoot.ManualHeight = w > h ? targetHeight : (int)MathF.Round(targetHeight * (float)h / w, MidpointRounding.ToEven);
    }
}
