using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.Audio;

/// <summary>
/// Every sound of the game by cue name. This first cut accepts the calls and plays nothing;
/// the sound bank comes with the audio work.
/// </summary>
public sealed class AudioController : Behaviour
{
    public void playSound(string name, bool isFade) { }
    public void playSoundPitched(string name, float pitch) { }
    public void muteGame(bool isMuted) { }
    public void handlePause(bool isPaused) { }
    public void pauseSound(string name) { }
    public void stopSound(string name, bool isFade) { }
    public void returnToMainTheme() { }
}
