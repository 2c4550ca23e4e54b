using System.Numerics;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.Tweens;
using CanopyDash.Engine.UI;

namespace CanopyDash.Game.Scenes;

/// <summary>Builds interface objects with the game's look: rounded panels, bold labels, chunky buttons.</summary>
public static class UiKit
{
    public static readonly Color Ink = Color.Hex("1E2B1A");
    public static readonly Color Cream = Color.Hex("FFF6DC");
    public static readonly Color Leaf = Color.Hex("3E9B3A");
    public static readonly Color LeafDark = Color.Hex("2A6E2A");
    public static readonly Color Sun = Color.Hex("FFC93C");
    public static readonly Color Berry = Color.Hex("D9534F");
    /// <summary>Buttons that end or decline something, next to a bright one that goes on.</summary>
    public static readonly Color Slate = Color.Hex("565D66");
    /// <summary>An offer that cannot be taken just now.</summary>
    public static readonly Color Unavailable = Color.Hex("8A8A80");
    public static readonly Color Shade = new(0.05f, 0.1f, 0.05f, 0.6f);

    public static GameObject Node(GameObject parent, string name, Vector2 position = default)
    {
        var go = parent.Scene!.CreateObject(name, parent.Transform);
        go.Layer = "UI";
        go.Transform.LocalPosition = new Vector3(position, 0);
        return go;
    }

    public static Panel Panel(GameObject parent, string name, Vector2 position = default)
    {
        var p = Node(parent, name, position).AddComponent<Panel>();
        return p;
    }

    public static Sprite Sprite(GameObject parent, string name, Vector2 position, float width, float height, Color color, float radius = 16f, int depth = 0)
    {
        var s = Node(parent, name, position).AddComponent<Sprite>();
        s.Width = width;
        s.Height = height;
        s.Color = color;
        s.CornerRadius = radius;
        s.Depth = depth;
        return s;
    }

    public static Label Label(GameObject parent, string name, Vector2 position, string text, float size, Color color, int depth = 1,
        TextAlignment alignment = TextAlignment.Center, bool shadow = true)
    {
        var l = Node(parent, name, position).AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Color = color;
        l.Depth = depth;
        l.Alignment = alignment;
        // An aligned label grows away from its position, so that a left-aligned one never reaches
        // left of where it is put (and a right-aligned one never right of it).
        if (alignment == TextAlignment.Left) l.Pivot = new Vector2(0f, 0.5f);
        else if (alignment == TextAlignment.Right) l.Pivot = new Vector2(1f, 0.5f);
        if (shadow)
        {
            l.Effect = LabelEffect.Shadow;
            l.EffectDistance = MathF.Max(2f, size / 16f);
        }
        return l;
    }

    /// <summary>
    /// A screen over the others: a backdrop over the whole window that keeps what is under it out of
    /// reach, a bordered box and a title at its top; returns the box.
    /// </summary>
    public static Sprite ScreenBox(GameObject panel, string id, float width, float height, string title, float titleSize, int depth)
    {
        Sprite(panel, "spr" + id + "Dim", Vector2.Zero, 4000, 2000, Shade, 0, depth).BlocksPointer = true;
        var box = Sprite(panel, "spr" + id + "Box", Vector2.Zero, width, height, new Color(0.06f, 0.12f, 0.06f, 0.92f), 28, depth + 1);
        box.BorderColor = Sun;
        box.BorderWidth = 3f;
        Label(panel, "lbl" + id + "Title", new Vector2(0, height * 0.5f - 55f), title, titleSize, Sun, depth + 2);
        return box;
    }

    /// <summary>A rounded button with a centred caption; the caption is a child label.</summary>
    public static Button Button(GameObject parent, string name, Vector2 position, float width, float height, string caption, Color color, int depth = 2)
    {
        var sprite = Sprite(parent, name, position, width, height, color, MathF.Min(24f, height / 2.5f), depth);
        sprite.BorderColor = new Color(0, 0, 0, 0.35f);
        sprite.BorderWidth = 3f;
        var button = sprite.GameObject.AddComponent<Button>();
        button.Navigable = true; // menus work from the keyboard
        button.HoverColor = Color.Lerp(color, Color.White, 0.25f);
        button.PressedColor = Color.Lerp(color, Color.Black, 0.25f);
        if (caption.Length > 0)
        {
            var label = Label(sprite.GameObject, "lbl" + (name.StartsWith("btn", StringComparison.Ordinal) ? name[3..] : name), Vector2.Zero, caption, height * 0.45f, Cream, depth + 1);
            // Large text or a long word never leaves the button: the caption shrinks to its width.
            label.ShrinkWidth = MathF.Max(8f, width - MathF.Min(24f, width * 0.12f));
        }
        return button;
    }

    /// <summary>
    /// A node that keeps the coordinates of a 720-unit-high window near the top edge: its children sit
    /// as far below the window's top (or hide as far above it) in a window taller than wide, where the
    /// interface is more than 720 units high, as in a wide one.
    /// </summary>
    public static GameObject TopFrame(GameObject parent, string name)
    {
        var node = Node(parent, name);
        Anchor(node, AnchorSide.Top, new Vector2(0, -360));
        return node;
    }

    /// <summary>The same as <see cref="TopFrame"/> at the bottom edge.</summary>
    public static GameObject BottomFrame(GameObject parent, string name)
    {
        var node = Node(parent, name);
        Anchor(node, AnchorSide.Bottom, new Vector2(0, 360));
        return node;
    }

    public static Anchor Anchor(GameObject go, AnchorSide side, Vector2 offset)
    {
        var a = go.AddComponent<Anchor>();
        a.Side = side;
        a.Offset = offset;
        return a;
    }

    /// <summary>
    /// A board's slide between where it waits out of sight and where it is shown (forward shows, reverse
    /// hides), off until played, reported in the log as it comes to rest (<see cref="ReportSlides"/>).
    /// </summary>
    public static TweenPosition Slide(GameObject board, Vector3 hidden, Vector3 shown, float seconds, Ease ease, bool ignoreTimeScale)
    {
        board.Transform.LocalPosition = hidden;
        var slide = board.AddComponent<TweenPosition>();
        slide.From = hidden;
        slide.To = shown;
        slide.Duration = seconds;
        slide.Ease = ease;
        slide.IgnoreTimeScale = ignoreTimeScale;
        slide.Enabled = false;
        ReportSlides(slide, board.Name);
        return slide;
    }

    /// <summary>
    /// Logs each time a board's slide has come to rest ("Board \"sprMessage\" slid in."), for whoever watches
    /// the screen from outside (window tests, tools).
    /// </summary>
    public static void ReportSlides(Tweener slide, string boardName)
    {
        // Interned: the log then writes each line without making it anew.
        string shown = string.Intern($"Board \"{boardName}\" slid in."), hidden = string.Intern($"Board \"{boardName}\" slid out.");
        // And made into log lines now: a board's first slide comes minutes into a run.
        var log = slide.Scene?.Context.Log;
        log?.Prepare(shown);
        log?.Prepare(hidden);
        slide.OnFinished.Add(() => slide.Log.Info(slide.Direction == TweenDirection.Forward ? shown : hidden));
    }
}
