/*
 * Stands in for a real output by writing down each command in arrival order and applying it to a
 * table of voices, so a test can check both what was sent and what state it leaves. AudioSystem
 * drives it through IAudioOutput once it is set as the scene's output. Nothing here plays or
 * advances in time: a voice stays in the table until Stop, even after its clip would have ended.
 */
namespace CanopyDash.Engine.Audio;

/// <summary>An output for tests: records every command and keeps what each voice would be doing.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    /// <summary>What a voice is doing according to the commands received.</summary>
    public sealed class VoiceState
    {
        public AudioClip Clip { get; internal set; } = null!;
        /// <summary>
        /// The position given to Start; it does not move on as frames pass.
        /// </summary>
        public float StartTime { get; internal set; }
        public float Volume { get; internal set; }
        public float Pitch { get; internal set; }
        public bool Loop { get; internal set; }
        public bool Paused { get; internal set; }
    }

    private readonly List<AudioOutputCall> calls = new();
    private readonly Dictionary<int, VoiceState> voices = new();

    public IReadOnlyList<AudioOutputCall> Calls => calls;
    public int UpdateCount { get; private set; }

    /// <summary>Voices started and not stopped since.</summary>
    public IReadOnlyDictionary<int, VoiceState> Voices => voices;

    /// <summary>
    /// Empties the call list only. Voices and UpdateCount carry on, so a test can look at the
    /// commands of one step without losing the voices already running.
    /// </summary>
    public void Clear() => calls.Clear();

    public int Count(AudioOutputCallKind kind)
    {
        int n = 0;
        foreach (var c in calls) if (c.Kind == kind) n++;
        return n;
    }

    public void Start(int voice, AudioClip clip, float time, float volume, float pitch, bool loop)
    {
        calls.Add(new AudioOutputCall(AudioOutputCallKind.Start, voice, clip, time, volume, pitch, loop));
        // A new state replaces the old one, so a restarted voice is not paused; AudioSystem
        // likewise sends Pause again after starting a paused source.
        voices[voice] = new VoiceState { Clip = clip, StartTime = time, Volume = volume, Pitch = pitch, Loop = loop };
    }

    public void Stop(int voice)
    {
        calls.Add(new AudioOutputCall(AudioOutputCallKind.Stop, voice));
        voices.Remove(voice);
    }

    public void Pause(int voice)
    {
        calls.Add(new AudioOutputCall(AudioOutputCallKind.Pause, voice));
        // For a voice not in the table the command is recorded but changes no state, here and in
        // the setters below.
        if (voices.TryGetValue(voice, out var v)) v.Paused = true;
    }

    public void Resume(int voice)
    {
        calls.Add(new AudioOutputCall(AudioOutputCallKind.Resume, voice));
        if (voices.TryGetValue(voice, out var v)) v.Paused = false;
    }

    public void SetVolume(int voice, float volume)
    {
        calls.Add(new AudioOutputCall(AudioOutputCallKind.SetVolume, voice, Volume: volume));
        if (voices.TryGetValue(voice, out var v)) v.Volume = volume;
    }

    public void SetPitch(int voice, float pitch)
    {
        calls.Add(new AudioOutputCall(AudioOutputCallKind.SetPitch, voice, Pitch: pitch));
        if (voices.TryGetValue(voice, out var v)) v.Pitch = pitch;
    }

    public void SetLoop(int voice, bool loop)
    {
        calls.Add(new AudioOutputCall(AudioOutputCallKind.SetLoop, voice, Loop: loop));
        if (voices.TryGetValue(voice, out var v)) v.Loop = loop;
    }

    public void Update() => UpdateCount++;
}
