using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Audio;

/// <summary>
/// The audio sources of one scene. Once per frame, after the late-step hooks (the pass belongs to
/// <see cref="AudioListener"/>), it advances every running source on real frame time and mirrors the
/// differences to the output: starts, stops, seeks, pauses, volume, pitch and loop changes. Mirroring
/// once per frame means that a Play followed by a Stop in the same frame never reaches the speakers.
/// A source started, resumed or moved since the last pass is mirrored where it was set and not
/// advanced by that pass, so a sound lasts its length from the frame it was started in. A source
/// that stops running is silenced at once, so that an unloaded scene goes quiet.
/// <para>
/// The output is <see cref="Output"/> if set, else the context's <see cref="IAudioOutput"/> service;
/// with neither, nothing is mirrored and the sources keep their logical state. If the output
/// changes, the voices move: the old output stops them and the new one starts them where they are.
/// </para>
/// </summary>
public sealed class AudioSystem
{
    // Sized for a game scene's sources (every pooled herd animal has one): switching on or off more of
    // them at once than ever before would grow these in a run.
    private const int Capacity = 256;
    private readonly List<AudioSource> sources = new(Capacity);
    private readonly Stack<int> freeVoices = new(Capacity);
    private int nextVoice;
    private IAudioOutput? mirrored;
    private bool outputFailed;

    public Scene Scene { get; }
    public AudioListener Listener { get; }

    /// <summary>An output for this scene alone; null uses the context's service.</summary>
    public IAudioOutput? Output { get; set; }

    public int SourceCount => sources.Count;

    private AudioSystem(Scene scene)
    {
        Scene = scene;
        Listener = AudioListener.For(scene.Context);
    }

    public static AudioSystem For(Scene scene) => scene.GetSystem(static s => new AudioSystem(s));

    /// <summary>The output commands go to now, or null.</summary>
    public IAudioOutput? CurrentOutput => outputFailed ? null : Output ?? Scene.Context.GetService<IAudioOutput>();

    internal void Register(AudioSource source)
    {
        if (source.system == this) return;
        source.system = this;
        source.slot = sources.Count;
        source.voice = freeVoices.Count > 0 ? freeVoices.Pop() : nextVoice++;
        source.outActive = false;
        sources.Add(source);
    }

    internal void Unregister(AudioSource source)
    {
        if (source.system != this) return;
        if (source.outActive && mirrored != null) Send(mirrored, source, static (o, s) => o.Stop(s.voice));
        source.outActive = false;
        int i = source.slot, last = sources.Count - 1;
        if (i != last)
        {
            sources[i] = sources[last];
            sources[i].slot = i;
        }
        sources.RemoveAt(last);
        freeVoices.Push(source.voice);
        source.system = null;
        source.slot = -1;
        source.voice = -1;
    }

    /// <summary>One frame: advance by real seconds, then mirror. The frame pass calls this; tests may too.</summary>
    public void Update(float realDelta)
    {
        for (int i = 0; i < sources.Count; i++) sources[i].Advance(realDelta);

        var output = CurrentOutput;
        if (!ReferenceEquals(output, mirrored)) MoveVoices(output);
        if (output == null)
        {
            if (sources.Count > 0 && !outputFailed)
                Scene.Context.Log.Once("audio.no-output", "No audio output: sound plays silently.");
            return;
        }
        try
        {
            float master = Listener.EffectiveVolume;
            for (int i = 0; i < sources.Count; i++) Mirror(output, sources[i], master);
            output.Update();
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    private static void Mirror(IAudioOutput output, AudioSource s, float master)
    {
        if (!s.IsPlaying && !s.IsPaused)
        {
            if (s.outActive)
            {
                output.Stop(s.voice);
                s.outActive = false;
            }
            return;
        }
        float volume = s.Mute ? 0f : s.Volume * master;
        if (!s.outActive || s.outGeneration != s.generation)
        {
            output.Start(s.voice, s.Clip!, s.Time, volume, s.Pitch, s.Loop);
            s.outActive = true;
            s.outGeneration = s.generation;
            s.outVolume = volume;
            s.outPitch = s.Pitch;
            s.outLoop = s.Loop;
            s.outPaused = false;
        }
        else
        {
            if (s.outVolume != volume) { output.SetVolume(s.voice, volume); s.outVolume = volume; }
            if (s.outPitch != s.Pitch) { output.SetPitch(s.voice, s.Pitch); s.outPitch = s.Pitch; }
            if (s.outLoop != s.Loop) { output.SetLoop(s.voice, s.Loop); s.outLoop = s.Loop; }
        }
        if (s.outPaused != s.IsPaused)
        {
            if (s.IsPaused) output.Pause(s.voice);
            else output.Resume(s.voice);
            s.outPaused = s.IsPaused;
        }
    }

    private void MoveVoices(IAudioOutput? output)
    {
        var old = mirrored;
        mirrored = output;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.outActive && old != null) Send(old, s, static (o, src) => o.Stop(src.voice));
            s.outActive = false;
        }
    }

    private void Send(IAudioOutput output, AudioSource source, Action<IAudioOutput, AudioSource> command)
    {
        try { command(output, source); }
        catch (Exception e) { Fail(e); }
    }

    private void Fail(Exception e)
    {
        if (outputFailed) return;
        outputFailed = true;
        Scene.Context.Log.Error($"The audio output failed and is no longer used; sound plays silently: {e}");
    }
}
