using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Audio;

/// <summary>
/// What every source of a game goes through: master volume and a global mute (the game's sound
/// setting). One per engine context, kept as a service; it also owns the per-frame audio pass, which
/// runs after the late-step hooks and advances the active scene's <see cref="AudioSystem"/> on real
/// frame time, so that sound goes on while the time scale is 0.
/// </summary>
public sealed class AudioListener
{
    private readonly EngineContext context;
    private float volume = 1f;

    private AudioListener(EngineContext context) => this.context = context;

    /// <summary>The context's listener, made (and its frame pass attached) on first use.</summary>
    public static AudioListener For(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var listener = context.GetService<AudioListener>();
        if (listener != null) return listener;
        listener = new AudioListener(context);
        context.SetService(listener);
        context.AfterLateHooks += listener.RunFrame;
        return listener;
    }

    /// <summary>Master volume in [0, 1], multiplied into every source's volume.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Silences every source; sources keep playing, so unmuting resumes them where they are.</summary>
    public bool Muted { get; set; }

    /// <summary>The volume a source at full volume reaches the output with.</summary>
    public float EffectiveVolume => Muted ? 0f : volume;

    private void RunFrame(Scene scene)
    {
        if (scene.Systems.TryGetValue(typeof(AudioSystem), out var system))
            ((AudioSystem)system).Update(context.Time.UnscaledDeltaTime);
    }
}
