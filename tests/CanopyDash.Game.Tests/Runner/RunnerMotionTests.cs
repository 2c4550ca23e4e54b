/*
 * Steps a runner scene frame by frame through a RunnerFixture and checks speed, lane changes,
 * jumps, rolls and resets. Each test builds its own fixture, so no state passes between them.
 * Input goes in through HandleSwipe or direct calls on the runner, flow events through f.Flow, and
 * game time moves on only with Frame and Seconds, whose default step is 1/60 s. Flags and indices
 * change within the call, while positions need frames to follow, so the order of input, frames and
 * asserts is part of each test.
 */
using CanopyDash.Engine.Flow;
using System.Numerics;
using CanopyDash.Engine.Physics;
using CanopyDash.Game.Runner;
using Xunit;

namespace CanopyDash.Game.Tests.Runner;

public class RunnerMotionTests
{
    /// <summary>
    /// The curve climbs from 20 to 47 over 300 s, which is 0.09 per second: at 150 s it gives 20 +
    /// 27 * 0.5 = 33.5. The 1000 s row shows that later times are held at 47 instead of running on.
    /// </summary>
    [Theory]
    [InlineData(0f, 20f)]
    [InlineData(150f, 33.5f)]
    [InlineData(300f, 47f)]
    [InlineData(1000f, 47f)]
    public void Speed_curve_rises_linearly_then_holds(float t, float expected)
    {
        var f = new RunnerFixture();
        Assert.Equal(expected, f.Runner.Accelerate(t), 3);
    }

    [Fact]
    public void Start_speed_and_jump_figures()
    {
        var f = new RunnerFixture();
        Assert.Equal(0.5f, f.Runner.NormalizedGameSpeed(), 4);
        // The take-off speed is sqrt(2 * gravity * height); with a gravity of 100 and a height of
        // 10 that is sqrt(2000), about 44.7. Time in the air is 2 * 44.7 / 100 = 0.89 s, so a jump
        // at the start speed of 20 covers about 17.9 units.
        Assert.Equal(MathF.Sqrt(2000f), f.Runner.CalculateJumpVerticalSpeed(10f), 3);
        Assert.Equal(20f * 2f * MathF.Sqrt(2000f) / 100f, f.Runner.JumpLength(), 3);
    }

    [Fact]
    public void Speed_clock_stops_while_the_runner_stands()
    {
        var f = new RunnerFixture();
        f.Frame(1500, 0.1f); // 150 s of running
        Assert.Equal(33.5f, f.Runner.currentLevelSpeed, 1);
        Assert.True(f.Runner.playerIsRunning);

        // Out of play with game time running: the runner stands and the curve's clock waits.
        f.Flow.SendEvent("Stand");
        float z = f.PlayerPosition.Z;
        // Stands for 10 s of game time. Had the clock counted them, the speed would have grown by
        // 0.9 to about 34.4 and failed the check after "Run".
        f.Frame(100, 0.1f);
        Assert.Equal(z, f.PlayerPosition.Z, 3);
        Assert.False(f.Runner.playerIsRunning);

        f.Flow.SendEvent("Run");
        f.Frame(2);
        Assert.Equal(33.5f, f.Runner.currentLevelSpeed, 1);
        Assert.True(f.Runner.playerIsRunning);
    }

    [Fact]
    public void Time_scale_pause_holds_runner_and_camera()
    {
        var f = new RunnerFixture();
        f.Seconds(1f);
        f.Flow.SendEvent("PauseGame");
        var runner = f.PlayerPosition;
        var camera = f.CameraTransform.Position;
        float speed = f.Runner.currentLevelSpeed;
        f.Seconds(5f);
        // Compared exactly, without a tolerance: a paused frame may not move the runner or the
        // camera at all.
        Assert.Equal(runner, f.PlayerPosition);
        Assert.Equal(camera, f.CameraTransform.Position);
        f.Flow.SendEvent("ResumeGame");
        f.Frame(3);
        Assert.True(f.PlayerPosition.Z > runner.Z);
        // Three frames add less than 0.005 to the speed, while 5 s of counted pause would add
        // 0.45, well outside the band of 0.05.
        Assert.InRange(f.Runner.currentLevelSpeed, speed, speed + 0.05f);
    }

