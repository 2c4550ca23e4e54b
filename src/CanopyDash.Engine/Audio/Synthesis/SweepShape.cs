namespace CanopyDash.Engine.Audio.Synthesis;

/// <summary>How a frequency moves from its start to its end value.</summary>
public enum SweepShape
{
    /// <summary>Even steps in Hz.</summary>
    Linear,
    /// <summary>Even steps in pitch (what the ear hears as a straight glide).</summary>
    Exponential,
}
