namespace CanopyDash.Engine.Audio.Synthesis;

public enum Waveform
{
    Sine,
    /// <summary>Square with a duty cycle (0.5 is hollow, 0.125 is thin and nasal).</summary>
    Square,
    Saw,
    Triangle,
    WhiteNoise,
    /// <summary>Noise with equal energy per octave: rain, leaves, surf.</summary>
    PinkNoise,
    /// <summary>Noise falling 6 dB per octave: rumble, wind, distant water.</summary>
    BrownNoise,
}
