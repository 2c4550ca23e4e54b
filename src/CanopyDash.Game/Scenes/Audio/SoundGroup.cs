namespace CanopyDash.Game.Scenes.Audio;

/// <summary>The seven group objects of the sound bank, in the order the audio controller indexes them.</summary>
public enum SoundGroup
{
    Ambients,
    Musics,
    Shorts,
    PlayerEffects,
    VillainEffects,
    Powerups,
    UiEffetcs,
}
