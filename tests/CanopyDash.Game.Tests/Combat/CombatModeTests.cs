/*
 * Exercises the fight with villains: when a kick beats one, how the combat mode starts, counts,
 * pays and ends, and what pause, reset and death do to it. Each test that needs a scene builds a
 * CombatFixture, places villains ahead of a runner that stands still, advances fixed steps and
 * reads the villain, the panel or the log. The mode's state sits in static members of
 * CharacterObstacle, so it belongs to no single fixture, and tests set it only after building
 * theirs. A step has to follow the placing of a villain before its trigger state is read.
 */
using CanopyDash.Game.Combat;
using CanopyDash.Game.Scenes.Combat;
using Xunit;

namespace CanopyDash.Game.Tests.Combat;

public class CombatModeTests
{
    // ---- the kick ----

    [Theory]
    [InlineData(0, 9.99f, true, false, true)]
    [InlineData(0, 10f, true, false, false)]    // 10 is out of reach: closer than 10 only
    [InlineData(1, 5f, true, false, false)]     // another lane
    [InlineData(0, 5f, false, false, false)]    // the runner is not inside its trigger
    [InlineData(0, 5f, true, true, false)]      // beaten already: once only
    public void A_kick_beats_an_active_villain_closer_than_ten_in_the_runners_lane(int lane, float ahead, bool active, bool beaten, bool expected)
    {
        var f = new CombatFixture();
        // With the relay off, the trigger cannot overwrite the flag set by hand, so a row can ask
        // for an inactive villain at a distance of 5.
        var villain = f.Villain(lane, ahead, relay: false);
        villain.active = active;
        villain.karateMoveTrig = beaten;
        CharacterObstacle.inKarateMove = true;
        f.Step();
        // In the last row nothing new is expected, yet the flag stays true: false || true. That
        // row is decided by the collider below, which a second beating would have switched off.
        Assert.Equal(expected || beaten, villain.karateMoveTrig);
        // A beaten villain lets the runner through; doActive makes it solid for its next placing.
        Assert.Equal(!expected, villain.obstacleCollider!.Enabled);
        villain.doActive();
        Assert.True(villain.obstacleCollider.Enabled);
    }

    [Theory]
    [InlineData(0, 1.5f, true)]    // one step from its body: the kick lands before the runner gets there
    [InlineData(0, 9.9f, true)]
    [InlineData(0, 10.5f, false)]  // out of reach
    [InlineData(-1, 5f, false)]    // another lane
    public void A_kick_in_the_villains_lane_within_reach_beats_it_at_once(int lane, float ahead, bool expected)
    {
        var f = new CombatFixture();
        var villain = f.Villain(lane, ahead);
        // Lets the trigger hear the runner. The villain becomes active in each row, also at 10.5
        // ahead or one lane away, so a miss comes from reach or lane alone.
        f.Step();
        Assert.True(villain.active); // inside its trigger
        CharacterObstacle.onClick(f.Player.Transform.Position);
        // The kick starts even where it beats nothing: an active villain is enough for that, while
        // lane and reach decide the hit.
        Assert.True(CharacterObstacle.inKarateMove);
        // No fixed step has run since the tap: the kick itself beat the villain.
        Assert.Equal(expected, villain.karateMoveTrig);
        Assert.Equal(!expected, villain.obstacleCollider!.Enabled);
    }

    [Fact]
    public void A_marker_over_the_villain_shows_while_a_kick_would_beat_it()
    {
        var f = new CombatFixture();
        var villain = f.Villain(0, 20f);
        var marker = villain.reachMarker!;
        Assert.Equal(CharacterObstacle.ReachMarkerName, marker.Name);
        f.Step();
        Assert.True(villain.active);
        Assert.False(marker.ActiveSelf); // inside the trigger but out of reach

        // The villain is moved and not the runner: from 20 ahead to 8, below the reach of 10.
        villain.Transform.Position = new System.Numerics.Vector3(0, 0, 8f);
        f.Step();
        Assert.True(villain.InReach);
        Assert.True(marker.ActiveSelf);

        // Only the index changes, the runner's position does not: the marker goes by trackIndex.
        f.Runner.trackIndex = 1; // the runner in another lane: no kick would land
        f.Step();
        Assert.False(marker.ActiveSelf);

        f.Runner.trackIndex = 0;
        f.Step();
        Assert.True(marker.ActiveSelf);
        CharacterObstacle.onClick(f.Player.Transform.Position);
        Assert.True(villain.karateMoveTrig);
        f.Step();
        Assert.False(marker.ActiveSelf); // beaten: nothing left to kick
    }

