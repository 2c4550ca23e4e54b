/*
 * Checks how CharacterMover carries a capsule through boxes and ramps: stopping, stepping up,
 * following slopes and staying on the ground. Tests build their scene with the PhysicsKit helpers
 * and call Move directly or through Run, without running frames. Position is at the capsule's
 * feet, with y up and z the running direction, and IsGrounded and CollisionFlags tell about the
 * latest Move, so they must be read before the next one.
 */
using System.Numerics;
using CanopyDash.Engine.Physics;
using Xunit;
using static CanopyDash.Engine.Tests.Physics.PhysicsKit;

namespace CanopyDash.Engine.Tests.Physics;

public sealed class CharacterMoverTests
{
    /// <summary>
    /// At 40 units per move the first target lies far beyond the wall, which spans z 10 to 11.
    /// Testing for overlap at the end point alone would miss it, so the whole path has to be
    /// checked.
    /// </summary>
    [Theory]
    [InlineData(0.3f)]
    [InlineData(3f)]   // a whole 1-unit wall per move and more
    [InlineData(40f)]
    public void A_wall_stops_the_mover_at_any_speed(float perMove)
    {
        var (_, scene) = NewScene();
        Ground(scene);
        Box(scene, "wall", new Vector3(-2, 0, 10), new Vector3(2, 4, 11));
        var mover = Runner(scene, Vector3.Zero);

        Run(mover, perMove, 50);

        float z = mover.Transform.Position.Z;
        Assert.InRange(z, 9.4f, 9.5f); // front of the capsule at the wall, less the skin
        Assert.True((mover.CollisionFlags & CollisionFlags.Sides) != 0);
        Assert.True(mover.IsGrounded);
    }

    [Fact]
    public void Falls_onto_the_floor_and_reports_grounded_only_there()
    {
        var (_, scene) = NewScene();
        Ground(scene);
        var mover = Runner(scene, new Vector3(0, 1f, 0));

        mover.Move(new Vector3(0, -0.3f, 0));
        Assert.False(mover.IsGrounded);
        Assert.Equal(0.7f, mover.Transform.Position.Y, 4);

        // The fall of 5 is cut to the 0.7 that is left above the floor.
        mover.Move(new Vector3(0, -5f, 0));
        Assert.True(mover.IsGrounded);
        Assert.Equal(CollisionFlags.Below, mover.CollisionFlags);
        Assert.Equal(0f, mover.Transform.Position.Y, 4);

        mover.Move(new Vector3(0, 0.5f, 0)); // a jump leaves the ground
        Assert.False(mover.IsGrounded);
    }

