using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.UI;

/// <summary>
/// Hands the pointer to the interface roots of the active scene once per frame, before the per-frame
/// hooks, so that game code already knows whether a press landed on a button. One per context.
/// Roots are asked from the highest overlay order down; one that catches the pointer hides it from the rest,
/// and the first one with buttons to move between takes the navigation keys.
/// </summary>
internal sealed class UIPointerPass
{
    private readonly EngineContext context;
    private readonly List<UIRoot> roots = new();

    private UIPointerPass(EngineContext context)
    {
        this.context = context;
        context.BeforeFrameHooks += Run;
    }

    public static void Ensure(EngineContext context)
    {
        if (context.GetService<UIPointerPass>() == null) context.SetService(new UIPointerPass(context));
    }

    private void Run(Scene scene)
    {
        var registry = scene.Registry<UIRoot>();
        if (registry.Count == 0) return;
        roots.Clear();
        for (int i = 0; i < registry.Count; i++) roots.Add(registry[i]);
        // Insertion sort by overlay order, highest first; stable and allocation-free for a handful of roots.
        for (int i = 1; i < roots.Count; i++)
        {
            var r = roots[i];
            int j = i - 1;
            while (j >= 0 && roots[j].OverlayOrder < r.OverlayOrder)
            {
                roots[j + 1] = roots[j];
                j--;
            }
            roots[j + 1] = r;
        }
        bool blocked = false, keysTaken = false;
        float dt = context.Time.UnscaledDeltaTime;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (!root.IsActiveAndEnabled) continue;
            if (root.HandlePointer(context.Input, dt, blocked)) blocked = true;
            // The keys go to the highest root that has a button to move to.
            if (!keysTaken && root.HandleKeys(context.Actions)) keysTaken = true;
        }
        roots.Clear();
    }
}
