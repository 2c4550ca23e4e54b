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
        g.ClickButton("btnFrameRateUp");
        g.ClickButton("btnRelaxedSpeed");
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

        // The first arrow lands on BACK; up from there is the last row, reduced motion two above it.
        var root = g.Scene.Find(MenuNames.UIRoot)!.GetComponent<UIRoot>()!;
        g.TapKey(Key.Down);
        Assert.Equal("btnOptionsBack", root.FocusedButton?.GameObject.Name);
        g.TapKey(Key.Up);
        Assert.Equal("btnHighContrast", root.FocusedButton?.GameObject.Name);
        g.TapKey(Key.Up);
        g.TapKey(Key.Up);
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
}
