using CanopyDash.Engine.Audio;
using static CanopyDash.Game.Scenes.Audio.SoundGroup;

namespace CanopyDash.Game.Scenes.Audio;

/// <summary>
/// Every cue of the game, made by the game itself at start: one clip per cue, named after it. Clips
/// are plain immutable data, so the bank renders them on worker threads, all at once, and keeps them
/// for the life of the process (a scene loaded again reuses them).
/// </summary>
public static class SoundBank
{
    /// <summary>The cues, grouped as the audio controller indexes them, with their mix volumes.</summary>
    public static readonly IReadOnlyList<SoundCue> Cues = new SoundCue[]
    {
        new("AmbianceJungle", Ambients, 0.7f, true),

        new("MusicStart", Musics, 0.6f, true),
        new("MusicGameLoop", Musics, 0.55f, true),
        new("MusicKungfu", Musics, 0.55f, true),
        new("MusicPause", Musics, 0.55f, true),
        new("MusicStumple", Musics, 0.5f, true),
        new("MusicScore", Musics, 0.55f, false), // a jingle: the tally waits for it to end

        new("PlayerFootSteps", PlayerEffects, 0.45f, true),
        new("PlayerJump", PlayerEffects, 0.7f, false),
        new("PlayerLand", PlayerEffects, 0.7f, false),
        new("PlayerDuck", PlayerEffects, 0.7f, false),
        new("PlayerLeft", PlayerEffects, 0.6f, false),
        new("PlayerRight", PlayerEffects, 0.6f, false),
        new("PlayerStumple", PlayerEffects, 0.8f, false),
        new("PlayerDeath", PlayerEffects, 0.85f, false),
        new("PlayerOuch1", PlayerEffects, 0.75f, false),
        new("PlayerOuch2", PlayerEffects, 0.75f, false),
        new("PlayerOuch3", PlayerEffects, 0.75f, false),
        new("PlayerOuch4", PlayerEffects, 0.8f, false),
        new("PlayerKarateSingle1", PlayerEffects, 0.75f, false),
        new("PlayerKarateSingle2", PlayerEffects, 0.75f, false),
        new("PlayerKarateSingle3", PlayerEffects, 0.75f, false),
        new("PlayerKarateSingle4", PlayerEffects, 0.75f, false),
        new("PlayerKarateMulti", PlayerEffects, 0.8f, false),

        new("VillainStumple", VillainEffects, 0.55f, true),
        new("VillainHit1", VillainEffects, 0.75f, false),
        new("VillainHit2", VillainEffects, 0.75f, false),
        new("VillainHit3", VillainEffects, 0.75f, false),
        new("VillainHit4", VillainEffects, 0.75f, false),

        new("PowerupCoin", SoundGroup.Powerups, 0.55f, false),
        new("PowerupDefault", SoundGroup.Powerups, 0.6f, false),
        new("PowerupPoof", SoundGroup.Powerups, 0.7f, false),
        new("PowerupLetterStep", SoundGroup.Powerups, 0.65f, false),
        new("PowerupLetterComplete", SoundGroup.Powerups, 0.75f, false),
        new("PowerupEat", SoundGroup.Powerups, 0.7f, false),
        new("PowerupCollectVacuum", SoundGroup.Powerups, 0.7f, false),
        new("PowerupVacuumLoop", SoundGroup.Powerups, 0.45f, true),
        new("PowerupVacuumEnd", SoundGroup.Powerups, 0.7f, false),
        new("PowerupBombTick", SoundGroup.Powerups, 0.7f, false),
        new("PowerupExplosion", SoundGroup.Powerups, 0.85f, false),

        new("UICombatMode", UiEffetcs, 0.75f, false),
        new("UIQuestion", UiEffetcs, 0.65f, false),
        new("UITap", UiEffetcs, 0.6f, false),
        new("UIWhistle", UiEffetcs, 0.65f, false),
        new("UICharacterSelect", UiEffetcs, 0.65f, false),
        new("UICharacterUnlock", UiEffetcs, 0.75f, false),
        new("UIError", UiEffetcs, 0.65f, false),
    };

    private static readonly object gate = new();
    private static Task<AudioClip[]>? rendering;

    /// <summary>
    /// The clips in the order of <see cref="Cues"/>. The first call starts loading them from the cache
    /// of an earlier run, or rendering them, on the thread pool; later calls share the same task.
    /// </summary>
    public static Task<AudioClip[]> RenderAsync()
    {
        lock (gate) return rendering ??= Task.Run(LoadOrRender);
    }

