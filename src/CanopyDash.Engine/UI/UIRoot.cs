using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using CanopyDash.Engine.Animation;
using CanopyDash.Engine.Input;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.UI;

/// <summary>
/// The root of an interface: maps interface units (design height <see cref="ManualHeight"/>, origin at
/// the screen centre, y up; the root's own transform is that origin) onto window pixels, draws every
/// enabled widget on an active object below it in order of depth, then of the hierarchy, and hands
/// the pointer to the topmost button under it before the per-frame hooks run. Uses the window size
/// of <see cref="EngineContext.ScreenWidth"/> and <see cref="EngineContext.ScreenHeight"/> for drawing
/// and the pointer alike, so that what is hit is what is seen.
/// </summary>
public sealed partial class UIRoot : Behaviour, IRunningAware, IOverlayDrawer
{
    private struct Item
    {
        public Widget Widget;
        public int Depth;
        public int Order;
        public float Left, Bottom, Width, Height;
        public Vector2 Scale;
        public float Alpha;
        public int Clip;
        public ScrollView? Scroll;
        public Button? Button;
    }

    /// <summary>
    /// What the last walk read from one component that no scene change reports: its switch and the
    /// properties that place or size it. The walk stands while every one of them reads the same.
    /// </summary>
    private struct Seen
    {
        public Component Component;
        public bool Enabled;
        public Vector2 Size, Pivot, Offset;
        public float Alpha, ContentWidth, Margin, MinScale;
        public int Depth;
        public AnchorSide Side;
        public Widget? Target;
    }

    private struct ClipRect
    {
        public float Left, Bottom, Right, Top;
        public readonly bool Contains(Vector2 p) => p.X >= Left && p.X <= Right && p.Y >= Bottom && p.Y <= Top;
    }

    // Roles of components in the walk (Component.interfaceRole).
    internal const byte RoleRoot = 1, RoleWidget = 2, RoleAnchor = 4, RoleFit = 8, RoleButton = 16;

    public UIRoot() => interfaceRole = RoleRoot;

    [NonSerialized] private readonly List<Item> items = new();
    /// <summary>Indices into <see cref="items"/> in drawing order (the first items.Count are valid).</summary>
    [NonSerialized] private int[] sorted = new int[64];
    [NonSerialized] private long[] sortKeys = new long[64];
    [NonSerialized] private readonly List<ClipRect> clips = new();
    [NonSerialized] private readonly List<ScrollView> scrollViews = new();
    [NonSerialized] private Matrix4x4 inverseRoot;
    [NonSerialized] private Vector3 rootScale;
    // The inverse of the root's placement as of the root transform's version, for the anchors of every walk.
    [NonSerialized] private Matrix4x4 rootInverse;
    [NonSerialized] private int rootVersion;
    [NonSerialized] private bool rootKnown;
    // The depth keys of the last sort: the order stays as it was while they do (most frames).
    [NonSerialized] private long[] sortedKeys = new long[64];
    [NonSerialized] private int sortedKeyCount = -1;
    [NonSerialized] private int walkStamp;
    // The last walk, kept while nothing it depends on changed: the scene's interface count when it
    // began, the window, scale and device it laid out for, and what it read of each component.
    [NonSerialized] private readonly List<Seen> seen = new();
    [NonSerialized] private bool walkKept;
    [NonSerialized] private int walkEpoch, walkScreenWidth, walkScreenHeight, walkManualHeight;
    [NonSerialized] private float walkTextScale;
    [NonSerialized] private IRenderDevice? walkDevice;

    /// <summary>Walks made so far (the rest of the hit tests and draws used the last one).</summary>
    internal int Walks { get; private set; }
    [NonSerialized] private int order;
    [NonSerialized] private bool pressing;
    [NonSerialized] private Button? pressedButton, hoveredButton;
    [NonSerialized] private ScrollView? pressedScroll;

    /// <summary>Interface units that span the window height.</summary>
    public int ManualHeight { get; set; } = 720;

    /// <summary>
    /// Every label below this root is drawn this many times its font size (the player's text size; 1
    /// is normal), unless it opts out; labels that must stay within a box shrink back to fit it.
    /// </summary>
    public float TextScale
    {
        get => textScale;
        set => textScale = value > 0f && float.IsFinite(value) ? value : 1f;
    }

    [NonSerialized] private float textScale = 1f;

    /// <summary>Lower roots draw first and get the pointer last.</summary>
    public int OverlayOrder { get; set; }

    /// <summary>Window pixels per interface unit.</summary>
    public float Scale => ManualHeight > 0 ? ScreenHeight / (float)ManualHeight : 1f;

