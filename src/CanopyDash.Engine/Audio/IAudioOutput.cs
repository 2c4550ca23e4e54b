namespace CanopyDash.Engine.Audio;

/// <summary>
/// Where the logical state of audio sources is mirrored to the speakers. The audio system owns the
/// voice numbers: one voice per registered source, reused after the source leaves. Every call is a
/// command, never a question, so an output without a device can ignore them all; implementations
/// must not throw (a throwing output is logged once and then left alone).
/// <para>
/// A raylib backend maps a voice to a sound alias of the clip's sound (or a music stream made from
/// <see cref="AudioClip.ToWav"/> for long looping clips), applies volume and pitch with the matching
/// setters, restarts a looping sound that has finished in <see cref="Update"/>, and feeds its streams there.
/// </para>
/// </summary>
public interface IAudioOutput
{
    /// <summary>
    /// Starts the clip on the voice at a position in seconds. A voice that is already playing is
    /// replaced (a restart or a seek arrives as a new start).
    /// </summary>
    void Start(int voice, AudioClip clip, float time, float volume, float pitch, bool loop);

    /// <summary>Stops the voice; stopping a voice that has finished or never started is harmless.</summary>
    void Stop(int voice);

    void Pause(int voice);
    void Resume(int voice);

    /// <summary>Volume in [0, 1], master volume and mutes already applied.</summary>
    void SetVolume(int voice, float volume);

    /// <summary>Playback rate; 1 is normal.</summary>
    void SetPitch(int voice, float pitch);

    void SetLoop(int voice, bool loop);

    /// <summary>Once per frame after the commands of the frame: feed streams, restart finished loops.</summary>
    void Update();
}
