using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Audio;

/// <summary>
/// Plays a clip. Its state (playing, paused, time) is logical and advanced by the scene's
/// <see cref="AudioSystem"/> on real frame time × pitch, so game rules that ask whether a sound is
/// playing get the same answer with or without a sound device. A non-looping source stops by itself
/// at the clip's end (time back to 0); a looping one wraps.
/// <para>
/// <see cref="Play"/> starts from the beginning, unless <see cref="Time"/> was set while the source
/// was not playing: then it starts there (record a position, restore it later: set Time, then Play).
/// Deactivating the object, disabling the source or destroying it stops playback; a source on an
/// inactive object cannot play. <see cref="PlayOnAwake"/> plays each time the source starts running.
/// </para>
/// </summary>
public sealed class AudioSource : Behaviour, IRunningAware
{
    private AudioClip? clip;
    private float volume = 1f;
    private float pitch = 1f;
    private bool loop;
    private bool playOnAwake;
    private bool mute;

    // Runtime state is not copied to clones: a copy of a playing source starts silent.
    [NonSerialized] private State state;
    [NonSerialized] private float time;
    [NonSerialized] private bool timePending;
    [NonSerialized] private bool freshStart;
    [NonSerialized] internal AudioSystem? system;
    [NonSerialized] internal int voice = -1;
    [NonSerialized] internal int slot = -1;
    // Bumped by every (re)start and seek; the system compares it with what it last mirrored.
    [NonSerialized] internal int generation;
    [NonSerialized] internal bool outActive, outPaused, outLoop;
    [NonSerialized] internal int outGeneration;
    [NonSerialized] internal float outVolume, outPitch;

    private enum State : byte { Stopped, Playing, Paused }

    /// <summary>Largest playback rate; beyond this a source would skip through its clip.</summary>
    public const float MaxPitch = 8f;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            // Another clip: whatever played stops, like swapping a record.
            if (state != State.Stopped) Stop();
            clip = value;
            time = 0f;
            timePending = false;
        }
    }

    /// <summary>Volume in [0, 1].</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback rate: 1 is normal, 2 is an octave up and twice as fast; 0 holds the sound.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, MaxPitch);
    }

    public bool Loop { get => loop; set => loop = value; }
    public bool PlayOnAwake { get => playOnAwake; set => playOnAwake = value; }

    /// <summary>Silences this source while it keeps playing.</summary>
    public bool Mute { get => mute; set => mute = value; }

    public bool IsPlaying => state == State.Playing;
    public bool IsPaused => state == State.Paused;

    /// <summary>The voice the system gave this source while it runs, -1 otherwise (for backends and tests).</summary>
    public int Voice => voice;

    /// <summary>
    /// Playback position in seconds. Setting it while playing or paused seeks; setting it while stopped
    /// makes the next <see cref="Play"/> start there. Wraps on a looping source, clamps otherwise.
    /// </summary>
    public new float Time
    {
        get => time;
        set
        {
            float t = float.IsNaN(value) || value < 0f ? 0f : value;
            float length = clip?.Length ?? 0f;
            if (length <= 0f) t = 0f;
            else if (t >= length) t = loop ? t % length : length;
            time = t;
            if (state == State.Stopped) timePending = true;
            else
            {
                if (state == State.Paused) timePending = true;
                MarkStarted();
            }
        }
    }

    /// <summary>Plays the clip from the start (or from a position set while stopped); restarts a playing source.</summary>
    public void Play()
    {
        if (clip == null)
        {
            if (Scene != null) Log.Once("audio.noclip:" + GameObject.Path, $"AudioSource on '{GameObject.Path}' has no clip to play.");
            return;
        }
        if (system == null)
        {
            if (Scene != null) Log.Once("audio.inactive:" + GameObject.Path, $"AudioSource on '{GameObject.Path}' cannot play while its object is inactive or it is disabled.");
            return;
        }
        if (!timePending) time = 0f;
        timePending = false;
        state = State.Playing;
        MarkStarted();
    }

    /// <summary>Stops and rewinds to 0.</summary>
    public void Stop()
    {
        state = State.Stopped;
        time = 0f;
        timePending = false;
        freshStart = false;
    }

    public void Pause()
    {
        if (state == State.Playing) state = State.Paused;
    }

    public void UnPause()
    {
        if (state != State.Paused) return;
        state = State.Playing;
        timePending = false;
        // The next pass hears it where it was paused, as after a start.
        freshStart = true;
    }

    private void MarkStarted()
    {
        generation++;
        // A start or seek is heard as set: the next audio pass mirrors it without advancing it.
        freshStart = true;
    }

    /// <summary>Called by the system once per frame with real seconds.</summary>
    internal void Advance(float realDelta)
    {
        if (state != State.Playing) return;
        if (freshStart)
        {
            freshStart = false;
            return;
        }
        float length = clip!.Length;
        time += realDelta * pitch;
        if (time < length) return;
        if (loop && length > 0f) time %= length;
        else
        {
            state = State.Stopped;
            time = 0f;
        }
    }

    public void OnRunningChanged(bool running)
    {
        if (running)
        {
            AudioSystem.For(Scene!).Register(this);
            if (playOnAwake && clip != null) Play();
        }
        else
        {
            Stop();
            system?.Unregister(this);
        }
    }
}
