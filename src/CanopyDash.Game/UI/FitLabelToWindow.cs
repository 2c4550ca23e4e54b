using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.UI;

namespace CanopyDash.Game.UI;

/// <summary>
/// Keeps a centred one-line label within the window's width (less <see cref="margin"/> at each side)
/// by letting it shrink: a hint line in a narrow window or with large text. With
/// <see cref="corners"/>, a window 720 units high keeps that much free at each side instead, for a
/// title that stands level with the buttons in the top corners.
/// </summary>
public sealed class FitLabelToWindow : Behaviour
{
    public float margin = 20f;
    public float corners;

    [NonSerialized] private Label? label;
    [NonSerialized] private UIRoot? root;

    protected override void OnCreate() => label = GetComponent<Label>();

    protected override void OnFrame() => Apply();

    public void Apply()
    {
        if (label == null) return;
        root ??= FindRoot();
        if (root == null) return;
        float side = corners > 0f && root.ManualHeight <= 720 ? corners : margin;
        // The label's units against the root's: a panel that fits itself to the width scales it.
        float scale = root.Transform.LossyScale.X > 0f ? Transform.LossyScale.X / root.Transform.LossyScale.X : 1f;
        float width = (root.InterfaceWidth - 2f * side) / MathF.Max(1e-3f, scale);
        label.ShrinkWidth = MathF.Max(40f, width);
    }

    private UIRoot? FindRoot()
    {
        for (var t = Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<UIRoot>() is UIRoot r) return r;
        return null;
    }
}
