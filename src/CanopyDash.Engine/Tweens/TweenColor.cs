/*
 * Blends a widget's colour between two ends: the base tweener eases its factor and passes it to
 * OnSample, which writes the blend to the target through Value.
 */
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.UI;

namespace CanopyDash.Engine.Tweens;

/// <summary>Tweens the colour of a widget (by default the first on this object).</summary>
public sealed class TweenColor : Tweener
{
    private Widget? target;

    public Color From { get; set; } = Color.White;
    public Color To { get; set; } = Color.White;

    public Widget? Target
    {
        // Looked up on first use and then kept; while none is found, each read searches again.
        get => target ??= GetComponent<Widget>();
        set => target = value;
    }

    public Color Value
    {
        get => Target?.Color ?? Color.White;
        set { if (Target != null) Target.Color = value; }
    }

    public void SetStartToCurrentValue() => From = Value;
    public void SetEndToCurrentValue() => To = Value;

    protected override void OnSample(float value, bool isFinished) => Value = Color.Lerp(From, To, value);
}
