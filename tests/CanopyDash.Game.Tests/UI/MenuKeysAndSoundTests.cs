/*
 * Checks the menus by keyboard and the sound switch by button and key, all on the built main
 * scene. Every test starts from Game, which gives it a fresh settings store, so a mute stored by
 * one test cannot reach another. The sound tests compare the captions, the muted sign and the
 * stored or live mute state, running a frame after each click so that the display can catch up.
 */
using CanopyDash.Engine.Audio;
using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Input;
using CanopyDash.Engine.Settings;
using CanopyDash.Engine.UI;
using CanopyDash.Game.Scenes;
using CanopyDash.Game.Tests.Scenes;
using CanopyDash.Game.UI;
using Xunit;

namespace CanopyDash.Game.Tests.UI;

public class MenuKeysAndSoundTests
{
    /// <summary>
    /// The tutorial flag is set before the scene is built, so that PLAY leads straight to the game
    /// loop.
    /// </summary>
    private static MainSceneFixture Game()
    {
        var settings = SettingsStore.InMemory(new Log());
        settings.SetInt("tutorial", 1);
        return new MainSceneFixture(settings);
    }

    private static UIRoot Root(MainSceneFixture g) => g.Scene.Find(MenuNames.UIRoot)!.GetComponent<UIRoot>()!;

    [Fact]
    public void Enter_plays_from_the_menu_and_the_pause_screen_answers_to_arrows_and_space()
    {
        var g = Game();
        g.TapKey(Key.Enter);
        Assert.Equal("Game Loop", g.State);
        Assert.Null(Root(g).FocusedButton); // nothing in the HUD takes the keys that steer the runner

        g.TapKey(Key.Escape);
        Assert.Equal("Game Pause", g.State);
        g.TapKey(Key.Down);                 // the first arrow lands on the default, RESUME
        Assert.Equal("btnResume", Root(g).FocusedButton?.GameObject.Name);
        g.TapKey(Key.Down);
        Assert.Equal("btnHome", Root(g).FocusedButton?.GameObject.Name);
        g.TapKey(Key.Space);
        // Going home may take several frames. The loop stops as soon as the menu is reached and
        // gives up after ten, leaving the assertion below to report the failure.
        for (int i = 0; i < 10 && g.State != "Opening Scene"; i++) g.Frame();
        Assert.Equal("Opening Scene", g.State);
        g.TapKey(Key.Right);                // PLAY again by default, then right of it the sound button
        Assert.Equal("btnPlay", Root(g).FocusedButton?.GameObject.Name);
        // Left of PLAY is the shop button.
        g.TapKey(Key.Left);
        Assert.Equal("btnShop", Root(g).FocusedButton?.GameObject.Name);
    }

    [Fact]
    public void The_sound_button_and_the_m_key_switch_the_stored_setting_and_both_show_it()
    {
        var g = Game();
        var caption = g.Scene.Find("lblSound")!.GetComponent<Label>()!;
        Assert.Equal((SoundSwitch.OnText, false), (caption.Text, g.IsShown("sprMuted")));

        g.ClickButton("btnSound");
        g.Frame();
        // The fallback for the setting is 1, so a result of 0 can only come from a stored value.
        Assert.Equal((SoundSwitch.OffText, true, 0), (caption.Text, g.IsShown("sprMuted"), g.Context.Settings.GetInt("audio", 1)));

        g.TapKey(Key.M);
        Assert.Equal((SoundSwitch.OnText, false, 1), (caption.Text, g.IsShown("sprMuted"), g.Context.Settings.GetInt("audio", 1)));

        g.ClickButton("btnPlay");
        g.TapKey(Key.Escape);
        g.ClickButton("btnPauseSound");
        g.Frame();
        // The pause screen has a caption of its own, which must agree with the same setting and
        // sign as the menu's.
        var pauseCaption = g.Scene.Find("lblPauseSound")!.GetComponent<Label>()!;
        Assert.Equal((SoundSwitch.OffText, true, 0), (pauseCaption.Text, g.IsShown("sprMuted"), g.Context.Settings.GetInt("audio", 1)));
    }

    [Fact]
    public void A_start_up_mute_shows_the_sign_until_the_player_turns_the_sound_on()
    {
        var g = Game();
        // Mutes the listener directly and leaves the stored setting alone, so the sign has to
        // follow what is actually heard.
        AudioListener.For(g.Context).Muted = true;
        g.Frame();
        Assert.True(g.IsShown("sprMuted"));
        // A single click must unmute, so the switch has to start from the live mute state; going
        // by the untouched setting, it would turn the sound off instead.
        g.ClickButton("btnSound");
        g.Frame();
        Assert.False(g.IsShown("sprMuted"));
        Assert.False(AudioListener.For(g.Context).Muted);
    }
}
