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
    public const string NormalText = "NORMAL";
    public const string LargeText = "LARGE";
    public static readonly string[] WindowModeTexts = { "WINDOWED", "BORDERLESS", "FULLSCREEN" };

    public GameObject panel = null!;
    public Label? musicValue;
    public Label? effectsValue;
    public Label? frameCapValue;
    public Label? reducedMotionValue;
    public Label? windowModeValue;
    public Label? textSizeValue;

    // The pages, their tabs and the buttons of each page's first row, in tab order (built by OptionsMenuBuilder).
    public List<string> pageNames = new();
    public List<GameObject> pages = new();
    public List<GameObject> tabs = new();
    public List<List<Button>> firstRows = new();
    public List<Button?> lastRows = new();
    /// <summary>The on/off rows kept under a settings key (<see cref="Scenes.OptionsPage.Toggle"/>).</summary>
    public OptionSwitches switches = new();
    public Button? back;

    [NonSerialized] private int page = -1;
    [NonSerialized] private UIRoot? root;

    [NonSerialized] private GameObject? returnTo;
    [NonSerialized] private AudioController? audio;

    public bool isOpen => panel.ActiveSelf;

    /// <summary>The name of the page shown ("Sound", "Display", ...).</summary>
    public string currentPage => page >= 0 ? pageNames[page] : "";

    /// <summary>
    /// Shows one page and marks its tab. Down from any tab leads to the page's first row, up from the
    /// first row to the tab, up from BACK to the page's last row (the nearest, as arrows go).
    /// </summary>
    public void showPage(string name)
    {
        int index = pageNames.IndexOf(name);
        if (index < 0 || index == page) return;
        page = index;
        for (int i = 0; i < pages.Count; i++)
        {
            pages[i].SetActive(i == index);
            var tab = tabs[i].GetComponent<Button>()!;
            tab.NormalColor = i == index ? Scenes.UiKit.Leaf : Scenes.UiKit.Slate;
            tab.HoverColor = Color.Lerp(tab.NormalColor, Color.White, 0.25f);
            tab.PressedColor = Color.Lerp(tab.NormalColor, Color.Black, 0.25f);
        }
        var first = firstRows[index];
        Button? entry = first.Count > 0 ? first[0] : back;
        for (int i = 0; i < tabs.Count; i++) tabs[i].GetComponent<Button>()!.NavigateDown = entry;
        var selected = tabs[index].GetComponent<Button>();
        foreach (var b in first) b.NavigateUp = selected;
        if (back != null)
        {
            back.NavigateUp = lastRows[index] ?? selected;
            // Rows built before BACK existed point down at it now.
            foreach (var b in pages[index].GetComponentsInChildren<Button>())
                if (b.NavigateDown == null) b.NavigateDown = back;
        }
        if (isOpen) Log.Info($"Options page \"{name}\" shown.");
    }

    /// <summary>Keyboard focus on a tab shows its page, so arrows along the tabs leaf through the pages.</summary>
    protected override void OnFrame()
    {
        if (!isOpen) return;
        // F11 may change the window's mode while the screen is open.
        if (windowModeValue != null && Context.GetService<IWindowControl>() is { } window && windowModeValue.Text != WindowModeTexts[(int)window.Mode]) refresh();
        root ??= GetComponent<UIRoot>();
        var focus = root?.FocusedButton;
        if (focus == null) return;
        int i = tabs.IndexOf(focus.GameObject);
        if (i >= 0 && i != page) showPage(pageNames[i]);
    }

    /// <summary>Opens the screen in place of the named panel, which comes back when it closes.</summary>
    public void open(string from)
    {
        returnTo = Scene!.Find(from);
        returnTo?.SetActive(false);
        panel.SetActive(true);
        if (pageNames.Count > 0) showPage(pageNames[0]);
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
    /// <summary>Windowed, borderless fullscreen, fullscreen, and round again; the window follows at once.</summary>
    public void nextWindowMode()
    {
        var window = Context.GetService<IWindowControl>();
        var now = window?.Mode ?? GameOptions.WindowMode(Settings, Log);
        var next = (WindowMode)(((int)now + 1) % WindowModeTexts.Length);
        if (window != null) window.SetMode(next);
        else WindowSettings.StoreMode(Settings, next);
        Log.Info($"Options: window mode {WindowModeTexts[(int)next]}.");
        refresh();
        Audio()?.playSound("UITap", false);
    }

    /// <summary>Normal or large text, for every interface text at once.</summary>
    public void toggleTextSize() => toggle(GameOptions.TextSizeKey, GameOptions.LargeText(Settings, Log));

    /// <summary>Switches the on/off choice stored under <paramref name="key"/>.</summary>
    public void toggleSwitch(string key)
    {
        if (!switches.Toggle(Settings, Log, key)) return;
        refresh();
        Audio()?.playSound("UITap", false);
    }

    /// <summary>Repaints what is on the track in the chosen contrast.</summary>
    public void applyContrast() => ContrastLook.ApplyAll(Scene!, GameOptions.Switch(Settings, Log, GameOptions.HighContrastKey));

    /// <summary>Shows the stored choices.</summary>
    public void refresh()
    {
        musicValue?.SetNumber(GameOptions.MusicVolume(Settings, Log));
        effectsValue?.SetNumber(GameOptions.EffectsVolume(Settings, Log));
        if (frameCapValue != null) frameCapValue.Text = FrameCapText(GameOptions.FrameCap(Settings, Log));
        if (reducedMotionValue != null) reducedMotionValue.Text = GameOptions.ReducedMotion(Context) ? OnText : OffText;
        if (windowModeValue != null)
            windowModeValue.Text = WindowModeTexts[(int)(Context.GetService<IWindowControl>()?.Mode ?? GameOptions.WindowMode(Settings, Log))];
        if (textSizeValue != null) textSizeValue.Text = GameOptions.LargeText(Settings, Log) ? LargeText : NormalText;
        switches.Show(Settings, Log);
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
