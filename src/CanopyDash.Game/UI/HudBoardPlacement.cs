using System.Numerics;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.Tweens;
using CanopyDash.Engine.UI;

namespace CanopyDash.Game.UI;

/// <summary>
/// Keeps a board that slides in near the top of the window (the tutorial's message board, the letter
/// board) clear of the HUD's corner counters at its height, whatever the window's shape: where the gap
/// between them (<see cref="keepLeft"/> and <see cref="keepRight"/> units from the window's sides) is
/// wide enough it rests at <see cref="wideShown"/>; in an upright window with <see cref="hasTallShown"/>
/// it rests at <see cref="tallShown"/>, below the counters; otherwise it shrinks into the gap. The slide
/// ends at the place chosen, and a board at rest moves (and scales) with the window.
/// </summary>
public sealed class HudBoardPlacement : Behaviour
{
    public Vector3 wideShown;
    public bool hasTallShown;
    public Vector3 tallShown;
    public float keepLeft = 10f;
    public float keepRight = 10f;
    public float contentWidth = 100f;

    [NonSerialized] private TweenPosition? slide;
    [NonSerialized] private UIRoot? root;

    protected override void OnCreate() => slide = GetComponent<TweenPosition>();

    protected override void OnFrame() => Apply();

    public void Apply()
    {
        if (slide == null) return;
        root ??= FindRoot();
        if (root == null) return;
        float width = root.InterfaceWidth, free = width - keepLeft - keepRight;
        Vector3 shown;
        float scale;
        if (free >= contentWidth)
        {
            scale = 1f;
            float x = Math.Clamp(wideShown.X, -width / 2 + keepLeft + contentWidth / 2, width / 2 - keepRight - contentWidth / 2);
            shown = wideShown with { X = x };
        }
        else if (hasTallShown && root.ManualHeight > 720)
        {
            scale = Math.Clamp((width - 20f) / contentWidth, 0.3f, 1f);
            shown = tallShown;
        }
        else
        {
            scale = Math.Clamp(free / contentWidth, 0.3f, 1f);
            shown = wideShown with { X = -width / 2 + keepLeft + contentWidth * scale / 2 };
        }
        var t = Transform;
        if (MathF.Abs(t.LocalScale.X - scale) > 1e-4f) t.LocalScale = new Vector3(scale, scale, t.LocalScale.Z);
        if (slide.To == shown) return;
        var before = slide.To;
        slide.To = shown;
        // A board resting where it was shown moves to the new place; one hidden or sliding is left alone.
        if (!slide.Enabled && Vector3.DistanceSquared(t.LocalPosition, before) < 1e-4f) t.LocalPosition = shown;
    }

    private UIRoot? FindRoot()
    {
        for (var t = Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<UIRoot>() is UIRoot r) return r;
        return null;
    }

    /// <summary>Places a board whose slide ends at its wide place now.</summary>
    public static HudBoardPlacement Add(GameObject board, float contentWidth, float keepLeft, float keepRight, Vector3? tallShown = null)
    {
        var p = board.AddComponent<HudBoardPlacement>();
        p.wideShown = board.GetComponent<TweenPosition>()!.To;
        p.contentWidth = contentWidth;
        p.keepLeft = keepLeft;
        p.keepRight = keepRight;
        p.hasTallShown = tallShown != null;
        p.tallShown = tallShown ?? default;
        return p;
    }
}
