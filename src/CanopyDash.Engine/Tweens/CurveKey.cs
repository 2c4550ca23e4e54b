namespace CanopyDash.Engine.Tweens;

/// <summary>A key of a <see cref="TweenCurve"/>; NaN tangents are computed from the neighbouring keys.</summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent = float.NaN, float OutTangent = float.NaN);