    /// <summary>Width of the window in interface units (follows the aspect).</summary>
    public float InterfaceWidth => ScreenWidth / Scale;

    /// <summary>The pointer is over a button or a widget that blocks the pointer (updated before the per-frame hooks).</summary>
    public bool IsPointerOverWidget { get; private set; }

    public Button? HoveredButton => hoveredButton;
    public Button? PressedButton => pressedButton;

    /// <summary>The current (or last) press dragged a scroll view, so it clicks nothing.</summary>
    public bool PressBecameDrag { get; private set; }

    /// <summary>The device of the last draw; labels measure text with it.</summary>
    internal IRenderDevice? Device { get; private set; }

    private int ScreenWidth => Scene?.Context.ScreenWidth ?? 1280;
    private int ScreenHeight => Scene?.Context.ScreenHeight ?? 720;

    public Vector2 ScreenToInterface(Vector2 pixels)
    {
        float s = Scale;
        return new Vector2((pixels.X - ScreenWidth * 0.5f) / s, (ScreenHeight * 0.5f - pixels.Y) / s);
    }

    public Vector2 InterfaceToScreen(Vector2 units)
    {
        float s = Scale;
        return new Vector2(ScreenWidth * 0.5f + units.X * s, ScreenHeight * 0.5f - units.Y * s);
    }

