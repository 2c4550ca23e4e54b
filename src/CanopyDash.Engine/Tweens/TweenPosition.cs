/*
 * Slides the object relative to its parent, writing Transform directly from the eased factor the
 * base tweener supplies.
 */
using System.Numerics;

namespace CanopyDash.Engine.Tweens;

/// <summary>Tweens the object's local position.</summary>
public sealed class TweenPosition : Tweener
{
    public Vector3 From { get; set; }
    public Vector3 To { get; set; }

    public Vector3 Value
    {
        get => Transform.LocalPosition;
        set => Transform.LocalPosition = value;
    }

    public void SetStartToCurrentValue() => From = Value;
    public void SetEndToCurrentValue() => To = Value;

    /// <summary>
    /// Not clamped: from x 0 to x 10, an eased 1.1 gives 11.
    /// </summary>
    protected override void OnSample(float value, bool isFinished) => Value = From + (To - From) * value;
}
