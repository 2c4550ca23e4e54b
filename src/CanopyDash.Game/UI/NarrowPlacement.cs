using System.Numerics;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.Tweens;
using CanopyDash.Engine.UI;

namespace CanopyDash.Game.UI;

/// <summary>
/// Gives a sliding board a second resting place for windows narrower than <see cref="narrowerThan"/>
/// interface units, where the board would cover the corner counters of the HUD: its slide ends there
/// instead, and a board at rest moves over with the window.
/// </summary>
public sealed class NarrowPlacement : Behaviour
{
    public float narrowerThan = 1200f;
    public Vector3 wideShown;
    public Vector3 narrowShown;

    [NonSerialized] private TweenPosition? slide;
    [NonSerialized] private UIRoot? root;

    protected override void OnCreate() => slide = GetComponent<TweenPosition>();

    protected override void OnFrame() => Apply();

    public void Apply()
    {
        if (slide == null) return;
        root ??= FindRoot();
        if (root == null) return;
        var shown = root.InterfaceWidth < narrowerThan ? narrowShown : wideShown;
        if (slide.To == shown) return;
        var before = slide.To;
        slide.To = shown;
        // A board resting where it was shown moves to the new place; one hidden or sliding is left alone.
        if (!slide.Enabled && Vector3.DistanceSquared(Transform.LocalPosition, before) < 1e-4f) Transform.LocalPosition = shown;
    }

    private UIRoot? FindRoot()
    {
        for (var t = Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<UIRoot>() is UIRoot r) return r;
        return null;
    }

    /// <summary>Adds the second place to a board whose slide ends at its wide place now.</summary>
    public static NarrowPlacement Add(GameObject board, Vector3 narrowShown, float narrowerThan)
    {
        var p = board.AddComponent<NarrowPlacement>();
        p.wideShown = board.GetComponent<TweenPosition>()!.To;
        p.narrowShown = narrowShown;
        p.narrowerThan = narrowerThan;
        return p;
    }
}
