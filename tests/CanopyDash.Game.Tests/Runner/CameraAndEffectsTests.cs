/*
 * Drives a runner fixture frame by frame and checks the camera's position, its shake and the
 * effects that the runner spawns. The camera tests compare its transform with the player's
 * position plus the camera's own offsets, so they hold when those settings change. The effect
 * tests ask the runner for an effect, look for its clone by name under the effects root or the
 * camera, and let time pass to see it leave. Finished puffs are parked in a pool and used again,
 * which the pool test follows by object identity.
 */
using System.Numerics;
using CanopyDash.Game.Runner;
using Xunit;

namespace CanopyDash.Game.Tests.Runner;

public class CameraAndEffectsTests
{
    [Fact]
    public void Camera_follows_x_and_z_exactly_behind_the_runner()
    {
        var f = new RunnerFixture();
        f.Runner.HandleSwipe(TouchController.SwipeDirection.Right);
        for (int i = 0; i < 40; i++)
        {
            f.Frame();
            // The expected place comes from the player's position in the same frame, so a camera
            // that trailed by even one frame would fail during the lane change.
            var p = f.PlayerPosition + f.Camera.GetCenterOffset();
            Assert.Equal(p.X, f.CameraTransform.Position.X, 3);
            Assert.Equal(p.Z - f.Camera.distance, f.CameraTransform.Position.Z, 3);
        }
        // The swipe has carried the runner one lane over, to x = 6, so the loop did cover sideways
        // movement.
        Assert.Equal(6f, f.CameraTransform.Position.X, 3);
    }

    [Fact]
    public void Camera_height_holds_in_the_air_and_eases_back_after_landing()
    {
        var f = new RunnerFixture();
        // The camera gets half a second to settle, since the resting height is the reference for
        // everything below.
        f.Seconds(0.5f);
        float resting = f.CameraTransform.Position.Y;
        Assert.Equal(f.Camera.GetCenterOffset().Y + f.Camera.height, resting, 2);

        f.Runner.doJump();
        while (f.Runner.isJumping)
        {
            f.Frame();
            Assert.Equal(resting, f.CameraTransform.Position.Y, 3);
        }

        // A duck place moves the target height (down, under tunnel roofs): the camera glides there over
        // about the smoothing time, no jump.
        f.Camera.duckCamera(CameraController.DuckState.duckStart);
        Assert.Equal(f.Camera.duckHeight, f.Camera.height);
        float target = f.Camera.GetCenterOffset().Y + f.Camera.duckHeight;
        // The sign of the move doesn't matter to the checks, only its length. Requiring more than
        // one unit keeps the division below meaningful.
        float span = MathF.Abs(target - resting);
        Assert.True(span > 1f);
        // The share of the way covered so far: 0 at the resting height, 1 at the target. With a
        // span of 4 and the camera 1 unit away from rest, it gives 0.25.
        float Gone() => MathF.Abs(f.CameraTransform.Position.Y - resting) / span;
        f.Frame();
        // At most 15% in the first frame rules out a jump. The next check, 0.3 seconds on, wants
        // the glide well under way but not yet finished.
        Assert.InRange(Gone(), 0f, 0.15f);
        f.Seconds(0.3f);
        Assert.InRange(Gone(), 0.25f, 0.9f);
        f.Seconds(1.5f);
        Assert.Equal(target, f.CameraTransform.Position.Y, 2);

        f.Camera.duckCamera(CameraController.DuckState.duckOver);
        Assert.Equal(f.Camera.deftHeight, f.Camera.height);
        // After duckOver the height is already back at its default, so both values are moved away
        // first. Otherwise the height check would pass even if Reset did nothing.
        f.Camera.height = 8f;
        f.Camera.distance = 20f;
        f.Camera.Reset();
        Assert.Equal(f.Camera.deftHeight, f.Camera.height);
        Assert.Equal(f.Camera.defDistance, f.Camera.distance);
    }

    [Fact]
    public void Shake_wanders_and_fades_to_rest()
    {
        var f = new RunnerFixture();
        f.Camera.Shake();
        f.Frame(3);
        Assert.NotEqual(Vector3.Zero, f.Camera.shake);
        f.Seconds(0.4f);
        // Exactly zero, not merely small: a remainder would leave the view off its place for good.
        Assert.Equal(Vector3.Zero, f.Camera.shake);
    }

    [Fact]
    public void Shake_wanders_as_far_at_every_frame_rate()
    {
        // The mean distance of the shaken view from its place over a shake, averaged over many shakes.
        static double Spread(int fps)
        {
            var f = new RunnerFixture();
            float dt = 1f / fps;
            double sum = 0;
            int samples = 0;
            for (int shakes = 0; shakes < 60; shakes++)
            {
                f.Camera.Shake();
                // Each distance is weighted by the frame's length, so the sum is distance times
                // seconds and doesn't grow with the number of frames. Adding up bare distances
                // would make 240 frames a second look eight times as shaky as 30.
                for (float t = 0f; t < 0.3f; t += dt)
                {
                    f.Frame(1, dt);
                    sum += f.Camera.shake.Length() * dt;
                    samples++;
                }
                // Lets the shake run out before the next one starts. At 144 frames a second this
                // is 14 + 1 = 15 frames, a little over 0.1 seconds; the extra frame makes up for
                // the cut-off fraction.
                f.Frame((int)(0.1f * fps) + 1, dt);
            }
            return sum / 60;
        }
        double at60 = Spread(60);
        // The value at 60 frames a second is the divisor below, so a shake that hardly moves must
        // fail here first. The 15% margin allows for what still differs between averages of 60
        // shakes.
        Assert.True(at60 > 0.05, $"A shake hardly moved the view ({at60:0.000}).");
        foreach (int fps in new[] { 30, 50, 144, 240 })
            Assert.InRange(Spread(fps) / at60, 0.85, 1.15);
    }

