using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Input;
using CanopyDash.Engine.Settings;
using CanopyDash.Engine.UI;
using CanopyDash.Game.Scenes;
using CanopyDash.Game.Shell;
using CanopyDash.Game.Tests.Scenes;
using Xunit;

namespace CanopyDash.Game.Tests.Options;

public class OptionsScreenTests
{
    private static MainSceneFixture Game(out SettingsStore settings)
    {
        settings = SettingsStore.InMemory(new Log { WriteToStandardError = false });
        settings.SetInt("tutorial", 1);
        return new MainSceneFixture(settings);
    }

    private static string Text(MainSceneFixture g, string name) => g.Scene.Find(name)!.GetComponent<Label>()!.Text;

    [Fact]
    public void From_the_menu_it_opens_in_place_of_it_stores_each_change_and_back_or_escape_closes_it()
    {
        var g = Game(out var settings);
        g.ClickButton("btnOptions");
        Assert.Equal((true, false, "Opening Scene"), (g.IsShown(MenuNames.OptionsMenu), g.IsShown(MenuNames.MainMenu), g.State));
        Assert.Equal("100", Text(g, "lblMusicValue"));

        g.ClickButton("btnMusicDown");
        g.ClickButton("btnMusicDown");
        g.ClickButton("btnEffectsUp"); // already at the top
        g.ClickButton("btnOptionsTabDisplay");
        g.ClickButton("btnFrameRateUp");
        g.ClickButton("btnGhost");
        g.ClickButton("btnOptionsTabAccessibility");
        g.ClickButton("btnRelaxedSpeed");
        Assert.Equal(0, settings.GetInt(GameOptions.GhostKey));
        Assert.Equal("OFF", Text(g, "lblGhost"));
        Assert.Equal(80, settings.GetInt(GameOptions.MusicVolumeKey));
        Assert.Equal(100, settings.GetInt(GameOptions.EffectsVolumeKey));
        Assert.Equal(30, settings.GetInt(GameOptions.FrameCapKey));
        Assert.Equal(30, g.Context.Time.TargetFrameRate);
        Assert.Equal(1, settings.GetInt(GameOptions.RelaxedSpeedKey));
        Assert.Equal(("80", "30 fps", "ON"), (Text(g, "lblMusicValue"), Text(g, "lblFrameRateValue"), Text(g, "lblRelaxedSpeed")));

        g.ClickButton("btnOptionsBack");
        Assert.Equal((false, true), (g.IsShown(MenuNames.OptionsMenu), g.IsShown(MenuNames.MainMenu)));

        // Escape closes it too, and does not ask to quit as it does on the menu.
        g.ClickButton("btnOptions");
        g.TapKey(Key.Escape);
        Assert.Equal((false, true), (g.IsShown(MenuNames.OptionsMenu), g.IsShown(MenuNames.MainMenu)));
        Assert.False(g.IsShown("dialogWindow"));
    }

