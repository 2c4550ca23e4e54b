using System.Numerics;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.UI;

/// <summary>
/// Something drawn by an interface root. Placed by its object's transform in interface units
/// (origin at the screen centre, y up); <see cref="Pivot"/> says which point of the rectangle sits
/// at that position. Widgets draw in order of <see cref="Depth"/>, then of the hierarchy.
/// </summary>
public abstract class Widget : Behaviour
{
    private float alpha = 1f;
    // Set by the root's walk: the button hit-tested through this widget, valid for that walk only.
    [NonSerialized] internal Button? hitButton;
    [NonSerialized] internal UIRoot? hitRoot;
    [NonSerialized] internal int hitStamp;

    protected Widget() => interfaceRole = UIRoot.RoleWidget;

    public float Width { get; set; } = 100f;
    public float Height { get; set; } = 100f;

    /// <summary>(0, 0) is the bottom-left corner, (1, 1) the top-right; the centre by default.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Color Color { get; set; } = Color.White;

    /// <summary>Multiplies into this widget and every widget below its object.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Higher depths draw later (on top) and win the pointer.</summary>
    public int Depth { get; set; }

    /// <summary>Catches the pointer like a button does, without reacting (dimming backgrounds behind dialogs).</summary>
    public bool BlocksPointer { get; set; }

    /// <summary>Own alpha times the alpha of every widget on the objects above.</summary>
    public float FinalAlpha
    {
        get
        {
            float a = alpha;
            for (var t = Transform.Parent; t != null; t = t.Parent)
                a *= ObjectAlpha(t.GameObject);
            return a;
        }
    }

    /// <summary>Size of the rectangle in interface units before the transform's scale.</summary>
    protected internal virtual Vector2 GetSize(UIRoot? root) => new(Width, Height);

    /// <summary>
    /// How far drawing may reach outside the rectangle, in interface units before the transform's scale.
    /// The draw pass skips a widget only when its rectangle grown by this much is out of sight.
    /// </summary>
    protected internal virtual float DrawMargin => 0f;

    /// <summary>Panels draw nothing and are skipped by the draw pass.</summary>
    protected internal virtual bool Draws => true;

    /// <summary>Draws the widget; the context holds its rectangle in window pixels and its final colour alpha.</summary>
    protected internal abstract void Draw(in UIDrawContext context);

    /// <summary>The product of the alphas of all widgets on an object (what its children inherit).</summary>
    internal static float ObjectAlpha(GameObject go)
    {
        float a = 1f;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Widget w && !w.IsDestroyed) a *= w.alpha;
        return a;
    }
}