    [Fact]
    public void Runner_advances_on_the_ground_with_the_villains_in_tow()
    {
        var f = new RunnerFixture();
        f.Seconds(2f);
        // Two seconds at a speed just above 20 make about 40 units.
        Assert.InRange(f.PlayerPosition.Z, 38f, 42f);
        Assert.Equal(0f, f.PlayerPosition.Y, 3);
        Assert.True(f.Runner.IsGrounded);
        Assert.Equal(f.PlayerPosition.Z, f.Scene.Find("villians")!.Transform.Position.Z, 3);
    }

    /// <summary>
    /// The curve is 0 at both ends and 1 in the middle; the negative row shows that input below the
    /// range gives 0, not a negative value.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(-0.2f, 0f)]
    public void Bell_peaks_half_way(float x, float expected)
    {
        var f = new RunnerFixture();
        Assert.Equal(expected, f.Runner.Bell(x), 4);
    }

    [Fact]
    public void Lane_change_moves_over_the_lane_time_and_turns_towards_its_side()
    {
        var f = new RunnerFixture();
        f.Runner.HandleSwipe(TouchController.SwipeDirection.Right);
        // Both indices name the new lane as soon as the swipe is handled; trackIndexPosition is
        // what travels there over the next 0.29 s.
        Assert.Equal(1, f.Runner.trackIndex);
        Assert.Equal(1, f.Runner.trackIndexTarget);
        f.Frame(9); // 0.15 s: about half way
        // 0.15 s of 0.29 s is about 0.52 of the way, which is also where the turn is near its
        // largest.
        Assert.InRange(f.Runner.trackIndexPosition, 0.4f, 0.6f);
        Assert.InRange(f.Runner.characterRotation, 55f, 65f);
        f.Frame(10);
        // 19 frames are 0.32 s, so the change is over: lane 1 times the lane width of 6. playerX
        // is checked first, the transform itself a few frames later.
        Assert.Equal(6f, f.Runner.playerX, 4);
        Assert.Equal(0f, f.Runner.characterRotation, 3);
        f.Frame(3);
        Assert.Equal(6f, f.PlayerPosition.X, 3);
    }

    [Fact]
    public void Reversing_half_way_takes_half_the_time_back()
    {
        var f = new RunnerFixture();
        f.Runner.HandleSwipe(TouchController.SwipeDirection.Right);
        // Step frames until the change is half done.
        while (f.Runner.trackIndexPosition < 0.5f) f.Frame();
        float begin = f.Runner.trackIndexPosition;
        float start = f.Context.Time.FrameTime;
        f.Runner.HandleSwipe(TouchController.SwipeDirection.Left);
        Assert.Equal(0, f.Runner.trackIndex);
        while (f.Runner.trackIndexPosition > 0f) f.Frame();
        float took = f.Context.Time.FrameTime - start;
        // The way back costs time in proportion to the distance left: from 0.52 it takes about
        // 0.15 s, not the full 0.29 s. The loop can only stop on a frame boundary, hence the extra
        // 1/60 s in the upper bound.
        Assert.InRange(took, begin * 0.29f - 0.001f, begin * 0.29f + 1 / 60f + 0.001f);
        Assert.Equal(0f, f.Runner.playerX, 4);
    }

    [Theory]
    [InlineData(1, 1, "RightTrackBorder")]
    [InlineData(-1, -1, "LeftTrackBorder")]
    public void Pushing_against_a_border_moves_nothing(int lane, int move, string location)
    {
        var f = new RunnerFixture();
        // A border hit only counts once the tutorial is done, so without this setting neither the
        // log line nor the critical state would appear.
        f.Context.Settings.SetInt("tutorial", 1);
        f.Runner.HandleSwipe(move > 0 ? TouchController.SwipeDirection.Right : TouchController.SwipeDirection.Left);
        f.Seconds(0.5f);
        Assert.Equal(lane, f.Runner.trackIndex);
        f.Runner.HandleSwipe(move > 0 ? TouchController.SwipeDirection.Right : TouchController.SwipeDirection.Left);
        Assert.Equal(lane, f.Runner.trackIndex);
        Assert.Equal(lane, f.Runner.trackIndexTarget);
        // The refused move is still remembered as the last direction, although both lane indices
        // stay where they were.
        Assert.Equal(move, f.Runner.trackMovementLast);
        f.Seconds(0.5f);
        Assert.Equal(lane * 6f, f.PlayerPosition.X, 3);
        Assert.True(f.Context.Log.Contains($"Runner hit {location}"));
        Assert.True(FlowGlobals.For(f.Scene).TryGet("inCriticalState", out bool critical) && critical);
    }