    [Fact]
    public void At_most_five_effects_live_but_a_quick_score_always_shows()
    {
        var f = new RunnerFixture();
        // Six are asked for and five live, so the sixth is dropped. The quick score that follows
        // is asked for while the limit is reached.
        for (int i = 0; i < 6; i++) f.Runner.doAnEffect(Controller.EffetcType.LandingPuff);
        Assert.Equal(5, f.LiveEffects("fxPuff(Clone)"));

        int before = f.Runner.achievements!.currentScore;
        f.Runner.doAnEffect(Controller.EffetcType.QuicScore);
        Assert.Equal(1, f.LiveEffects("fxQuickScore(Clone)"));
        int bonus = f.Runner.achievements.currentScore - before;
        Assert.Contains(bonus, new[] { 5, 10, 20, 50 });
        var group = f.Scene.Find("EffetcsRoot/fxQuickScore(Clone)/pointsGroup")!.Transform;
        // The group has a child for each amount, named after it, and just the one that was paid
        // may show: for a bonus of 20, the child "20" is active and its siblings are not.
        foreach (var child in group.Children)
            Assert.Equal(child.GameObject.Name == bonus.ToString(), child.GameObject.ActiveSelf);

        // Every effect clears itself after its lifetime.
        f.Seconds(1.2f);
        Assert.Equal(0, f.Scene.Find("EffetcsRoot")!.Transform.ChildCount);
    }

    [Theory]
    [InlineData(Controller.EffetcType.PointPickup, "fxPoint(Clone)")]
    [InlineData(Controller.EffetcType.DeathPuff, "fxDeath(Clone)")]
    [InlineData(Controller.EffetcType.StumplePuff, "fxStumple(Clone)")]
    [InlineData(Controller.EffetcType.PowerupPickUp, "fxPowerup(Clone)")]
    public void Each_effect_clones_its_template_at_the_runner(Controller.EffetcType effect, string clone)
    {
        var f = new RunnerFixture();
        f.Seconds(0.5f);
        f.Runner.doAnEffect(effect);
        Assert.Equal(1, f.LiveEffects(clone));
        var fx = f.Scene.Find("EffetcsRoot/" + clone)!;
        Assert.Equal(f.PlayerPosition.Z, fx.Transform.Position.Z, 1);
        // None spawns nothing, so the count stays at the one clone from before.
        f.Runner.doAnEffect(Controller.EffetcType.None);
        Assert.Equal(1, f.LiveEffects(clone));
    }

    [Fact]
    public void A_finished_effect_waits_in_its_pool_and_the_next_one_is_the_same_clone_started_over()
    {
        var f = new RunnerFixture();
        f.Seconds(1f); // the runner's own landing puff has come and gone
        f.Runner.doAnEffect(Controller.EffetcType.LandingPuff);
        var first = f.Scene.Find("EffetcsRoot/fxPuff(Clone)")!;
        var bit = first.Transform.GetChild(0);
        // Read before another frame runs, while the piece has not yet moved, so it can serve as
        // the rest pose to compare with later.
        var rest = bit.LocalPosition;
        f.Seconds(1f);
        // A finished clone is switched off and moved under the parking object instead of being
        // destroyed; the Same check below relies on that.
        Assert.False(first.ActiveSelf);
        Assert.Equal(EffectPool.ParkingName, first.Transform.Parent!.GameObject.Name);

        f.Runner.doAnEffect(Controller.EffetcType.LandingPuff);
        Assert.Same(first, f.Scene.Find("EffetcsRoot/fxPuff(Clone)"));
        Assert.True(first.ActiveInHierarchy);
        Assert.Equal(f.PlayerPosition.Z, first.Transform.Position.Z, 1);
        Assert.Equal(rest, bit.LocalPosition); // the burst flies out again from its rest pose

        // A second one while the first still lives is another clone, one of the spares made while
        // loading; both go back to the pool, where the spares wait.
        f.Runner.doAnEffect(Controller.EffetcType.LandingPuff);
        Assert.Equal(2, f.LiveEffects("fxPuff(Clone)"));
        f.Seconds(1f);
        Assert.Equal(0, f.LiveEffects("fxPuff(Clone)"));
        // The two overlapping puffs leave no more than one clone beyond the spares, so the second
        // was served from the pool.
        Assert.Equal(1 + EffectPool.Spares, f.Scene.Find(EffectPool.ParkingName)!.Transform.Children.Count(c => c.GameObject.Name == "fxPuff(Clone)"));
    }

    [Fact]
    public void Camera_effect_hangs_in_front_of_the_camera()
    {
        var f = new RunnerFixture();
        f.Runner.doAnCameraEffect();
        var fx = f.Scene.Find("Main Camera/fxCameraExplosion(Clone)")!;
        // The position is local to the camera, so the effect moves along with it.
        Assert.Equal(new Vector3(0f, -1f, 3f), fx.Transform.LocalPosition);
        f.Seconds(0.7f);
        Assert.Null(f.Scene.Find("Main Camera/fxCameraExplosion(Clone)"));
    }
}
