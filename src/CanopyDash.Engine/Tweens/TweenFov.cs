/*
 * Moves a camera's field of view in a straight line between two angles, as the base tweener hands
 * eased factors to OnSample.
 */
using CanopyDash.Engine.Rendering;

namespace CanopyDash.Engine.Tweens;

/// <summary>Tweens the field of view (degrees) of the camera on this object.</summary>
public sealed class TweenFov : Tweener
{
    private Camera? target;

    public float From { get; set; } = 60f;
    public float To { get; set; } = 60f;

    public Camera? Target
    {
        get => target ??= GetComponent<Camera>();
        set => target = value;
    }

    public float Value
    {
        // Reads 0 without a camera, so capturing an end then replaces its default of 60 with 0.
        get => Target?.FieldOfView ?? 0f;
        set { if (Target != null) Target.FieldOfView = value; }
    }

    public void SetStartToCurrentValue() => From = Value;
    public void SetEndToCurrentValue() => To = Value;

    protected override void OnSample(float value, bool isFinished) => Value = From + (To - From) * value;
}