    private static AudioClip[] LoadOrRender()
    {
        var clips = SoundBankCache.TryLoad(Cues);
        if (clips != null) return clips;
        clips = RenderAll();
        SoundBankCache.Save(clips);
        return clips;
    }

    /// <summary>Renders every clip now, in parallel; the longest loop sets the time it takes.</summary>
    public static AudioClip[] RenderAll()
    {
        var clips = new AudioClip[Cues.Count];
        // Longest first, so that the music loops do not start last.
        var order = Enumerable.Range(0, Cues.Count).OrderByDescending(i => Cues[i].Group <= Musics || Cues[i].Name == "VillainStumple").ToArray();
        Parallel.ForEach(order, i => clips[i] = Render(Cues[i].Name));
        return clips;
    }

    /// <summary>Renders one cue's clip; an unknown name is an error in the table above.</summary>
    public static AudioClip Render(string cue) => AudioClip.FromFloat(cue, Samples(cue), SampleRateOf(cue));

    /// <summary>The sequenced music loops render at half rate; everything else at the full rate.</summary>
    public static int SampleRateOf(string cue) =>
        cue.StartsWith("Music", StringComparison.Ordinal) ? MusicRecipes.MusicRate : SoundMastering.SampleRate;

    private static float[] Samples(string cue) => cue switch
    {
        "AmbianceJungle" => MusicRecipes.Jungle(),
        "MusicStart" => MusicRecipes.Start(),
        "MusicGameLoop" => MusicRecipes.GameLoop(),
        "MusicKungfu" => MusicRecipes.Kungfu(),
        "MusicPause" => MusicRecipes.Pause(),
        "MusicStumple" => MusicRecipes.Stumble(),
        "MusicScore" => MusicRecipes.Score(),
        "VillainStumple" => MusicRecipes.VillainChase(),
        "PlayerFootSteps" => EffectRecipes.FootStepsLoop(),
        "PlayerJump" => EffectRecipes.Jump(),
        "PlayerLand" => EffectRecipes.Land(),
        "PlayerDuck" => EffectRecipes.Duck(),
        "PlayerLeft" => EffectRecipes.Swish(right: false),
        "PlayerRight" => EffectRecipes.Swish(right: true),
        "PlayerStumple" => EffectRecipes.Stumble(),
        "PlayerDeath" => EffectRecipes.Death(),
        "PlayerOuch1" => EffectRecipes.Ouch(1),
        "PlayerOuch2" => EffectRecipes.Ouch(2),
        "PlayerOuch3" => EffectRecipes.Ouch(3),
        "PlayerOuch4" => EffectRecipes.Ouch(4),
        "PlayerKarateSingle1" => EffectRecipes.KarateSingle(1),
        "PlayerKarateSingle2" => EffectRecipes.KarateSingle(2),
        "PlayerKarateSingle3" => EffectRecipes.KarateSingle(3),
        "PlayerKarateSingle4" => EffectRecipes.KarateSingle(4),
        "PlayerKarateMulti" => EffectRecipes.KarateMulti(),
        "VillainHit1" => EffectRecipes.VillainHit(1),
        "VillainHit2" => EffectRecipes.VillainHit(2),
        "VillainHit3" => EffectRecipes.VillainHit(3),
        "VillainHit4" => EffectRecipes.VillainHit(4),
        "PowerupCoin" => EffectRecipes.Coin(),
        "PowerupDefault" => EffectRecipes.Default(),
        "PowerupPoof" => EffectRecipes.Poof(),
        "PowerupLetterStep" => EffectRecipes.LetterStep(),
        "PowerupLetterComplete" => EffectRecipes.LetterComplete(),
        "PowerupEat" => EffectRecipes.Eat(),
        "PowerupCollectVacuum" => EffectRecipes.CollectVacuum(),
        "PowerupVacuumLoop" => EffectRecipes.VacuumLoop(),
        "PowerupVacuumEnd" => EffectRecipes.VacuumEnd(),
        "PowerupBombTick" => EffectRecipes.BombTick(),
        "PowerupExplosion" => EffectRecipes.Explosion(),
        "UICombatMode" => EffectRecipes.CombatMode(),
        "UIQuestion" => EffectRecipes.Question(),
        "UITap" => EffectRecipes.Tap(),
        "UIWhistle" => EffectRecipes.Whistle(),
        "UICharacterSelect" => EffectRecipes.CharacterSelect(),
        "UICharacterUnlock" => EffectRecipes.CharacterUnlock(),
        "UIError" => EffectRecipes.Error(),
        _ => throw new ArgumentException($"No recipe for the cue '{cue}'.", nameof(cue)),
    };
}
