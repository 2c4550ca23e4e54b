using CanopyDash.Engine.Audio;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.UI;
using CanopyDash.Game.Audio;

namespace CanopyDash.Game.UI;

/// <summary>
/// Shows whether the game is heard: a sound button's caption, a muted sign, or both. The state is the
/// player's stored choice and a start-up mute together, however it changed (the button, the M key).
/// A click on the button goes to the audio controller's switch.
/// </summary>
public sealed class SoundSwitch : Behaviour
{
    public const string OnText = "SOUND ON";
    public const string OffText = "SOUND OFF";

    public AudioController? audioController;
    public Label? caption;
    /// <summary>Shown while nothing is heard.</summary>
    public GameObject? mutedSign;

    // -1 until the first look, then 1 while the game is heard and 0 while it is muted.
    [NonSerialized] private int shown = -1;

    public bool IsAudible => audioController != null && audioController.isSoundOn() && !AudioListener.For(Context).Muted;

    protected override void OnEnable()
    {
        shown = -1;
        Refresh();
    }

    protected override void OnFrame() => Refresh();

    public void toggle() => audioController?.toggleAudio();

    /// <summary>Only a change touches the widgets.</summary>
    public void Refresh()
    {
        // The interface is built before the game core; it is looked up until found.
        audioController ??= Scene?.Find("GameCore")?.GetComponent<AudioController>();
        int now = IsAudible ? 1 : 0;
        if (now == shown) return;
        shown = now;
        if (caption != null) caption.Text = now == 1 ? OnText : OffText;
        mutedSign?.SetActive(now == 0);
    }
}
