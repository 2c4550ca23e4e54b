namespace CanopyDash.Game.Scenes.Audio;

/// <summary>One cue of the bank: its name (the clip's name), the group it lives in, its mix volume and whether it loops.</summary>
public readonly record struct SoundCue(string Name, SoundGroup Group, float Volume, bool Loop);
