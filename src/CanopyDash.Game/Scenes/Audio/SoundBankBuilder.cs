using CanopyDash.Engine;
using CanopyDash.Engine.Audio;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Audio;

namespace CanopyDash.Game.Scenes.Audio;

/// <summary>
/// Puts the sound bank into a scene: under "GameCore", a "Sounds" object with the seven group
/// objects, one audio source per cue (its clip named after the cue), and the audio controller's
/// roots pointing at them.
/// </summary>
public static class SoundBankBuilder
{
    public const string SoundsRoot = "Sounds";

    /// <summary>
    /// Builds the groups once the clips are ready. Rendering runs on worker threads; while it does,
    /// a background load lets its frames go on (progress stays at <paramref name="progress"/>).
    /// </summary>
    public static IEnumerable<float> Build(GameObject core, float progress)
    {
        var clips = SoundBank.RenderAsync();
        if (!clips.IsCompleted)
        {
            yield return progress;
            // Asked once a frame, so that the loading screen's frames go on at their own rate meanwhile.
            while (!clips.IsCompleted) yield return SceneLoadOperation.NextFrame;
        }

        var sounds = core.Scene!.CreateObject(SoundsRoot, core.Transform);
        var groups = new GameObject[Enum.GetValues<SoundGroup>().Length];
        foreach (var group in Enum.GetValues<SoundGroup>())
            groups[(int)group] = core.Scene.CreateObject(group.ToString(), sounds.Transform);

        for (int i = 0; i < SoundBank.Cues.Count; i++)
        {
            var cue = SoundBank.Cues[i];
            var source = groups[(int)cue.Group].AddComponent<AudioSource>();
            source.Clip = clips.Result[i];
            source.Volume = cue.Volume;
            source.Loop = cue.Loop;
        }

        var audio = core.GetComponent<AudioController>() ?? core.AddComponent<AudioController>();
        audio.ambientsRoot = groups[(int)SoundGroup.Ambients];
        audio.musicsRoot = groups[(int)SoundGroup.Musics];
        audio.shortsRoot = groups[(int)SoundGroup.Shorts];
        audio.playerEffectsRoot = groups[(int)SoundGroup.PlayerEffects];
        audio.villainEffectsRoot = groups[(int)SoundGroup.VillainEffects];
        audio.powerupsRoot = groups[(int)SoundGroup.Powerups];
        audio.UiEffetcsRoot = groups[(int)SoundGroup.UiEffetcs];
    }
}
