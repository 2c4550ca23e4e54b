/*
 * Drives the options screen through button clicks and checks that a choice reaches the label, the
 * window host and the settings. A restart is played by opening a second SettingsStore on the same
 * file, which sees only what the first has already written. Tests that need a file use a temporary
 * folder made in the constructor and removed in Dispose; xUnit creates an instance for each test
 * case, so no case meets another's file. FakeWindow takes the window's place behind the
 * IWindowControl service and records what the screen asks for.
 */
using CanopyDash.Engine;
using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Input;
using CanopyDash.Engine.Settings;
using CanopyDash.Engine.UI;
using CanopyDash.Game.Scenes;
using CanopyDash.Game.Shell;
using CanopyDash.Game.Tests.Scenes;
using CanopyDash.Game.UI;
using Xunit;

namespace CanopyDash.Game.Tests.Options;

/// <summary>
/// The display page of the options screen: window mode and text size stored at once and read back at
/// the next start, bad stored values set back to their defaults with one log line, and large text
/// applied to the interface at once without leaving any button.
/// </summary>
public sealed class DisplayOptionsTests : IDisposable
{
    /// <summary>
    /// The GUID keeps instances apart when test classes or processes run at the same time.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "canopydash-display-" + Guid.NewGuid().ToString("N"));

    public DisplayOptionsTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>A window host as the game sees it: it takes the mode and stores it, as the real one does.</summary>
    private sealed class FakeWindow(SettingsStore settings) : IWindowControl
    {
        /// <summary>
        /// Left at the enum's zero value, which is Windowed.
        /// </summary>
        public WindowMode Mode { get; private set; }
        public WindowMode FullscreenMode { get; private set; } = WindowMode.Borderless;
        /// <summary>
        /// Holds the requests in order, so a test can tell that the screen really asked the window
        /// and did not only change its label.
        /// </summary>
        public List<WindowMode> Asked { get; } = new();

        public void SetMode(WindowMode mode)
        {
            Asked.Add(mode);
            Mode = mode;
            // Windowed is not remembered, so ToggleFullscreen can return to the last fullscreen
            // kind: after Fullscreen and then Windowed, a toggle gives Fullscreen and not
            // Borderless.
            if (mode != WindowMode.Windowed) FullscreenMode = mode;
            WindowSettings.StoreMode(settings, mode);
        }

        public void ToggleFullscreen() => SetMode(Mode == WindowMode.Windowed ? FullscreenMode : WindowMode.Windowed);
    }

    private static string Text(MainSceneFixture g, string name) => g.Scene.Find(name)!.GetComponent<Label>()!.Text;

    [Fact]
    public void Window_mode_and_text_size_are_stored_at_once_and_read_back_at_the_next_start()
    {
        string path = Path.Combine(folder, "settings.txt");
        var log = new Log { WriteToStandardError = false };
        var settings = new SettingsStore(path, log);
        settings.SetInt("tutorial", 1);
        FakeWindow? window = null;
        // The fake is created inside the callback because it must write to the context's own
        // settings; the assignment keeps hold of it for the check of Asked below.
        var g = new MainSceneFixture(settings, configure: c => c.SetService<IWindowControl>(window = new FakeWindow(c.Settings)));
        g.ClickButton("btnOptions");
        g.ClickButton("btnOptionsTabDisplay");
        Assert.Equal(("WINDOWED", "NORMAL"), (Text(g, "lblWindow"), Text(g, "lblTextSize")));

        // Each click moves one place on: windowed, borderless, fullscreen, and the third click of
        // this test goes round to windowed.
        g.ClickButton("btnWindow");
        Assert.Equal("BORDERLESS", Text(g, "lblWindow"));
        g.ClickButton("btnWindow");
        Assert.Equal("FULLSCREEN", Text(g, "lblWindow"));
        g.ClickButton("btnTextSize");
        Assert.Equal("LARGE", Text(g, "lblTextSize"));
        Assert.Equal(new[] { WindowMode.Borderless, WindowMode.Fullscreen }, window!.Asked);

        // Read back from the file by a new start.
        var next = new SettingsStore(path, log);
        Assert.Equal(WindowMode.Fullscreen, WindowSettings.Mode(next, log));
        Assert.Equal(WindowMode.Fullscreen, WindowSettings.FullscreenMode(next, log));
        Assert.True(GameOptions.LargeText(next, log));
        Assert.DoesNotContain(log.Recent, l => l.Contains("Option \""));

        // Round again to a window: F11 would now go to fullscreen, the last chosen.
        g.ClickButton("btnWindow");
        Assert.Equal(("WINDOWED", WindowMode.Fullscreen), (Text(g, "lblWindow"), WindowSettings.FullscreenMode(new SettingsStore(path, log), log)));
    }

