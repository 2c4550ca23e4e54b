using CanopyDash.Engine.Audio;
using CanopyDash.Engine.Audio.Synthesis;

namespace CanopyDash.Game.Scenes.Track;

/// <summary>
/// The running sounds of the moving obstacles, looped on their "movingMesh": hooves for the animals,
/// a wooden rumble for the carts. Synthesised once and shared by every clone.
/// </summary>
internal static class MovingSounds
{
    private static readonly Lazy<AudioClip> hooves = new(() => Hooves());
    private static readonly Lazy<AudioClip> carts = new(() => Carts());

    public static AudioClip HoovesClip => hooves.Value;
    public static AudioClip CartsClip => carts.Value;

    /// <summary>A gallop: four muffled thumps per half second.</summary>
    private static AudioClip Hooves()
    {
        var buffer = new SoundBuffer(0.5f, 22050);
        float[] at = { 0f, 0.09f, 0.25f, 0.33f };
        for (int i = 0; i < at.Length; i++)
        {
            buffer.Add(new Tone
            {
                Waveform = Waveform.BrownNoise, Duration = 0.03f, Envelope = new Adsr(0.002f, 0.05f, 0.2f, 0.04f),
                Filter = FilterMode.LowPass, Cutoff = 700f, Gain = i % 2 == 0 ? 1f : 0.7f, Seed = (uint)(7 + i),
            }, at[i]);
            buffer.Add(new Tone { Waveform = Waveform.Sine, Frequency = 90f, EndFrequency = 55f, Duration = 0.03f, Envelope = new Adsr(0.002f, 0.06f, 0f, 0.02f), Gain = 0.6f }, at[i]);
        }
        return buffer.NormalizePeak(0.8f).ToClip("MovingHooves");
    }

    /// <summary>Wheels on a dirt road: a low rumble with the knock of a rut now and then.</summary>
    private static AudioClip Carts()
    {
        var buffer = new SoundBuffer(1f, 22050);
        buffer.Add(new Tone { Waveform = Waveform.BrownNoise, Duration = 1f, Envelope = new Adsr(0f, 0f, 1f, 0f), Filter = FilterMode.LowPass, Cutoff = 260f, Gain = 0.8f, Seed = 3 });
        foreach (float t in new[] { 0.1f, 0.55f, 0.8f })
            buffer.Add(new Tone { Waveform = Waveform.Square, Frequency = 70f, Duration = 0.02f, Envelope = new Adsr(0.001f, 0.05f, 0f, 0.02f), Filter = FilterMode.LowPass, Cutoff = 400f, Gain = 0.5f }, t);
        return buffer.NormalizePeak(0.7f).ToClip("MovingCarts");
    }
}