    [Fact]
    public void From_the_pause_screen_it_closes_back_to_the_pause_and_is_driven_by_keys()
    {
        var g = Game(out var settings);
        g.ClickButton("btnPlay");
        g.TapKey(Key.Escape);
        Assert.Equal("Game Pause", g.State);
        g.ClickButton("btnPauseOptions");
        Assert.Equal((true, false), (g.IsShown(MenuNames.OptionsMenu), g.IsShown(MenuNames.PauseMenu)));

        // The first arrow lands on BACK; up from there is the last row of the first page, up from its
        // first row the page's tab; right along the tabs leafs through the pages; down enters a page.
        var root = g.Scene.Find(MenuNames.UIRoot)!.GetComponent<UIRoot>()!;
        var options = g.Scene.Find(MenuNames.UIRoot)!.GetComponent<CanopyDash.Game.UI.OptionsMenu>()!;
        Assert.Equal("Sound", options.currentPage);
        g.TapKey(Key.Down);
        Assert.Equal("btnOptionsBack", root.FocusedButton?.GameObject.Name);
        g.TapKey(Key.Up);
        Assert.Equal("btnEffectsDown", root.FocusedButton?.GameObject.Name);
        g.TapKey(Key.Up);
        g.TapKey(Key.Up);
        Assert.Equal("btnOptionsSound", root.FocusedButton?.GameObject.Name);
        g.TapKey(Key.Up);
        Assert.Equal("btnOptionsTabSound", root.FocusedButton?.GameObject.Name);
        g.TapKey(Key.Right);
        Assert.Equal(("btnOptionsTabDisplay", "Display"), (root.FocusedButton?.GameObject.Name, options.currentPage));
        g.TapKey(Key.Right);
        Assert.Equal(("btnOptionsTabAccessibility", "Accessibility"), (root.FocusedButton?.GameObject.Name, options.currentPage));
        g.TapKey(Key.Down);
        Assert.Equal("btnReducedMotion", root.FocusedButton?.GameObject.Name);
        g.TapKey(Key.Enter);
        Assert.Equal(1, settings.GetInt(GameOptions.ReducedMotionKey));

        g.Frame(60); // the back key's debounce since it paused
        g.TapKey(Key.Escape);
        Assert.Equal(("Game Pause", false, true), (g.State, g.IsShown(MenuNames.OptionsMenu), g.IsShown(MenuNames.PauseMenu)));
        g.Frame(60); // the back key's debounce
        g.TapKey(Key.Escape);
        g.Frame();
        Assert.NotEqual("Game Pause", g.State);  // the next press resumes, as on the pause screen

        g.Seconds(4f);
        Assert.Equal("Game Loop", g.State);
        g.TapKey(Key.Escape);
        Assert.Equal("Game Pause", g.State);
        g.ClickButton("btnPauseOptions");
        g.ClickButton("btnOptionsBack");
        Assert.Equal(("Game Pause", false, true), (g.State, g.IsShown(MenuNames.OptionsMenu), g.IsShown(MenuNames.PauseMenu)));
    }

    /// <summary>
    /// Relaxed speed is an on/off row like the others: the row under its key, between reduced motion and
    /// high contrast, taken up by the next run (not the one being played) and recorded in its replay.
    /// </summary>
    [Fact]
    public void Relaxed_speed_switched_on_the_screen_makes_the_next_run_relaxed_and_its_replay_says_so()
    {
        var g = Game(out var settings);
        var core = g.Scene.Find("GameCore")!;
        var recorder = core.GetComponent<CanopyDash.Game.Replay.ReplayRecorder>()!;
        g.ClickButton("btnOptions");
        g.ClickButton("btnOptionsTabAccessibility");
        var root = g.Scene.Find(MenuNames.UIRoot)!.GetComponent<UIRoot>()!;
        // The first arrow lands on BACK, up from it the page's last row, then the row above.
        g.TapKey(Key.Down);
        g.TapKey(Key.Up);
        Assert.Equal("btnHighContrast", root.FocusedButton?.GameObject.Name);
        g.TapKey(Key.Up);
        Assert.Equal("btnRelaxedSpeed", root.FocusedButton?.GameObject.Name);
        g.TapKey(Key.Up);
        Assert.Equal("btnReducedMotion", root.FocusedButton?.GameObject.Name);
        g.TapKey(Key.Down);
        Assert.Equal("OFF", Text(g, "lblRelaxedSpeed"));
        g.TapKey(Key.Enter);
        Assert.Equal((1, "ON"), (settings.GetInt(GameOptions.RelaxedSpeedKey), Text(g, "lblRelaxedSpeed")));
        g.ClickButton("btnOptionsBack");

        g.ClickButton("btnPlay");
        Assert.True(g.Globals.controller.relaxedRun);
        Assert.True(recorder.Start!.Options.HasFlag(CanopyDash.Game.Replay.ReplayOptions.RelaxedSpeed));

        // Switched off from the pause screen: this run stays relaxed.
        g.TapKey(Key.Escape);
        g.ClickButton("btnPauseOptions");
        g.ClickButton("btnOptionsTabAccessibility");
        g.ClickButton("btnRelaxedSpeed");
        Assert.Equal((0, "OFF"), (settings.GetInt(GameOptions.RelaxedSpeedKey), Text(g, "lblRelaxedSpeed")));
        Assert.True(g.Globals.controller.relaxedRun);
    }
}
