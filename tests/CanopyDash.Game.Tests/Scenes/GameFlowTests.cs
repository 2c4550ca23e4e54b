/*
 * Drives the game scene through its flow and checks the active state, the visible windows and
 * whether a quit was requested. Each test builds its own MainSceneFixture, which loads the scene
 * headlessly and runs one frame; the test then feeds in clicks and keys and steps 1/60 s frames so
 * the game can react. State names come from gameFSM, and windows are looked up by object name.
 * Waits between two Escape presses matter, because a debounce holds the second one back until it
 * runs down or an answer clears it.
 */
using CanopyDash.Engine.Input;
using CanopyDash.Engine.UI;
using CanopyDash.Game.Scenes;
using CanopyDash.Game.UI;
using Xunit;

namespace CanopyDash.Game.Tests.Scenes;

public class GameFlowTests
{
    [Fact]
    public void The_app_opens_on_the_loading_scene_which_brings_up_the_menu()
    {
        // The loading scene waits on the thread pool, so the fixture runs frames for up to 60 real
        // seconds. If the game scene has not taken over by then, the scene-name check fails.
        var f = new MainSceneFixture(throughLoadingScene: true);
        Assert.Equal(GameScenes.Main, f.Scene.Name);
        Assert.Equal("Opening Scene", f.State);
        Assert.True(f.IsShown(MenuNames.MainMenu));
        Assert.False(f.IsShown(MenuNames.Hud));
        Assert.False(f.IsShown("dialogWindow"));
    }

    [Fact]
    public void Play_pause_resume_and_home_follow_the_flow()
    {
        var f = new MainSceneFixture();
        f.Click(640, 350); // the Play button, where a player finds it in a 1280x720 window
        Assert.Equal("Game Loop", f.State);
        Assert.True(f.IsShown(MenuNames.Hud));
        Assert.False(f.IsShown(MenuNames.MainMenu));

        f.TapKey(Key.Escape);
        Assert.Equal("Game Pause", f.State);
        // Pausing stops scaled time, so both ways out, Resume and Home, must bring TimeScale back
        // to 1; otherwise the next run would stand still.
        Assert.Equal(0f, f.Context.Time.TimeScale);
        Assert.True(f.IsShown(MenuNames.PauseMenu));

        f.ClickButton("btnResume");
        Assert.Equal("Game Resume", f.State);
        Assert.True(f.IsShown(MenuNames.ResumeCountdown));
        Assert.Equal("3", f.Scene.Find("lblResumeCount")!.GetComponent<Label>()!.Text);
        // 2 s is 120 frames, so the count that starts at 3 takes less than a second per number.
        f.Seconds(2.0f);
        Assert.Equal("Game Loop", f.State);
        Assert.Equal(1f, f.Context.Time.TimeScale);
        Assert.False(f.IsShown(MenuNames.ResumeCountdown));

        f.Seconds(1f); // let the back key's debounce run down
        f.TapKey(Key.Escape);
        f.ClickButton("btnHome");
        Assert.Equal("Opening Scene", f.State);
        Assert.True(f.IsShown(MenuNames.MainMenu));
        Assert.Equal(1f, f.Context.Time.TimeScale);
    }

    [Fact]
    public void Escape_on_the_menu_asks_before_quitting_and_no_keeps_the_game()
    {
        var f = new MainSceneFixture();
        f.TapKey(Key.Escape);
        Assert.True(f.IsShown("dialogWindow"));
        Assert.Equal(CanopyDash.Game.Shell.GlobalVariables.QuitQuestion, f.Scene.Find("lblDialogMessage")!.GetComponent<Label>()!.Text);
        Assert.False(f.IsShown("btnDialogOk"));

        f.ClickButton("btnDialogNo");
        Assert.Equal(0, f.Globals.backButtonDelay);
        // The answer clears the delay at once, but the window itself gets 30 frames to disappear.
        f.Seconds(0.5f);
        Assert.False(f.IsShown("dialogWindow"));
        Assert.False(f.Context.QuitRequested);

        f.TapKey(Key.Escape); // acts at once: the answer reset the debounce
        Assert.True(f.IsShown("dialogWindow"));
        f.ClickButton("btnDialogYes");
        Assert.True(f.Context.QuitRequested);
    }

