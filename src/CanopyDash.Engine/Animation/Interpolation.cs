namespace CanopyDash.Engine.Animation;

/// <summary>How a clip moves between two keyframes.</summary>
public enum Interpolation
{
    /// <summary>Straight from one key to the next.</summary>
    Linear,
    /// <summary>Eases out of one key and into the next (smoothstep).</summary>
    Smooth,
    /// <summary>Holds each key until the next.</summary>
    Step,
}
