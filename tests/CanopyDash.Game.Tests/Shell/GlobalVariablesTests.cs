/*
 * Tests the game-wide rules of GlobalVariables: first-start settings, the back key, critical mode,
 * reset, the rating counter, system pause and the grounding of the runner. A test builds a
 * ShellFixture, whose constructor already runs one frame, so the flow starts in "Opening Scene"
 * and the villains in "Listening". It then sends events, holds a key or calls a method, and reads
 * back state names, settings or positions. The fixture's Frame steps 1/60 s; tests of other frame
 * rates call Context.Frame themselves.
 */
using System.Numerics;
using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Settings;
using Xunit;

namespace CanopyDash.Game.Tests.Shell;

public class GlobalVariablesTests
{
    [Fact]
    public void First_start_writes_the_defaults_once()
    {
        var store = SettingsStore.InMemory(new Log { WriteToStandardError = false });
        _ = new ShellFixture(store);
        Assert.Equal(1, store.GetInt("firstStart"));
        Assert.Equal(16, store.GetInt("rate_peak"));
        Assert.Equal(5, store.GetInt("ads_korvapeak"));
        Assert.True(store.HasKey("ads_chartboostpeak") && store.HasKey("rate_complete") && store.HasKey("highscore"));
        Assert.Equal(1, store.GetInt("audio"));

        store.SetInt("highscore", 4321);
        store.SetInt("audio", 0);
        // A second scene on the same store stands for the next launch: firstStart is already 1, so
        // the changed values must survive it.
        _ = new ShellFixture(store);
        Assert.Equal(4321, store.GetInt("highscore"));
        Assert.Equal(0, store.GetInt("audio"));
    }

    [Fact]
    public void Held_back_key_pauses_once_and_resumes_51_frames_later()
    {
        var f = new ShellFixture();
        f.Flow.SendEvent("Play");
        f.HoldBack(true);
        f.Frame();
        Assert.Equal("Game Pause", f.Flow.ActiveStateName);
        // The key stays held throughout. The press sets a delay of 50 that drops by one a frame,
        // so 50 frames only bring it to 0 and the 51st is the first that accepts the key again.
        f.Frame(50);
        Assert.Equal("Game Pause", f.Flow.ActiveStateName); // still debounced
        f.Frame();
        Assert.Equal("Game Loop", f.Flow.ActiveStateName);
        Assert.Equal("run", f.Model.CurrentState);
    }

    [Fact]
    public void Back_key_in_other_states_only_arms_the_debounce_which_then_runs_down()
    {
        var f = new ShellFixture();
        f.Flow.SendEvent("Other");
        f.HoldBack(true);
        f.Frame();
        Assert.Equal("Other", f.Flow.ActiveStateName);
        Assert.Equal(50, f.Globals.backButtonDelay);
        f.HoldBack(false);
        f.Frame(10);
        Assert.Equal(40, f.Globals.backButtonDelay);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("StartChase", true)]
    [InlineData("StartChase,Catch", true)]
    public void Critical_mode_is_any_villains_state_but_listening(string? events, bool critical)
    {
        var f = new ShellFixture();
        // No events leave the villains in Listening, the one state that isn't critical;
        // "StartChase,Catch" walks them through Chasing to Caught.
        foreach (var e in (events ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries)) f.Villains.SendEvent(e);
        Assert.Equal(critical, f.Globals.isInCriticalMode());
    }

    [Fact]
    public void Reset_returns_the_villains_to_listening_and_clears_the_record_flag()
    {
        var f = new ShellFixture();
        f.Villains.SendEvent("StartChase");
        f.Globals.ResetGame();
        Assert.Equal("Listening", f.Villains.ActiveStateName);
        // The fixture declares this flag true, so reading false proves that the reset cleared it.
        Assert.False(f.Flow.GetBool("isHighScoreRecorded"));
    }