    [Fact]
    public void Without_a_window_the_mode_is_still_stored_for_the_next_start()
    {
        var settings = SettingsStore.InMemory(new Log { WriteToStandardError = false });
        settings.SetInt("tutorial", 1);
        // No window service is registered here, so the screen has to store the mode itself. In the
        // test above the fake's SetMode does so, and would hide it if the screen did not.
        var g = new MainSceneFixture(settings);
        g.ClickButton("btnOptions");
        g.ClickButton("btnOptionsTabDisplay");
        g.ClickButton("btnWindow");
        Assert.Equal((1, "BORDERLESS"), (settings.GetInt(WindowSettings.ModeKey), Text(g, "lblWindow")));
    }

    /// <summary>
    /// Text size and window mode are tried on both sides of their valid ranges. The fullscreen key
    /// also refuses 0, a value that is good under the mode key.
    /// </summary>
    public static TheoryData<string, int> BadValues => new()
    {
        { GameOptions.TextSizeKey, 2 },
        { GameOptions.TextSizeKey, -1 },
        { WindowSettings.ModeKey, 3 },
        { WindowSettings.ModeKey, -7 },
        { WindowSettings.FullscreenModeKey, 0 }, // windowed is not a fullscreen mode
        { WindowSettings.FullscreenModeKey, 9 },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_stored_value_falls_back_to_its_default_with_one_log_line(string key, int bad)
    {
        string path = Path.Combine(folder, "bad.txt");
        // The value is written as raw text, so it is in the file before a store opens it: a header
        // line, then one integer entry.
        File.WriteAllText(path, $"canopydash-settings 1\ni {key} {bad}\n");
        var log = new Log { WriteToStandardError = false };
        var settings = new SettingsStore(path, log);
        // Captures the variables settings and log, not their present values, so the same function
        // reads the new store once both are reassigned below. If log were not replaced too, the
        // last reading would write its complaint where the final check does not look.
        object read() => key switch
        {
            GameOptions.TextSizeKey => GameOptions.LargeText(settings, log),
            WindowSettings.ModeKey => WindowSettings.Mode(settings, log),
            _ => WindowSettings.FullscreenMode(settings, log),
        };
        object expected = key switch
        {
            GameOptions.TextSizeKey => false,
            WindowSettings.ModeKey => WindowMode.Windowed,
            _ => WindowMode.Borderless,
        };
        Assert.Equal(expected, read());
        // The repeated reading must give the same default without complaining again; the next
        // check counts one line for both.
        Assert.Equal(expected, read());
        Assert.Single(log.Recent, l => l.Contains($"\"{key}\" holds {bad}"));
        // Mended in the file too: the next start reads the default without a word.
        var log2 = new Log { WriteToStandardError = false };
        settings = new SettingsStore(path, log2);
        log = log2;
        Assert.Equal(expected, read());
        Assert.DoesNotContain(log2.Recent, l => l.Contains("holds"));
    }

    [Fact]
    public void Large_text_grows_every_label_at_once_and_captions_stay_inside_their_buttons()
    {
        var settings = SettingsStore.InMemory(new Log { WriteToStandardError = false });
        settings.SetInt("tutorial", 1);
        var g = new MainSceneFixture(settings);
        var root = g.Scene.Find(MenuNames.UIRoot)!.GetComponent<UIRoot>()!;
        var title = g.Scene.Find("lblOptionsTitle")!.GetComponent<Label>()!;
        // Taken before the click, so the later comparison is with this same label at normal size.
        float before = title.DrawnFontSize;
        g.ClickButton("btnOptions");
        g.ClickButton("btnOptionsTabDisplay");
        g.ClickButton("btnTextSize");
        g.Frame();
        Assert.Equal(GameOptions.LargeTextScale, root.TextScale);
        // Compared to three decimal places, because the product of two floats need not match
        // exactly.
        Assert.Equal(before * GameOptions.LargeTextScale, title.DrawnFontSize, 3);

        // Every caption of every button of the menus fits its button, whatever its text.
        foreach (var page in new[] { "Sound", "Display", "Accessibility" })
        {
            // The tab is opened first, so that the captions are measured with that page showing.
            g.ClickButton("btnOptionsTab" + page);
            foreach (var button in g.Scene.Find(MenuNames.UIRoot)!.GetComponentsInChildren<Button>())
            {
                var sprite = button.GetComponent<Sprite>();
                var caption = button.GameObject.GetComponentInChildren<Label>();
                // Without a sprite there is no width to compare with, and without text nothing has
                // to fit, so such buttons are passed over and do not fail the test.
                if (sprite == null || caption == null || caption.Text.Length == 0) continue;
                Assert.True(caption.PrintedSize.X <= sprite.Width, $"\"{caption.Text}\" is {caption.PrintedSize.X:0} units wide in {button.GameObject.Name}, {sprite.Width:0} wide");
            }
        }
        // After three changes of tab a single Escape still closes the whole menu: tabs do not pile
        // up as steps to go back through.
        g.TapKey(Key.Escape);
        Assert.False(g.IsShown(MenuNames.OptionsMenu));
    }
}