    /// <summary>
    /// Holds run from one frame to 200, about 3.3 s, which outlasts the 1 s allowed for the
    /// debounce. Code that reacted to the key being held, not to its going down, would toggle the
    /// dialog again in the longest case.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(52)]
    [InlineData(200)]
    public void One_press_of_escape_opens_or_closes_the_quit_question_once_however_long_it_is_held(int frames)
    {
        var f = new MainSceneFixture();
        void Press()
        {
            f.Context.Input.SetKey(Key.Escape, true);
            f.Frame(frames);
            f.Context.Input.SetKey(Key.Escape, false);
            f.Frame();
        }
        Press();
        Assert.True(DialogWindow.dialogState);
        f.Seconds(1f); // past the debounce
        Assert.True(DialogWindow.dialogState);
        Press();
        Assert.False(DialogWindow.dialogState);
        f.Seconds(1f);
        Assert.False(DialogWindow.dialogState);
        Assert.False(f.Context.QuitRequested);
        Press(); // acts at once: the answer reset the debounce
        Assert.True(DialogWindow.dialogState);
    }

    [Fact]
    public void An_escape_tap_shorter_than_a_frame_still_counts()
    {
        var f = new MainSceneFixture();
        f.Context.Input.Tap(Key.Escape); // pressed and released between two polls
        f.Frame();
        Assert.True(DialogWindow.dialogState);
    }

    [Fact]
    public void A_click_with_no_hold_on_play_starts_a_run()
    {
        var f = new MainSceneFixture();
        // The pointer arrives one frame before the tap, so the press and release are the only new
        // input in the tapped frame.
        f.Context.Input.SetPointer(new System.Numerics.Vector2(640, 350));
        f.Frame();
        f.Context.Input.TapPointer(); // pressed and released between two polls
        f.Frame();
        Assert.Equal("Game Loop", f.State);
    }

    [Fact]
    public void Escape_answers_an_open_dialog_with_no_and_leaves_the_shop_for_the_menu()
    {
        var f = new MainSceneFixture();
        f.TapKey(Key.Escape);
        Assert.True(DialogWindow.dialogState);
        f.Seconds(1f);
        f.TapKey(Key.Escape); // the quit question: no
        Assert.False(DialogWindow.dialogState);
        Assert.False(f.Context.QuitRequested);
        Assert.Equal("Opening Scene", f.State);

        f.Seconds(0.5f); // the dialog closes
        f.ClickButton("btnShop");
        f.Frame();
        Assert.Equal("Shop", f.State);
        // The path names the btnAction that sits under Bolt. The click opens a question, so
        // nothing is bought until it is answered.
        f.ClickButton("Bolt/TopAnchor/btnAction"); // asks whether to buy
        Assert.True(DialogWindow.dialogState);
        f.Seconds(1f);
        f.TapKey(Key.Escape); // no purchase, still in the shop
        Assert.False(DialogWindow.dialogState);
        Assert.Equal("Shop", f.State);
        Assert.False(f.Scene.Find("shopWindow")!.GetComponent<CanopyDash.Game.Shop.ShopWindow>()!.getCharacter("1")!.unlocked);

        f.Seconds(1f);
        f.TapKey(Key.Escape);
        Assert.Equal("Opening Scene", f.State);
        Assert.False(f.IsShown("shopWindow"));
        Assert.True(f.IsShown(MenuNames.MainMenu));
    }

    [Fact]
    public void A_continue_timeout_runs_the_tally_back_to_the_menu()
    {
        var f = new MainSceneFixture(TutorialDone());
        f.Click(640, 350);
        // Sending the event straight to the flow ends the run without a collision. PreDeath lasts
        // no longer than the 90 frames waited here, and the skip button then leaves Death Scene at
        // once.
        f.Globals.gameFSM.SendEvent("GameOver2");
        Assert.Equal("PreDeath", f.State);
        f.Seconds(1.5f);
        Assert.Equal("Death Scene", f.State);
        Assert.True(f.IsShown(MenuNames.DeathPanel));
        f.ClickButton("btnSkipContinue");
        Assert.Equal("Tally", f.State);
        f.Seconds(10f); // the tally counts the run in before it goes back
        Assert.Equal("Opening Scene", f.State);
    }

    [Fact]
    public void Started_with_play_the_run_begins_without_the_menu()
    {
        // configure runs before the scenes are registered and loaded, so the options are in place
        // when the scene is built.
        var f = new MainSceneFixture(configure: c => c.SetService(new CanopyDash.Engine.AppOptions { Play = true }));
        f.Frame();
        Assert.Equal("Game Loop", f.State);
    }

    private static CanopyDash.Engine.Settings.SettingsStore TutorialDone()
    {
        var settings = CanopyDash.Engine.Settings.SettingsStore.InMemory(new CanopyDash.Engine.Diagnostics.Log { WriteToStandardError = false });
        settings.SetInt("tutorial", 1);
        return settings;
    }
}