    [Fact]
    public void Rating_counter_counts_down_and_wraps_to_16_unless_rated()
    {
        var f = new ShellFixture();
        var s = f.Context.Settings;
        s.SetInt("rate_peak", 1);
        f.Globals.showAds();
        Assert.Equal(0, s.GetInt("rate_peak"));
        // At 0 the next call wraps to 16. Once rate_complete is 1 the counter stands still, so it
        // stays 16 and doesn't drop to 15.
        f.Globals.showAds();
        Assert.Equal(16, s.GetInt("rate_peak"));
        s.SetInt("rate_complete", 1);
        f.Globals.showAds();
        Assert.Equal(16, s.GetInt("rate_peak"));
    }

    [Fact]
    public void System_pause_and_resume_both_send_pause_and_the_second_does_no_harm()
    {
        var f = new ShellFixture();
        f.Flow.SendEvent("Play");
        f.Scene.BroadcastApplicationPause(true);
        Assert.Equal("Game Pause", f.Flow.ActiveStateName);
        // Resuming sends the pause event as well, but "Game Pause" has no transition for it, so
        // the game waits there for the player.
        f.Scene.BroadcastApplicationPause(false);
        Assert.Equal("Game Pause", f.Flow.ActiveStateName);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 6f)]
    [InlineData(-1, -6f)]
    public void Grounding_routine_brings_the_runner_down_onto_its_lane(int lane, float targetX)
    {
        var f = new ShellFixture();
        f.Globals.controller.trackIndex = lane;
        f.Globals.player.Transform.Position = new Vector3(0, 5, 40);
        f.Globals.setGroundedPlayer();
        // First pass happened at once: x moved by Lerp(0, target, 0) = 0, y fell.
        Assert.Equal(0f, f.PlayerPosition.X, 3);
        Assert.True(f.PlayerPosition.Y < 5f);
        float previousX = 0f;
        // 90 frames are 1.5 s, more than the 1.2 s that sixty steps of 0.02 s need. On the way the
        // runner may never move away from its lane, apart from a small rounding slack.
        for (int i = 0; i < 90; i++)
        {
            f.Frame();
            Assert.True(MathF.Abs(f.PlayerPosition.X - targetX) <= MathF.Abs(previousX - targetX) + 1e-4f);
            previousX = f.PlayerPosition.X;
        }
        Assert.Equal(0f, f.PlayerPosition.Y, 3);
        Assert.Equal(40f, f.PlayerPosition.Z, 3);
        Assert.Equal(f.PlayerPosition, f.Scene.Find("villians")!.Transform.Position);
        // The eased x approaches the lane centre as the fraction grows to 59/60.
        Assert.InRange(MathF.Abs(f.PlayerPosition.X - targetX), 0f, 0.05f);
    }

    // Sixty fixed steps of 0.02 s: the same fall in the same game time at every frame rate.
    [Theory]
    [InlineData(10)]
    [InlineData(60)]
    [InlineData(240)]
    public void Grounding_takes_sixty_fixed_steps_of_game_time_at_every_frame_rate(int fps)
    {
        var f = new ShellFixture();
        f.Globals.controller.trackIndex = 1;
        // A height of 30 keeps the runner in the air at 0.6 s, where 10.16 is left, yet lets it
        // land within the sixty steps. A start at 5 would already be on the ground when the fall
        // is measured.
        f.Globals.player.Transform.Position = new Vector3(0, 30, 40);
        f.Globals.setGroundedPlayer();
        float start = f.Context.Time.FrameTime;
        // At 0.6 s the first pass (at once) and 30 steps have fallen g·dt²·n(n+1)/2 = 19.84 with n = 31.
        while (f.Context.Time.FrameTime - start < 0.6f - 1e-4f) f.Context.Frame(1f / fps);
        Assert.InRange(f.PlayerPosition.Y, 30f - 19.84f - 0.05f, 30f - 19.84f + 0.05f);
        while (f.Context.Time.FrameTime - start < 1.2f + 1f / fps) f.Context.Frame(1f / fps);
        Assert.Equal(0f, f.PlayerPosition.Y, 3);
        Assert.InRange(f.PlayerPosition.X, 5.9f, 6f);
    }
}