    /// <summary>
    /// Lanes lie 6 apart, so the results match x / 6 rounded and held to -1 to 1: -5.7 / 6 = -0.95
    /// gives -1, -2.9 / 6 = -0.48 gives 0, and 14 / 6 = 2.33 is held to 1.
    /// </summary>
    [Theory]
    [InlineData(-6f, -1)]
    [InlineData(-5.7f, -1)]
    [InlineData(0.4f, 0)]
    [InlineData(-2.9f, 0)]
    [InlineData(6.2f, 1)]
    [InlineData(14f, 1)]
    public void A_villains_lane_is_the_nearest_to_its_x(float x, int lane) => Assert.Equal(lane, CharacterObstacle.LaneOf(x));

    [Fact]
    public void A_tap_kicks_only_inside_a_villains_trigger_and_leaving_it_ends_the_kick()
    {
        var f = new CombatFixture();
        // At 60 the villain is beyond its trigger and the tap is ignored; at 20, further down, it
        // is inside the trigger though out of reach, and the tap starts a kick.
        var villain = f.Villain(0, 60f);
        f.Step();
        CharacterObstacle.onClick(f.Player.Transform.Position);
        Assert.False(CharacterObstacle.inKarateMove);
        Assert.DoesNotContain(f.RunnerAnimator.CurrentState, new[] { "kickFlying", "kickHurricane" });

        villain.Transform.Position = new System.Numerics.Vector3(0, 0, 20f);
        f.Step();
        Assert.True(villain.active);
        CharacterObstacle.onClick(f.Player.Transform.Position);
        Assert.True(CharacterObstacle.inKarateMove);
        // Either clip passes, since the test does not fix which one a tap picks.
        Assert.Contains(f.RunnerAnimator.CurrentState, new[] { "kickFlying", "kickHurricane" });
        f.Seconds(1.2f);
        Assert.Equal("run", f.RunnerAnimator.CurrentState); // the kick's clip over, the runner runs on

        // Called directly, because the runner stands still and would not leave the trigger by
        // itself.
        villain.OnPlayerExit(f.PlayerCollider);
        Assert.False(CharacterObstacle.inKarateMove);
        Assert.False(villain.active);
    }

    // ---- the mode ----

    [Fact]
    public void Combat_starts_once_per_zone_and_a_lone_villain_gives_the_quick_score_instead()
    {
        var f = new CombatFixture();
        var lone = f.Villain(1, 5f, single: true);
        f.Step();
        Assert.True(lone.active);
        Assert.False(CharacterObstacle.inCombatZone);
        CharacterObstacle.inKarateMove = true;
        // The villain stands in lane 1 and the runner started in lane 0, so the hit needs this
        // change as well as the kick.
        f.Runner.trackIndex = 1;
        f.Step();
        Assert.True(lone.karateMoveTrig);
        // Beaten but not counted: outside the combat mode the counter stays at zero.
        Assert.Equal((0, "0X"), (CharacterObstacle.beatenEnemys, f.Counter.Text));
        Assert.True(f.Logged("Villain beaten"));

        var first = f.Villain(0, 5f);
        f.Step();
        Assert.True(CharacterObstacle.inCombatZone);
        Assert.True(f.Panel.GetComponent<CanopyDash.Engine.Tweens.TweenPosition>()!.IsPlaying);
        f.Runner.trackIndex = 0;
        CharacterObstacle.inKarateMove = true;
        f.Step();
        Assert.Equal((1, "1X"), (CharacterObstacle.beatenEnemys, f.Counter.Text));

        // A second villain of the zone neither restarts the mode nor clears the counter.
        f.Villain(-1, 8f);
        f.Step();
        Assert.Equal((true, 1, "1X"), (CharacterObstacle.inCombatZone, CharacterObstacle.beatenEnemys, f.Counter.Text));
    }

