using CanopyDash.Engine;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.Timing;
using CanopyDash.Engine.UI;
using CanopyDash.Game.Audio;
using CanopyDash.Game.Shell;
using CanopyDash.Game.Track;

namespace CanopyDash.Game.UI;

/// <summary>
/// The options screen, opened over the main menu or the pause screen, which it hides until BACK or
/// the back key closes it. Every change is stored at once and takes effect at once (high contrast
/// repaints what is on the track at once), except relaxed speed, which a run takes up when it starts
/// so that a run is either relaxed or not.
/// </summary>
public sealed class OptionsMenu : Behaviour
{
    public const string OnText = "ON";
    public const string OffText = "OFF";
    public const string DisplayRateText = "display rate";
    public const string UnlimitedText = "unlimited";
    public const string FrameRateFormat = "{0} fps";

    public GameObject panel = null!;
    public Label? musicValue;
    public Label? effectsValue;
    public Label? frameCapValue;
    public Label? reducedMotionValue;
    public Label? relaxedSpeedValue;
    public Label? highContrastValue;

    [NonSerialized] private GameObject? returnTo;
    [NonSerialized] private AudioController? audio;

    public bool isOpen => panel.ActiveSelf;

    /// <summary>Opens the screen in place of the named panel, which comes back when it closes.</summary>
    public void open(string from)
    {
        returnTo = Scene!.Find(from);
        returnTo?.SetActive(false);
        panel.SetActive(true);
        refresh();
        Audio()?.playSound("UITap", false);
        Log.Info($"Options opened from {from}.");
    }

    public void close()
    {
        if (!isOpen) return;
        panel.SetActive(false);
        returnTo?.SetActive(true);
        returnTo = null;
        Audio()?.playSound("UITap", false);
        Log.Info("Options closed.");
    }

    public void musicDown() => stepVolume(GameOptions.MusicVolumeKey, -1);
    public void musicUp() => stepVolume(GameOptions.MusicVolumeKey, 1);
    public void effectsDown() => stepVolume(GameOptions.EffectsVolumeKey, -1);
    public void effectsUp() => stepVolume(GameOptions.EffectsVolumeKey, 1);

    public void frameCapDown() => stepFrameCap(-1);
    public void frameCapUp() => stepFrameCap(1);

    public void toggleReducedMotion() => toggle(GameOptions.ReducedMotionKey, GameOptions.ReducedMotion(Context));
    public void toggleRelaxedSpeed() => toggle(GameOptions.RelaxedSpeedKey, GameOptions.RelaxedSpeed(Settings, Log));

    public void toggleHighContrast()
    {
        toggle(GameOptions.HighContrastKey, GameOptions.HighContrast(Settings, Log));
        ContrastLook.ApplyAll(Scene!, GameOptions.HighContrast(Settings, Log));
    }

    /// <summary>Shows the stored choices.</summary>
    public void refresh()
    {
        musicValue?.SetNumber(GameOptions.MusicVolume(Settings, Log));
        effectsValue?.SetNumber(GameOptions.EffectsVolume(Settings, Log));
        if (frameCapValue != null) frameCapValue.Text = FrameCapText(GameOptions.FrameCap(Settings, Log));
        if (reducedMotionValue != null) reducedMotionValue.Text = GameOptions.ReducedMotion(Context) ? OnText : OffText;
        if (relaxedSpeedValue != null) relaxedSpeedValue.Text = GameOptions.RelaxedSpeed(Settings, Log) ? OnText : OffText;
        if (highContrastValue != null) highContrastValue.Text = GameOptions.HighContrast(Settings, Log) ? OnText : OffText;
    }

    public static string FrameCapText(int cap) => cap switch
    {
        GameTime.DisplayRefreshRate => DisplayRateText,
        0 => UnlimitedText,
        _ => string.Format(System.Globalization.CultureInfo.InvariantCulture, FrameRateFormat, cap),
    };

    private void stepVolume(string key, int steps)
    {
        int now = key == GameOptions.MusicVolumeKey ? GameOptions.MusicVolume(Settings, Log) : GameOptions.EffectsVolume(Settings, Log);
        Settings.SetInt(key, GameOptions.StepVolume(now, steps));
        Audio()?.applyVolumes();
        refresh();
        // Heard at the new effects volume, so the player can judge it.
        Audio()?.playSound("UITap", false);
    }

    private void stepFrameCap(int steps)
    {
        int cap = GameOptions.StepFrameCap(GameOptions.FrameCap(Settings, Log), steps);
        Settings.SetInt(GameOptions.FrameCapKey, cap);
        // A cap given on the command line holds for this run; the choice is in force from the next start.
        if (Context.GetService<AppOptions>()?.FrameRate == null) Time.TargetFrameRate = cap;
        refresh();
        Audio()?.playSound("UITap", false);
    }

    private void toggle(string key, bool now)
    {
        Settings.SetInt(key, now ? 0 : 1);
        refresh();
        Audio()?.playSound("UITap", false);
    }

    // The interface is built before the game core; it is looked up until found.
    private AudioController? Audio() => audio ??= Scene?.Find("GameCore")?.GetComponent<AudioController>();
}
