/*
 * Plays single moves on RunnerFixture with simulated keys and a simulated pad, and checks how the
 * hold-to-roll and jump-tolerance options change them. The options are written to an in-memory
 * settings store that the fixture is built with; then keys are pressed, a counted number of frames
 * is run and the runner's state is read. Timed cases repeat at several frame rates, since waits
 * are given in seconds and turned into frames. The last tests check that losing the pad and the
 * pause keys switch the flow between play and pause.
 */
using CanopyDash.Engine.Input;
using CanopyDash.Engine.Settings;
using CanopyDash.Engine.Diagnostics;
using CanopyDash.Game.Shell;
using Xunit;

namespace CanopyDash.Game.Tests.Runner;

/// <summary>The input options of a run (hold to roll, jump tolerance) and the pad pulled out, at several frame rates.</summary>
public sealed class InputOptionsTests
{
    /// <summary>
    /// The options go into the store before the fixture is created, so they are in place when the
    /// runner is set up. The 30 frames give it half a second of running before the first key.
    /// </summary>
    private static RunnerFixture Runner(bool holdToRoll = false, bool jumpTolerance = false)
    {
        var store = SettingsStore.InMemory(new Log { WriteToStandardError = false });
        store.SetInt(GameOptions.HoldToRollKey, holdToRoll ? 1 : 0);
        store.SetInt(GameOptions.JumpToleranceKey, jumpTolerance ? 1 : 0);
        var f = new RunnerFixture(store);
        f.Frame(30);
        return f;
    }

    /// <summary>
    /// Rounds to the nearest whole frame: 1.1 s at 144 fps is 158.4, so 158 frames.
    /// </summary>
    private static void Seconds(RunnerFixture f, float seconds, int fps) => f.Frame((int)MathF.Round(seconds * fps), 1f / fps);

    [Theory]
    [InlineData(30, true, true)]
    [InlineData(60, true, true)]
    [InlineData(144, true, true)]
    [InlineData(60, false, false)]
    [InlineData(144, false, false)]
    public void Holding_roll_keeps_the_runner_low_until_let_go(int fps, bool hold, bool lowAfterItsTime)
    {
        var f = Runner(holdToRoll: hold);
        // SetKey leaves the key down until it is released below, unlike Tap, which the short-press
        // test uses.
        f.Context.Input.SetKey(Key.S, true);
        f.Frame(1, 1f / fps);
        Assert.True(f.Runner.isRolling);
        Seconds(f, 2.5f, fps); // well past a roll's 1.3 s
        Assert.Equal(lowAfterItsTime, f.Runner.isRolling);
        f.Context.Input.SetKey(Key.S, false);
        Seconds(f, 0.1f, fps);
        Assert.False(f.Runner.isRolling);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_short_press_with_hold_to_roll_rolls_for_the_usual_time(int fps)
    {
        var f = Runner(holdToRoll: true);
        f.Context.Input.Tap(Key.S);
        f.Frame(1, 1f / fps);
        // The two checks, at about 1.1 s and 1.5 s, enclose a roll's 1.3 s: a short press must
        // neither end the roll early nor prolong it.
        Seconds(f, 1.1f, fps);
        Assert.True(f.Runner.isRolling);
        Seconds(f, 0.4f, fps);
        Assert.False(f.Runner.isRolling);
    }

    /// <summary>A jump takes 0.89 s from take-off to landing; the second press comes this long before the landing.</summary>
    [Theory]
    [InlineData(30, 0.15f, true, true)]
    [InlineData(60, 0.15f, true, true)]
    [InlineData(144, 0.15f, true, true)]
    [InlineData(60, 0.15f, false, false)]
    [InlineData(144, 0.15f, false, false)]
    [InlineData(60, 0.4f, true, false)]  // too early even with the tolerance
    [InlineData(144, 0.4f, true, false)]
    public void A_jump_pressed_just_before_landing_is_done_on_landing_with_the_tolerance(int fps, float early, bool tolerance, bool jumpsAgain)
    {
        var f = Runner(jumpTolerance: tolerance);
        // Rising and falling each take v / g, so the flight lasts 2v / g.
        float air = 2f * f.Runner.CalculateJumpVerticalSpeed(f.Runner.jumpHeight) / f.Runner.gravity;
        f.Context.Input.Tap(Key.W);
        f.Frame(1, 1f / fps);
        Assert.True(f.Runner.isJumping);
        // Leaves the runner in the air with about early seconds to go before it lands.
        Seconds(f, air - early, fps);
        Assert.True(f.Runner.isJumping);
        f.Context.Input.Tap(Key.W);
        f.Frame(1, 1f / fps);
        Seconds(f, early + 0.12f, fps); // landed, and a little after
        Assert.Equal(jumpsAgain, f.Runner.isJumping);
        Assert.Equal(jumpsAgain, f.PlayerPosition.Y > 0.5f);
    }

    [Fact]
    public void Pulling_the_pad_out_pauses_the_run_and_plugging_it_in_plays_at_once()
    {
        var f = Runner();
        var pad = f.Context.Input.Gamepad;
        pad.SetConnected(true);
        pad.SetButton(GamepadButton.DpadUp, true); // pressed in the frame it arrives
        f.Frame();
        Assert.True(f.Runner.isJumping);
        pad.SetConnected(false);
        f.Frame();
        Assert.Equal("Game Pause", f.Flow.ActiveStateName);
    }

    [Theory]
    [InlineData(Key.P)]
    [InlineData(Key.Escape)]
    public void The_pause_keys_pause_the_run_and_resume_it(Key key)
    {
        var f = Runner();
        f.Context.Input.Tap(key);
        f.Frame();
        Assert.Equal("Game Pause", f.Flow.ActiveStateName);
        // "Game Pause" sets the time scale to 0, so these 60 frames pass a second of real time but
        // no game time; the debounce must run out all the same.
        f.Frame(60); // the back key's debounce
        f.Context.Input.Tap(key);
        f.Frame();
        Assert.Equal("Game Loop", f.Flow.ActiveStateName);
    }
}
