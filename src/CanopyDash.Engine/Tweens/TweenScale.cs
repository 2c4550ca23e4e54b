/*
 * Resizes the object by writing its local scale from the base tweener's eased factor.
 */
using System.Numerics;

namespace CanopyDash.Engine.Tweens;

/// <summary>Tweens the object's local scale (pop-in of dialog boxes).</summary>
public sealed class TweenScale : Tweener
{
    public Vector3 From { get; set; } = Vector3.One;
    public Vector3 To { get; set; } = Vector3.One;

    public Vector3 Value
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    public void SetStartToCurrentValue() => From = Value;
    public void SetEndToCurrentValue() => To = Value;

    /// <summary>
    /// BackOut at factor 0.5 eases to about 1.088, so a scale from 0 to 1 passes full size before
    /// settling.
    /// </summary>
    protected override void OnSample(float value, bool isFinished) => Value = From + (To - From) * value;
}