    [Theory]
    [InlineData(1, false, true)]
    [InlineData(1, true, false)]   // already chased
    [InlineData(0, false, false)]  // tutorial not done
    public void Border_stumble_only_after_the_tutorial_and_outside_a_chase(int tutorial, bool critical, bool stumbles)
    {
        var f = new RunnerFixture();
        f.Context.Settings.SetInt("tutorial", tutorial);
        f.Critical = critical;
        // No frame is needed between the two calls: the first sets trackIndex to -1 at once, so
        // the second already pushes against the left border.
        f.Runner.ForceChangeTrack(-1, 0.29f);
        f.Runner.ForceChangeTrack(-1, 0.29f);
        Assert.Equal(-1, f.Runner.trackIndex);
        Assert.Equal(stumbles, f.Context.Log.Contains("Runner hit LeftTrackBorder"));
    }

    [Fact]
    public void Jump_rises_to_its_height_and_lands_running()
    {
        var f = new RunnerFixture();
        f.Seconds(0.5f);
        f.Runner.HandleSwipe(TouchController.SwipeDirection.Up);
        Assert.True(f.Runner.isJumping);
        Assert.Equal(MathF.Sqrt(2000f), f.Runner.verticalSpeed, 3);
        Assert.Equal("jump", f.Model.CurrentState);
        float top = 0f;
        // The whole flight takes about 0.89 s, or 54 frames, so after these 50 the runner is past
        // its top but still in the air, with its shadow hidden.
        for (int i = 0; i < 50; i++)
        {
            f.Frame();
            top = MathF.Max(top, f.PlayerPosition.Y);
        }
        // The ideal top is 10; moving in whole frames shifts it a little, so a band is checked.
        Assert.InRange(top, 9.3f, 10.3f);
        Assert.False(f.Scene.Find("player/shadow")!.ActiveSelf);
        f.Seconds(0.5f);
        Assert.False(f.Runner.isJumping);
        Assert.False(f.Runner.isFalling);
        Assert.Equal(0f, f.PlayerPosition.Y, 3);
        Assert.Equal("run", f.Model.CurrentState);
        Assert.True(f.Scene.Find("player/shadow")!.ActiveSelf);
    }

    /// <summary>
    /// The limits show in pairs of rows: a fall of -29.9 still allows the jump and -30 does not,
    /// and a height of 3 is near enough to the ground while 6 is not.
    /// </summary>
    [Theory]
    [InlineData(3f, -10f, false, true)]   // just walked off an edge
    [InlineData(3f, -30f, false, false)]  // fell too fast already
    [InlineData(3f, -29.9f, false, true)]
    [InlineData(6f, -10f, false, false)]  // too high above
    [InlineData(3f, -10f, true, false)]   // still in a jump
    [InlineData(3f, 5f, false, false)]    // still rising
    public void Jump_from_the_air_within_the_tolerance(float height, float verticalSpeed, bool jumping, bool jumps)
    {
        var f = new RunnerFixture();
        f.Seconds(0.3f);
        f.Player.Transform.Position = f.PlayerPosition with { Y = height };
        f.Frame(2); // one move in the air: no ground under the mover any more
        Assert.False(f.Player.GetComponent<CharacterMover>()!.IsGrounded);
        // Speed and jump flag are set after the frames, just before doJump reads them, so that no
        // move through the air can change the row's values first.
        f.Runner.verticalSpeed = verticalSpeed;
        f.Runner.isJumping = jumping;
        f.Runner.doJump();
        // An accepted jump assigns exactly the calculated take-off speed, so plain equality tells
        // the two outcomes apart.
        Assert.Equal(jumps, f.Runner.verticalSpeed == f.Runner.CalculateJumpVerticalSpeed(f.Runner.jumpHeight));
    }

    [Fact]
    public void Walking_off_a_ledge_still_allows_a_late_jump()
    {
        var f = new RunnerFixture();
        // Drop the ground away a tenth of a second before the press.
        f.Seconds(0.3f);
        f.Scene.Find("ground")!.Transform.Position = new Vector3(0f, -60f, 9000f);
        f.Frame(6);
        Assert.True(f.Runner.isFalling);
        // Six frames of falling at a gravity of 100 give roughly -10, inside the limit of -30 for
        // a late jump.
        Assert.InRange(f.Runner.verticalSpeed, -30f, -1f);
        f.Runner.doJump();
        Assert.True(f.Runner.isJumping);
        Assert.True(f.Runner.verticalSpeed > 40f);
    }