    /// <summary>
    /// The rows at 0.39 and 0.41 close in on the step offset from both sides. A climber covers 30
    /// moves of 0.25, or 7.5 units; a blocked one stops about half a unit before the step at z 3.
    /// </summary>
    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.39f, true)]
    [InlineData(0.41f, false)]
    [InlineData(1.0f, false)]
    public void Steps_up_to_the_step_offset(float stepHeight, bool climbs)
    {
        var (_, scene) = NewScene();
        Ground(scene);
        Box(scene, "step", new Vector3(-2, 0, 3), new Vector3(2, stepHeight, 20));
        var mover = Runner(scene, Vector3.Zero);

        Run(mover, 0.25f, 30);

        var p = mover.Transform.Position;
        if (climbs)
        {
            Assert.Equal(stepHeight, p.Y, 3);
            Assert.InRange(p.Z, 7f, 8f);
        }
        else
        {
            Assert.Equal(0f, p.Y, 3);
            Assert.InRange(p.Z, 2.4f, 2.5f);
        }
        Assert.True(mover.IsGrounded);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(1.2f)]
    public void Runs_up_a_ramp_onto_a_raised_box_and_along_its_top(float perMove)
    {
        var (_, scene) = NewScene();
        Ground(scene);
        Ramp(scene, startZ: 10f, length: 10f, rise: 2f);
        Box(scene, "wagon", new Vector3(-2, 0, 20), new Vector3(2, 2, 40));
        var mover = Runner(scene, Vector3.Zero);

        float halfway = 0f;
        while (mover.Transform.Position.Z < 36f)
        {
            mover.Move(new Vector3(0, -0.3f, perMove));
            float z = mover.Transform.Position.Z;
            // Takes one sample near the middle of the ramp and keeps its distance from the slope,
            // not its height. The ramp rises 2 over 10, so at z 15 the feet should be at 1.0. The
            // window is widened by perMove so that long moves cannot jump over it, and zero stands
            // for not sampled yet.
            if (z >= 14.5f && z < 15.5f + perMove && halfway == 0f) halfway = mover.Transform.Position.Y - (z - 10f) * 0.2f;
            Assert.True(mover.IsGrounded, $"airborne at z = {z}");
            // The joint between the ramp and the box must not count as a wall.
            Assert.Equal(0, (int)(mover.CollisionFlags & CollisionFlags.Sides));
        }
        Assert.InRange(halfway, -0.05f, 0.05f); // on the slope, not above or inside it
        Assert.Equal(2f, mover.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_ramp_steeper_than_the_slope_limit_is_a_wall()
    {
        var (_, scene) = NewScene();
        Ground(scene);
        Ramp(scene, startZ: 10f, length: 1.5f, rise: 3f); // about 63 degrees
        var mover = Runner(scene, Vector3.Zero);

        Run(mover, 0.3f, 60);

        // Unhindered, 60 moves of 0.3 would reach z 18, so the mover was held at the foot of the
        // ramp.
        Assert.InRange(mover.Transform.Position.Z, 9.3f, 9.5f);
        Assert.Equal(0f, mover.Transform.Position.Y, 3);
    }

    [Fact]
    public void Runs_down_the_far_side_of_a_ramp_without_leaving_the_ground()
    {
        var (_, scene) = NewScene();
        Ground(scene);
        Box(scene, "deck", new Vector3(-2, 0, -10), new Vector3(2, 1, 5));
        var down = Ramp(scene, startZ: 5f, length: 5f, rise: 1f);
        // The half turn puts the ramp's high end at the deck's edge, from where it falls 1 over 5
        // units.
        down.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); // descends along +z
        var mover = Runner(scene, new Vector3(0, 1f, 0));
        // Settles the mover on the deck, so that the run starts grounded.
        mover.Move(new Vector3(0, -0.1f, 0));

        for (int i = 0; i < 40; i++)
        {
            // The slope drops 0.06 per move but the move asks for only 0.01 down, so the mover has
            // to follow the ground by itself to stay grounded.
            mover.Move(new Vector3(0, -0.01f, 0.3f));
            Assert.True(mover.IsGrounded, $"airborne at z = {mover.Transform.Position.Z}");
        }
        Assert.Equal(0f, mover.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_low_capsule_rolls_under_a_high_obstacle_and_a_tall_one_does_not()
    {
        var (_, scene) = NewScene();
        Ground(scene);
        Box(scene, "bar", new Vector3(-2, 1.2f, 10), new Vector3(2, 3f, 11));
        var tall = Runner(scene, new Vector3(0, 0, 0));
        // Runs in a lane of its own at x 6, away from the tall mover and under its own bar.
        var low = Runner(scene, new Vector3(6, 0, 0));
        Box(scene, "bar2", new Vector3(4, 1.2f, 10), new Vector3(8, 3f, 11));
        low.Height = 1f;
        // Half the new height, which keeps the bottom of the capsule at the object's position.
        low.Center = new Vector3(0, 0.5f, 0);

        Run(tall, 0.5f, 40);
        Run(low, 0.5f, 40);

        Assert.InRange(tall.Transform.Position.Z, 9.4f, 9.5f);
        // 40 moves of 0.5 make 20, so the bar cost it no distance at all.
        Assert.Equal(20f, low.Transform.Position.Z, 3);

        // Standing up under the bar: a jump is stopped by it.
        low.Transform.Position = new Vector3(6, 0, 10.5f);
        low.Move(new Vector3(0, 1f, 0));
        Assert.Equal(CollisionFlags.Above, low.CollisionFlags);
        // The bar's underside is at 1.2 and the capsule is 1 high, so 0.2 of the asked 1 is left.
        Assert.Equal(0.2f, low.Transform.Position.Y, 3);
    }

    [Fact]
    public void Colliders_on_the_movers_own_object_and_children_do_not_block_it()
    {
        var (_, scene) = NewScene();
        Ground(scene);
        var mover = Runner(scene, Vector3.Zero);
        var child = scene.CreateObject("shield", mover.GameObject);
        // The box reaches from 0 to 2 along z and so overlaps the capsule from the start. If it
        // counted as an obstacle, the mover could not cover its full 10 moves of 0.5.
        child.Transform.LocalPosition = new Vector3(0, 1, 1);
        child.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);

        Run(mover, 0.5f, 10);

        Assert.Equal(5f, mover.Transform.Position.Z, 3);
    }
}
