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
/// it rests at <see cref="tallShown"/>, below the counters; in a window nearly square, where the gap
/// would shrink it below <see cref="MinGapScale"/>, a board with <see cref="hasBesideShown"/> rests at
/// <see cref="besideShown"/>, under the top row beside the left column (<see cref="besideKeepLeft"/>
/// units wide); otherwise it shrinks into the gap. The slide ends at the place chosen, and a board at
/// rest moves (and scales) with the window.
/// Boards that come up together stack: while a board of <see cref="above"/> is up (shown, or sliding)
/// where this one would rest, this one rests below it, and goes back up once that one has left; a board
/// at rest glides there in <see cref="GlideSeconds"/>.
/// </summary>
public sealed class HudBoardPlacement : Behaviour
{
    public Vector3 wideShown;
    public bool hasTallShown;
    public Vector3 tallShown;
    public float keepLeft = 10f;
    public float keepRight = 10f;
    public bool hasBesideShown;
    public Vector3 besideShown;
    public float besideKeepLeft = 190f;
    public float besideKeepRight = 10f;
    public float contentWidth = 100f;
    /// <summary>Boards that go first at the top of the window, highest first (<see cref="Stack"/>).</summary>
    public List<GameObject> above = new();
    public float stackGap = 8f;

    /// <summary>Smaller than this between the counters, a board with a place beside the left column goes there.</summary>
    public const float MinGapScale = 0.7f;
    /// <summary>How long a board at rest takes to its new place in the stack.</summary>
    public const float GlideSeconds = 0.25f;

    [NonSerialized] private TweenPosition? slide;
    [NonSerialized] private UIRoot? root;
    // The window's place for the board before stacking, and the glide to a new place in the stack.
    [NonSerialized] private Vector3 lastPlace;
    [NonSerialized] private Vector3 glideFrom;
    [NonSerialized] private float glideTime = -1f;

    protected override void OnCreate() => slide = GetComponent<TweenPosition>();

    protected override void OnFrame()
    {
        Apply();
        Glide();
    }