    /// <summary>Whether any interface root of the scene has a button or blocking widget under the pointer.</summary>
    public static bool IsPointerOverAnyWidget(Scene scene)
    {
        var roots = scene.Registry<UIRoot>();
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].IsPointerOverWidget) return true;
        return false;
    }

    public void OnRunningChanged(bool running)
    {
        var scene = Scene!;
        if (running)
        {
            scene.Registry<IOverlayDrawer>().Add(this);
            scene.Registry<UIRoot>().Add(this);
            UIPointerPass.Ensure(scene.Context);
        }
        else
        {
            scene.Registry<IOverlayDrawer>().Remove(this);
            scene.Registry<UIRoot>().Remove(this);
            ReleasePointer();
        }
    }

    // ---- collecting the widgets ----

    private void Rebuild()
    {
        // Most frames change nothing the walk reads between the pointer pass and the draw, or even
        // from one frame to the next: what it found then still holds.
        if (WalkStillHolds()) return;
        var scene = Scene;
        walkEpoch = scene?.InterfaceEpoch ?? 0;
        walkScreenWidth = ScreenWidth;
        walkScreenHeight = ScreenHeight;
        walkManualHeight = ManualHeight;
        walkTextScale = textScale;
        walkDevice = Device;
        seen.Clear();
        Walks++;
        items.Clear();
        clips.Clear();
        scrollViews.Clear();
        order = 0;
        walkStamp++;
        var rt = Transform;
        inverseRoot = RootInverse;
        rootScale = rt.LossyScale;
        Walk(rt, 1f, -1, null, rootScale);
        var span = CollectionsMarshal.AsSpan(items);
        for (int i = 0; i < span.Length; i++)
        {
            var w = span[i].Widget;
            if (w.hitStamp == walkStamp && w.hitRoot == this && w.hitButton != null) span[i].Button = w.hitButton;
        }
        SortByDepth();
        // A walk that moved something (an anchor that set its object) is not kept: the next one checks
        // that it stands still.
        walkKept = scene != null && scene.InterfaceEpoch == walkEpoch;
    }

    private bool WalkStillHolds()
    {
        if (!walkKept || Scene is not { } scene || scene.InterfaceEpoch != walkEpoch) return false;
        if (ScreenWidth != walkScreenWidth || ScreenHeight != walkScreenHeight || ManualHeight != walkManualHeight
            || !BitEquality.Same(textScale, walkTextScale) || Device != walkDevice) return false;
        var span = CollectionsMarshal.AsSpan(seen);
        for (int i = 0; i < span.Length; i++)
            if (!StillSame(span[i])) return false;
        return true;
    }

    private bool StillSame(in Seen s)
    {
        var c = s.Component;
        // Each interface type has exactly one role: a cast by role spares the type tests.
        switch (c.interfaceRole)
        {
            case RoleWidget:
                var w = Unsafe.As<Widget>(c);
                if (w.Enabled != s.Enabled || !BitEquality.Same(w.Alpha, s.Alpha)) return false;
                if (!s.Enabled) return true;
                return w.Depth == s.Depth && BitEquality.Same(w.Pivot, s.Pivot) && BitEquality.Same(w.GetSize(this), s.Size);
            case RoleAnchor:
                var a = Unsafe.As<Anchor>(c);
                return a.Enabled == s.Enabled && a.Side == s.Side && BitEquality.Same(a.Offset, s.Offset);
            case RoleFit:
                var f = Unsafe.As<FitWidth>(c);
                return f.Enabled == s.Enabled && BitEquality.Same(f.ContentWidth, s.ContentWidth) && BitEquality.Same(f.Margin, s.Margin)
                    && BitEquality.Same(f.MinScale, s.MinScale);
            case RoleButton:
                var b = Unsafe.As<Button>(c);
                return b.Enabled == s.Enabled && b.Target == s.Target;
        }
        return true;
    }

    /// <summary>
    /// The inverse of the root's world matrix, inverted again only after the root moved (anchors ask
    /// on every walk, and an anchor on the root itself moves it).
    /// </summary>
    internal ref readonly Matrix4x4 RootInverse
    {
        get
        {
            var rt = Transform;
            // Reading the matrix leaves the transform clean: any later change bumps its version.
            ref readonly var world = ref rt.WorldMatrix;
            if (!rootKnown || rt.version != rootVersion)
            {
                Matrix4x4.Invert(world, out rootInverse);
                rootVersion = rt.version;
                rootKnown = true;
            }
            return ref rootInverse;
        }
    }

    /// <summary>
    /// The drawing order: by depth, hierarchy order among equal depths. Indices are sorted, not the
    /// items (which are large), on keys that hold the depth and then the walk's order number, so the
    /// result is what a stable sort by depth gives; nothing is allocated once the buffers have grown.
    /// </summary>
    private void SortByDepth()
    {
        var span = CollectionsMarshal.AsSpan(items);
        int n = span.Length;
        if (sorted.Length < n)
        {
            sorted = new int[Math.Max(n, sorted.Length * 2)];
            sortKeys = new long[sorted.Length];
            sortedKeys = new long[sorted.Length];
            sortedKeyCount = -1;
        }
        bool inOrder = true, same = n == sortedKeyCount;
        for (int i = 0; i < n; i++)
        {
            long key = ((long)span[i].Depth << 32) | (uint)span[i].Order;
            sortKeys[i] = key;
            if (key != sortedKeys[i]) same = false;
            if (i > 0 && span[i - 1].Depth > span[i].Depth) inOrder = false;
        }
        // The same keys sort into the same order as last time: sorted still holds it.
        if (same) return;
        sortKeys.AsSpan(0, n).CopyTo(sortedKeys);
        sortedKeyCount = n;
        for (int i = 0; i < n; i++) sorted[i] = i;
        if (!inOrder) sortKeys.AsSpan(0, n).Sort(sorted.AsSpan(0, n));
    }

    /// <param name="lossyScale">The object's lossy scale, handed down as the walk goes (the same products
    /// <see cref="Transform.LossyScale"/> would form, without going up to the root for every widget).</param>
    private void Walk(Transform t, float inheritedAlpha, int clip, ScrollView? scroll, Vector3 lossyScale)
    {
        // Whatever happens to an object the walk looked at, even one it found switched off, is reported.
        t.inInterface = true;
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var comps = go.components; // the list itself: the walk runs twice a frame, interface calls add up
        int roles = 0;
        foreach (var c in CollectionsMarshal.AsSpan(comps)) roles |= c.interfaceRole;
        if ((roles & RoleRoot) != 0 && t != Transform) return; // a nested root draws its own widgets

        float objectAlpha = 1f;
        ScrollView? own = null;
        if ((roles & (RoleAnchor | RoleFit | RoleButton)) != 0)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed) continue;
                if (c is Anchor a) seen.Add(new Seen { Component = a, Enabled = a.Enabled, Side = a.Side, Offset = a.Offset });
                else if (c is FitWidth f) seen.Add(new Seen { Component = f, Enabled = f.Enabled, ContentWidth = f.ContentWidth, Margin = f.Margin, MinScale = f.MinScale });
                else if (c is Button btn) seen.Add(new Seen { Component = btn, Enabled = btn.Enabled, Target = btn.Target });
                if (c is Anchor anchor && anchor.Enabled) anchor.Apply(this);
                else if (c is FitWidth fit && fit.Enabled) fit.Apply(this);
                else if (c is Button b && b.Enabled && b.Target is Widget target)
                {
                    target.hitButton = b;
                    target.hitRoot = this;
                    target.hitStamp = walkStamp;
                }
            }
        }
        if ((roles & RoleWidget) != 0)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Widget w || w.IsDestroyed) continue;
                objectAlpha *= w.Alpha;
                if (!w.Enabled)
                {
                    seen.Add(new Seen { Component = w, Enabled = false, Alpha = w.Alpha });
                    continue;
                }
                var size = AddItem(w, t, inheritedAlpha * w.Alpha, clip, scroll, lossyScale);
                seen.Add(new Seen { Component = w, Enabled = true, Alpha = w.Alpha, Depth = w.Depth, Pivot = w.Pivot, Size = size });
                if (w is ScrollView sv)
                {
                    own = sv;
                    scrollViews.Add(sv);
                }
            }
        }
        if (own != null)
        {
            var ownItem = items[^1];
            for (int i = items.Count - 1; i >= 0; i--)
                if (items[i].Widget == own) { ownItem = items[i]; break; }
            var rect = new ClipRect { Left = ownItem.Left, Bottom = ownItem.Bottom, Right = ownItem.Left + ownItem.Width, Top = ownItem.Bottom + ownItem.Height };
            if (clip >= 0)
            {
                var outer = clips[clip];
                rect.Left = MathF.Max(rect.Left, outer.Left);
                rect.Bottom = MathF.Max(rect.Bottom, outer.Bottom);
                rect.Right = MathF.Min(rect.Right, outer.Right);
                rect.Top = MathF.Min(rect.Top, outer.Top);
            }
            clips.Add(rect);
            clip = clips.Count - 1;
            scroll = own;
        }
        float childAlpha = inheritedAlpha * objectAlpha;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            Walk(child, childAlpha, clip, scroll, lossyScale * child.LocalScale);
        }
    }

    /// <returns>The widget's own size, before the scale.</returns>
    private Vector2 AddItem(Widget w, Transform t, float alpha, int clip, ScrollView? scroll, Vector3 lossyScale)
    {
        Vector3 p = Vector3.Transform(t.Position, inverseRoot);
        Vector3 ls = lossyScale;
        var scale = new Vector2(
            MathF.Abs(rootScale.X != 0f ? ls.X / rootScale.X : ls.X),
            MathF.Abs(rootScale.Y != 0f ? ls.Y / rootScale.Y : ls.Y));
        Vector2 own = w.GetSize(this);
        Vector2 size = own * scale;
        items.Add(new Item
        {
            Widget = w,
            Depth = w.Depth,
            Order = order++,
            Left = p.X - w.Pivot.X * size.X,
            Bottom = p.Y - w.Pivot.Y * size.Y,
            Width = size.X,
            Height = size.Y,
            Scale = scale,
            Alpha = alpha,
            Clip = clip,
            Scroll = scroll,
        });
        return own;
    }

    // ---- drawing ----

    public void DrawOverlay(IRenderDevice device)
    {
        Device = device;
        Rebuild();
        float s = Scale;
        if (!(s > 0f)) return; // a window without height shows nothing
        float cx = ScreenWidth * 0.5f, cy = ScreenHeight * 0.5f;
        // The window in interface units, a pixel wider because clips round outwards to whole pixels.
        float pixel = 1f / s;
        var window = new ClipRect { Left = -cx * pixel - pixel, Right = cx * pixel + pixel, Bottom = -cy * pixel - pixel, Top = cy * pixel + pixel };
        int currentClip = -1;
        var span = CollectionsMarshal.AsSpan(items);
        for (int i = 0; i < span.Length; i++)
        {
            ref readonly var it = ref span[sorted[i]];
            // Panels parked off screen for a slide-in and content scrolled out of its view cost nothing,
            // and skipping them before the clip changes spares the batch flush that a clip change forces.
            if (!it.Widget.Draws || it.Alpha <= 0f || !InSight(it, window, pixel)) continue;
            if (it.Clip != currentClip)
            {
                currentClip = it.Clip;
                if (currentClip < 0) device.SetClip(0f, 0f, 0f, 0f);
                else
                {
                    var r = clips[currentClip];
                    float w = MathF.Max(0f, r.Right - r.Left) * s, h = MathF.Max(0f, r.Top - r.Bottom) * s;
                    // An empty clip would read as "no clip": shrink to a sliver instead.
                    device.SetClip(cx + r.Left * s, cy - r.Top * s, MathF.Max(w, 0.001f), h);
                }
            }
            var context = new UIDrawContext(device, this, cx + it.Left * s, cy - (it.Bottom + it.Height) * s,
                it.Width * s, it.Height * s, it.Scale * s, it.Alpha);
            if (it.Button != null && it.Button == focused && it.Widget == it.Button.Target) DrawFocusRing(context);
            try
            {
                it.Widget.Draw(context);
            }
            catch (Exception e) when (Scene != null && !Scene.Context.RethrowExceptions)
            {
                Log.Error($"{it.Widget.GetType().Name}.Draw on '{it.Widget.GameObject.Path}' threw and the widget was disabled: {e}");
                it.Widget.Enabled = false;
            }
        }
        if (currentClip >= 0) device.SetClip(0f, 0f, 0f, 0f);
    }

    /// <summary>Whether an item's rectangle, grown by its draw margin, overlaps the window and its clip.</summary>
    private bool InSight(in Item it, in ClipRect window, float pixel)
    {
        var view = window;
        if (it.Clip >= 0)
        {
            var clip = clips[it.Clip];
            view.Left = MathF.Max(view.Left, clip.Left - pixel);
            view.Right = MathF.Min(view.Right, clip.Right + pixel);
            view.Bottom = MathF.Max(view.Bottom, clip.Bottom - pixel);
            view.Top = MathF.Min(view.Top, clip.Top + pixel);
        }
        float margin = it.Widget.DrawMargin;
        float mx = margin * it.Scale.X, my = margin * it.Scale.Y;
        return it.Left - mx < view.Right && it.Left + it.Width + mx > view.Left
            && it.Bottom - my < view.Top && it.Bottom + it.Height + my > view.Bottom;
    }

    // ---- the pointer ----

    private static bool Contains(in Item it, Vector2 p) =>
        p.X >= it.Left && p.X <= it.Left + it.Width && p.Y >= it.Bottom && p.Y <= it.Bottom + it.Height;

    /// <summary>The topmost button or blocking widget under an interface point.</summary>
    private bool HitTest(Vector2 p, out Button? button, out ScrollView? scroll)
    {
        button = null;
        scroll = null;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            ref readonly var it = ref CollectionsMarshal.AsSpan(items)[sorted[i]];
            if (!Contains(it, p)) continue;
            if (it.Clip >= 0 && !clips[it.Clip].Contains(p)) continue;
            if (it.Button != null)
            {
                button = it.Button.IsEnabled ? it.Button : null;
                scroll = it.Scroll;
                return true;
            }
            if (it.Widget.BlocksPointer)
            {
                scroll = it.Widget as ScrollView ?? it.Scroll;
                return true;
            }
        }
        return false;
    }

    /// <summary>One frame of pointer handling; returns whether this root caught the pointer.</summary>
    internal bool HandlePointer(InputState input, float deltaTime, bool blocked)
    {
        Rebuild();
        Vector2 p = ScreenToInterface(input.PointerPosition);
        Button? hit = null;
        ScrollView? scroll = null;
        bool over = !blocked && HitTest(p, out hit, out scroll);
        IsPointerOverWidget = over;

        if (input.PointerPressed)
        {
            pressing = true;
            pressedButton = hit;
            pressedScroll = scroll;
            PressBecameDrag = false;
            pressedScroll?.BeginPress(p);
        }
        if (pressing && pressedScroll != null && pressedScroll.DragTo(p, deltaTime)) PressBecameDrag = true;

        Button? clicked = null;
        if (input.PointerReleased && pressing)
        {
            pressing = false;
            pressedScroll?.EndPress();
            pressedScroll = null;
            if (!PressBecameDrag && pressedButton != null && pressedButton == hit && hit.IsEnabled) clicked = hit;
            var released = pressedButton;
            pressedButton = null;
            released?.SetState(ButtonState.Normal);
        }

        if (hoveredButton != hit)
        {
            hoveredButton?.SetState(ButtonState.Normal);
            hoveredButton = hit;
        }
        if (pressedButton != null && pressedButton != hit) pressedButton.SetState(ButtonState.Normal);
        if (hit != null)
        {
            if (pressing) hit.SetState(pressedButton == hit ? ButtonState.Pressed : ButtonState.Normal);
            else hit.SetState(ButtonState.Hover);
        }

        if (input.Wheel != 0f && scroll != null) scroll.Wheel(input.Wheel);
        for (int i = 0; i < scrollViews.Count; i++) scrollViews[i].Step(deltaTime);

        if (clicked != null) Scene!.Invoke(clicked, clicked.Click, "OnClick");
        return over;
    }

    private void ReleasePointer()
    {
        pressing = false;
        pressedScroll?.EndPress();
        pressedScroll = null;
        pressedButton?.SetState(ButtonState.Normal);
        hoveredButton?.SetState(ButtonState.Normal);
        pressedButton = hoveredButton = null;
        IsPointerOverWidget = false;
    }
}
