/*
 * Chooses the response of the StateVariableFilter that Instrument's voices build.
 */
namespace CanopyDash.Engine.Audio.Synthesis;

public enum FilterMode
{
    None,
    LowPass,
    HighPass,
    BandPass,
}