    /// <summary>Whether the board is on its way to a new place in the stack.</summary>
    public bool Gliding => glideTime >= 0f;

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
        else if (hasBesideShown && free < contentWidth * MinGapScale && width - besideKeepLeft - besideKeepRight > free)
        {
            scale = Math.Clamp((width - besideKeepLeft - besideKeepRight) / contentWidth, 0.3f, 1f);
            float half = contentWidth * scale / 2;
            shown = besideShown with { X = Math.Clamp(besideShown.X, -width / 2 + besideKeepLeft + half, width / 2 - besideKeepRight - half) };
        }
        else
        {
            scale = Math.Clamp(free / contentWidth, 0.3f, 1f);
            shown = wideShown with { X = -width / 2 + keepLeft + contentWidth * scale / 2 };
        }
        var place = shown;
        shown = BelowBoardsAbove(shown, scale);
        bool windowMoved = place != lastPlace;
        lastPlace = place;
        var t = Transform;
        if (MathF.Abs(t.LocalScale.X - scale) > 1e-4f) t.LocalScale = new Vector3(scale, scale, t.LocalScale.Z);
        if (slide.To == shown) return;
        var before = slide.To;
        slide.To = shown;
        // A board resting where it was shown (or gliding) goes to the new place: at once with the window,
        // gliding when the stack changed. One hidden or sliding is left alone: its slide ends there.
        if (slide.Enabled || (!Gliding && Vector3.DistanceSquared(t.LocalPosition, before) >= 1e-4f)) return;
        if (windowMoved)
        {
            glideTime = -1f;
            t.LocalPosition = shown;
            return;
        }
        glideFrom = t.LocalPosition;
        glideTime = 0f;
    }

    /// <summary>One frame of the glide, in the board's own time (a board that slides while paused glides while paused).</summary>
    private void Glide()
    {
        if (!Gliding || slide == null) return;
        // Its slide took the board over (out, or in again).
        if (slide.Enabled)
        {
            glideTime = -1f;
            return;
        }
        glideTime += slide.IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.FrameDeltaTime;
        float f = MathF.Min(glideTime / GlideSeconds, 1f);
        Transform.LocalPosition = f >= 1f ? slide.To : Vector3.Lerp(glideFrom, slide.To, Tweener.Apply(Ease.EaseInOut, f));
        if (f >= 1f) glideTime = -1f;
    }

    /// <summary>Moves a place down under every board above that is up and would share its width.</summary>
    private Vector3 BelowBoardsAbove(Vector3 shown, float scale)
    {
        var face = GetComponent<Widget>();
        var parent = Transform.Parent;
        if (above.Count == 0 || face == null || parent == null || root == null) return shown;
        var rootTransform = root.Transform;
        // Where this board would sit is worked out only once a board above is up (most frames none is).
        bool placed = false;
        float unit = 0f, halfWidth = 0f, top = 0f, drop = 0f;
        Vector3 centre = default;
        for (int i = 0; i < above.Count; i++)
        {
            var other = above[i];
            if (other == null || !IsUp(other) || other.GetComponent<Widget>() is not Widget otherFace) continue;
            if (!placed)
            {
                // Interface units of the root per unit of this board's parent.
                unit = parent.LossyScale.Y / rootTransform.LossyScale.Y;
                centre = rootTransform.InverseTransformPoint(parent.TransformPoint(shown));
                halfWidth = face.Width * scale * unit / 2f;
                top = centre.Y + face.Height * scale * unit / 2f;
                placed = true;
            }
            // Its place is settled first, so that a stack follows a change in one frame.
            other.GetComponent<HudBoardPlacement>()?.Apply();
            var slide = other.GetComponent<TweenPosition>();
            var otherParent = other.Transform.Parent;
            var rest = slide != null && otherParent != null ? otherParent.TransformPoint(slide.To) : other.Transform.Position;
            var c = rootTransform.InverseTransformPoint(rest);
            var size = new Vector2(otherFace.Width, otherFace.Height) * (other.Transform.LossyScale.Y / rootTransform.LossyScale.Y);
            if (MathF.Abs(c.X - centre.X) >= halfWidth + size.X / 2f) continue;
            float limit = c.Y - size.Y / 2f - stackGap;
            if (top - drop > limit) drop = top - limit;
        }
        return drop > 0f ? shown with { Y = shown.Y - drop / unit } : shown;
    }

    /// <summary>A board is up from the start of its slide in to the end of its slide out; one without a slide while shown.</summary>
    private static bool IsUp(GameObject board)
    {
        if (!board.ActiveInHierarchy) return false;
        var slide = board.GetComponent<TweenPosition>();
        return slide == null || slide.Factor > 0f || (slide.IsPlaying && slide.Direction == TweenDirection.Forward);
    }

    /// <summary>
    /// Stacks boards that may come up together at the top of the window, highest first: each keeps below
    /// those before it while they are up. Every board but the first needs a placement.
    /// </summary>
    public static void Stack(params GameObject?[] boards)
    {
        for (int i = 1; i < boards.Length; i++)
        {
            var placement = boards[i]?.GetComponent<HudBoardPlacement>();
            if (placement == null) continue;
            for (int j = 0; j < i; j++)
                if (boards[j] is GameObject b) placement.above.Add(b);
        }
    }

    private UIRoot? FindRoot()
    {
        for (var t = Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<UIRoot>() is UIRoot r) return r;
        return null;
    }

    /// <summary>Places a board whose slide ends at its wide place now.</summary>
    public static HudBoardPlacement Add(GameObject board, float contentWidth, float keepLeft, float keepRight, Vector3? tallShown = null, Vector3? besideShown = null)
    {
        var p = board.AddComponent<HudBoardPlacement>();
        p.wideShown = board.GetComponent<TweenPosition>()!.To;
        p.contentWidth = contentWidth;
        p.keepLeft = keepLeft;
        p.keepRight = keepRight;
        p.hasTallShown = tallShown != null;
        p.tallShown = tallShown ?? default;
        p.hasBesideShown = besideShown != null;
        p.besideShown = besideShown ?? default;
        return p;
    }
}