    [Fact]
    public void Roll_in_mid_air_drops_hard_and_lands_rolled()
    {
        var f = new RunnerFixture();
        f.Seconds(0.3f);
        f.Runner.doJump();
        while (f.PlayerPosition.Y < 6f) f.Frame();
        // The first frame at height 6 is on the way up, so the roll has to cancel a rising jump.
        // At -250 the drop takes about 0.024 s, and the six frames below are ample for landing.
        f.Runner.HandleSwipe(TouchController.SwipeDirection.Down);
        Assert.True(f.Runner.isRolling);
        Assert.Equal(-250f, f.Runner.verticalSpeed);
        var mover = f.Player.GetComponent<CharacterMover>()!;
        // The mover and the character's collider have to shrink together, or movement and hits
        // would work with different body sizes.
        Assert.Equal(1.4f, mover.Height);
        Assert.Equal(1.4f, f.Runner.characterCollider!.Height);
        Assert.Equal(new Vector3(0f, 0.74f, 0.04f), f.Runner.characterCollider.Center);
        f.Frame(6);
        // Landed (the rolled capsule's foot sits 0.04 above the root): the roll keeps playing, the
        // landing shows its puff and the shadow comes back.
        Assert.InRange(f.PlayerPosition.Y, -0.05f, 0f);
        Assert.False(f.Runner.isJumping);
        Assert.Equal("roll", f.Model.CurrentState);
        Assert.Equal(1, f.LiveEffects("fxPuff(Clone)"));
        Assert.True(f.Scene.Find("player/shadow")!.ActiveSelf);

        // The roll timer stands the runner up after 1.3 s in play.
        f.Seconds(1.4f);
        Assert.False(f.Runner.isRolling);
        Assert.Equal(3.5f, mover.Height);
        // Standing, the capsule's foot is at 1.75 - 3.5 / 2 = 0, level with the root; rolled it is
        // at 0.74 - 1.4 / 2 = 0.04, which is why only the standing runner rests at exactly 0.
        Assert.Equal(new Vector3(0f, 1.75f, 0.04f), mover.Center);
        Assert.Equal("run", f.Model.CurrentState);
        Assert.Equal(0f, f.PlayerPosition.Y, 3);
    }

    [Fact]
    public void Swiping_down_while_rolled_restarts_the_roll()
    {
        var f = new RunnerFixture();
        f.Seconds(0.3f);
        f.Runner.HandleSwipe(TouchController.SwipeDirection.Down);
        f.Seconds(1f);
        f.Runner.HandleSwipe(TouchController.SwipeDirection.Down);
        Assert.True(f.Runner.isRolling);
        // The first roll alone would have ended after 1.3 s, so still being rolled here means that
        // the second swipe started the time afresh.
        f.Seconds(1f); // 2 s after the first roll, 1 s after the second
        Assert.True(f.Runner.isRolling);
        f.Seconds(0.4f);
        Assert.False(f.Runner.isRolling);
    }

    [Fact]
    public void Reset_puts_the_runner_back_at_the_start()
    {
        var f = new RunnerFixture();
        f.Seconds(1f);
        f.Runner.HandleSwipe(TouchController.SwipeDirection.Left);
        f.Runner.HandleSwipe(TouchController.SwipeDirection.Down);
        f.Frame(4); // mid lane change and rolled
        f.Runner.Reset();
        // Only about 1.07 s have passed since the roll began, less than its 1.3 s, so a standing
        // runner below is the work of Reset and not of the roll timer. The wait also gives a
        // leftover lane change time to show itself.
        f.Seconds(1f);
        Assert.Equal(0, f.Runner.trackIndex);
        Assert.Equal(0f, f.PlayerPosition.X, 3);
        Assert.Equal(0f, f.Runner.characterRotation);
        Assert.False(f.Runner.isRolling);
        Assert.Equal(3.5f, f.Player.GetComponent<CharacterMover>()!.Height);
        // One second of running from the origin; without the reset the runner would be near 40.
        Assert.InRange(f.PlayerPosition.Z, 19f, 21f);
        Assert.Equal(20f, f.Runner.currentLevelSpeed, 0);
    }
}
