/*
 * Holds one output command as an immutable value that compares field by field, clips by reference,
 * and prints only what its kind carries.
 */
namespace CanopyDash.Engine.Audio;

/// <summary>One recorded output command; fields that the command does not carry keep their defaults.</summary>
public readonly record struct AudioOutputCall(
    AudioOutputCallKind Kind,
    int Voice,
    AudioClip? Clip = null,
    float Time = 0f,
    float Volume = 0f,
    float Pitch = 0f,
    bool Loop = false)
{
    /// <summary>
    /// Stop, Pause and Resume take the last arm. Numbers round to three decimals, so volumes 0.5
    /// and 0.5001 print alike though the records differ.
    /// </summary>
    public override string ToString() => Kind switch
    {
        AudioOutputCallKind.Start => $"Start {Voice} {Clip?.Name} t={Time:0.###} v={Volume:0.###} p={Pitch:0.###} loop={Loop}",
        AudioOutputCallKind.SetVolume => $"SetVolume {Voice} {Volume:0.###}",
        AudioOutputCallKind.SetPitch => $"SetPitch {Voice} {Pitch:0.###}",
        AudioOutputCallKind.SetLoop => $"SetLoop {Voice} {Loop}",
        _ => $"{Kind} {Voice}",
    };
}
