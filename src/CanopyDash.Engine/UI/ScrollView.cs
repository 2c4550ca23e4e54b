using System.Numerics;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.UI;

/// <summary>
/// A horizontal window onto a wider content object: the pointer drags the content (with momentum
/// after release), the wheel scrolls it, and the content never leaves its bounds. Widgets below the
/// scroll view are clipped to its rectangle. Draws nothing itself; put a sprite behind it for a frame.
/// The content is <see cref="Content"/> (the first child when not set), a direct child of this object.
/// </summary>
public sealed class ScrollView : Widget
{
    private Transform? content;
    [NonSerialized] private Vector2 pressPoint;
    [NonSerialized] private float pressOffset, lastPointerX, velocity;
    [NonSerialized] private bool pressed;
    [NonSerialized] private float contentMin, contentMax;

    public ScrollView()
    {
        BlocksPointer = true;
        Width = 600f;
        Height = 300f;
    }

    public Transform? Content
    {
        get => content ?? (Transform.ChildCount > 0 ? Transform.GetChild(0) : null);
        set => content = value;
    }

    /// <summary>Pointer travel (interface units) after which a press is a drag rather than a click.</summary>
    public float DragThreshold { get; set; } = 12f;

    /// <summary>Content travel per wheel notch, in interface units; positive wheel moves the content right.</summary>
    public float WheelSpeed { get; set; } = 80f;

    /// <summary>How fast the momentum fades after release (per second; higher stops sooner).</summary>
    public float Deceleration { get; set; } = 5f;

    public bool Momentum { get; set; } = true;

    public bool IsPressed => pressed;
    public bool IsDragging { get; private set; }

    /// <summary>The current (or last) press moved far enough to be a drag: buttons inside do not click.</summary>
    public bool PressBecameDrag { get; private set; }

    public float Velocity => velocity;

    /// <summary>The content's local x position; setting it clamps to the bounds and stops momentum.</summary>
    public float ScrollPosition
    {
        get => Content?.LocalPosition.X ?? 0f;
        set
        {
            velocity = 0f;
            SetOffset(value);
        }
    }

    /// <summary>Left and right edges of the content's widgets in the content's own space (after the last bounds update).</summary>
    public float ContentMin => contentMin;
    public float ContentMax => contentMax;

    protected internal override bool Draws => false;
    protected internal override void Draw(in UIDrawContext context) { }

    /// <summary>Puts the content's left edge at the view's left edge.</summary>
    public void ResetPosition()
    {
        RecalculateBounds();
        ScrollPosition = float.MaxValue;
    }

    /// <summary>Moves the content by an amount and clamps.</summary>
    public void ScrollBy(float amount)
    {
        velocity = 0f;
        SetOffset(ScrollPosition + amount);
    }

    /// <summary>Measures the content's widgets (they may have been added or moved since).</summary>
    public void RecalculateBounds()
    {
        var c = Content;
        contentMin = 0f;
        contentMax = 0f;
        if (c == null) return;
        Matrix4x4.Invert(c.LocalToWorld, out var inverse);
        bool any = false;
        float min = float.MaxValue, max = float.MinValue;
        Measure(c, ref inverse, ref any, ref min, ref max);
        if (any)
        {
            contentMin = min;
            contentMax = max;
        }
    }

    private static void Measure(Transform t, ref Matrix4x4 inverse, ref bool any, ref float min, ref float max)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Widget w || !w.Enabled || w.IsDestroyed) continue;
            float x = Vector3.Transform(t.Position, inverse).X;
            float width = w.GetSize(null).X * MathF.Abs(t.LossyScale.X);
            float left = x - w.Pivot.X * width;
            min = MathF.Min(min, left);
            max = MathF.Max(max, left + width);
            any = true;
        }
        for (int i = 0; i < t.ChildCount; i++) Measure(t.GetChild(i), ref inverse, ref any, ref min, ref max);
    }

    /// <summary>The allowed range of <see cref="ScrollPosition"/>: content narrower than the view sits at its left edge.</summary>
    public void GetLimits(out float lowest, out float highest)
    {
        float viewLeft = -Pivot.X * Width, viewRight = viewLeft + Width;
        float span = contentMax - contentMin;
        if (span <= Width)
        {
            lowest = highest = viewLeft - contentMin;
            return;
        }
        lowest = viewRight - contentMax;
        highest = viewLeft - contentMin;
    }

    private bool SetOffset(float x)
    {
        var c = Content;
        if (c == null) return false;
        GetLimits(out float lo, out float hi);
        float clamped = Math.Clamp(x, lo, hi);
        var p = c.LocalPosition;
        if (p.X != clamped) c.LocalPosition = new Vector3(clamped, p.Y, p.Z);
        return clamped != x;
    }

    // ---- driven by the interface root ----

    internal void BeginPress(Vector2 point)
    {
        RecalculateBounds();
        pressed = true;
        IsDragging = false;
        PressBecameDrag = false;
        pressPoint = point;
        lastPointerX = point.X;
        pressOffset = ScrollPosition;
        velocity = 0f;
    }

    /// <summary>Follows the pointer; returns whether this press is a drag.</summary>
    internal bool DragTo(Vector2 point, float deltaTime)
    {
        if (!pressed) return false;
        if (!IsDragging && MathF.Abs(point.X - pressPoint.X) > DragThreshold)
        {
            IsDragging = true;
            PressBecameDrag = true;
        }
        if (IsDragging)
        {
            RecalculateBounds();
            SetOffset(pressOffset + point.X - pressPoint.X);
            if (deltaTime > 0f)
            {
                float instant = (point.X - lastPointerX) / deltaTime;
                velocity = MathUtil.LerpUnclamped(velocity, instant, 0.6f);
            }
        }
        lastPointerX = point.X;
        return IsDragging;
    }

    internal void EndPress()
    {
        pressed = false;
        if (!IsDragging || !Momentum) velocity = 0f;
        IsDragging = false;
    }

    internal void Wheel(float amount)
    {
        RecalculateBounds();
        ScrollBy(amount * WheelSpeed);
    }

    /// <summary>Coasts after a release.</summary>
    internal void Step(float deltaTime)
    {
        if (pressed || velocity == 0f || deltaTime <= 0f) return;
        RecalculateBounds();
        bool hitEdge = SetOffset(ScrollPosition + velocity * deltaTime);
        velocity *= MathF.Exp(-Deceleration * deltaTime);
        if (hitEdge || MathF.Abs(velocity) < 1f) velocity = 0f;
    }
}