    [Theory]
    [InlineData(true, 3, "Great! You won 30 coins for beating 3 enemies.")]
    [InlineData(false, 3, null)]  // during the tutorial a zone pays nothing
    [InlineData(true, 0, null)]   // nothing beaten, nothing paid
    public void Five_seconds_after_the_last_villain_the_mode_ends_and_pays_ten_per_villain_after_the_tutorial(bool tutorialDone, int beaten, string? message)
    {
        var f = new CombatFixture(tutorialDone);
        // Coming into the trigger of a last villain is what starts the countdown; it need not be
        // beaten.
        f.Villain(0, 20f, last: true);
        f.Step();
        Assert.True(CharacterObstacle.inCombatZone);
        // Written by hand so that the pay does not hang on real kicks: 3 villains at 10 each make
        // the 30 coins of the message.
        CharacterObstacle.beatenEnemys = beaten;
        // The two waits bracket the five seconds: 4.8 is still short of them, 4.8 + 0.4 = 5.2 is
        // past them, with room for the rounding up to whole steps.
        f.Seconds(4.8f);
        Assert.True(CharacterObstacle.inCombatZone);
        f.Seconds(0.4f);
        Assert.False(CharacterObstacle.inCombatZone);
        Assert.Equal(0, CharacterObstacle.beatenEnemys);
        Assert.Equal(message != null, f.Logged("Combat reward"));
        if (message != null) Assert.True(f.Logged("Combat reward: " + message));
    }

    [Fact]
    public void The_end_waits_for_play_to_resume_and_the_panel_leaves_while_paused()
    {
        var f = new CombatFixture();
        f.Villain(0, 20f, last: true);
        f.Step();
        f.Flow.SendEvent("PauseGame");
        // The flow's state and the villains' pause are set by two separate calls, here and again
        // at the resume.
        CharacterObstacle.hanlePause(true);
        f.Seconds(6f); // the fixture's pause keeps time running: the end must still wait
        Assert.True(CharacterObstacle.inCombatZone);
        Assert.Equal(CombatPanelBuilder.HiddenPosition, f.Panel.Transform.LocalPosition);

        f.Flow.SendEvent("ResumeGame");
        CharacterObstacle.hanlePause(false);
        // The five seconds ran out during the pause, so one step of resumed play is enough; the
        // wait does not begin again.
        f.Step();
        Assert.False(CharacterObstacle.inCombatZone);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reset_and_death_after_a_fight_cancel_the_end_and_pay_nothing(bool reset)
    {
        var f = new CombatFixture();
        // A last villain sets the delayed end going, which gives the reset or the death something
        // to cancel.
        f.Villain(0, 20f, last: true);
        f.Step();
        CharacterObstacle.beatenEnemys = 2;
        CharacterObstacle.inKarateMove = true;
        if (reset) CharacterObstacle.Reset();
        else CharacterObstacle.handleDeath();
        Assert.Equal((false, false, 0, "0X"), (CharacterObstacle.inCombatZone, CharacterObstacle.inKarateMove, CharacterObstacle.beatenEnemys, f.Counter.Text));
        var slide = f.Panel.GetComponent<CanopyDash.Engine.Tweens.TweenPosition>()!;
        // Reset hides the panel at once; death slides it out.
        if (reset) Assert.Equal(CombatPanelBuilder.HiddenPosition, f.Panel.Transform.LocalPosition);
        else Assert.Equal((true, CanopyDash.Engine.Tweens.TweenDirection.Reverse), (slide.IsPlaying, slide.Direction));

        // A fight of the next run must not be ended, or paid, by the cancelled routine.
        f.Villain(1, 25f);
        f.Step();
        Assert.True(CharacterObstacle.inCombatZone);
        CharacterObstacle.beatenEnemys = 1;
        // Six seconds outlast the cancelled five, and the new villain is not a last one, so
        // nothing else may end this fight.
        f.Seconds(6f);
        Assert.True(CharacterObstacle.inCombatZone);
        Assert.False(f.Logged("Combat reward"));
        Assert.False(f.Logged("Combat mode over"));
    }

    [Fact]
    public void Disabling_outside_combat_does_nothing()
    {
        var f = new CombatFixture();
        // A count above zero, so that a payment, if one were made, would show in the log.
        CharacterObstacle.beatenEnemys = 4;
        CharacterObstacle.disableCombatMode();
        Assert.False(f.Logged("Combat mode over"));
        Assert.False(f.Panel.GetComponent<CanopyDash.Engine.Tweens.TweenPosition>()!.IsPlaying);
        Assert.False(f.Logged("Combat reward"));
    }
}
