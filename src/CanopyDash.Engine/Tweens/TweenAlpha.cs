using CanopyDash.Engine.UI;

namespace CanopyDash.Engine.Tweens;

/// <summary>Tweens the alpha of a widget (by default the first on this object; a panel fades its whole group).</summary>
public sealed class TweenAlpha : Tweener
{
    private Widget? target;

    public float From { get; set; } = 1f;
    public float To { get; set; } = 1f;

    public Widget? Target
    {
        get => target ??= GetComponent<Widget>();
        set => target = value;
    }

    public float Value
    {
        get => Target?.Alpha ?? 0f;
        set { if (Target != null) Target.Alpha = value; }
    }

    public void SetStartToCurrentValue() => From = Value;
    public void SetEndToCurrentValue() => To = Value;

    protected override void OnSample(float value, bool isFinished) => Value = From + (To - From) * value;
}
