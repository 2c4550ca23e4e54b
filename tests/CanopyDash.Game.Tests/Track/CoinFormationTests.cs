/*
 * Tests how coins are laid in lines, arcs and moving lines, and how they return to the pool.
 * Fixture supplies a generator with one coin template, and Formation puts a coin component on a
 * new object that lays nothing until doActive is called. From then on the coins count as taken
 * from the pool, which FreeCoins measures, until doDeactive gives them back. The spline and
 * step-count tests at the top cover the CatmullRom helpers that later tests use to work out where
 * coins should be.
 */
using System.Numerics;
using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Runner;
using CanopyDash.Game.Scoring;
using CanopyDash.Game.Track;
using Xunit;
using Type = CanopyDash.Game.Track.TrackObject.ObjectType;
using Shape = CanopyDash.Game.Track.CoinLine.CoinLineRefraction;

namespace CanopyDash.Game.Tests.Track;

public class CoinFormationTests
{
    /// <summary>A coin pool of 300, a runner controller and the scores on "GameCore".</summary>
    private static TrackFixture Fixture() => new(gen =>
    {
        // The template has the parts the tests touch: the Coin that is picked up, a "coinMesh"
        // child and a trigger tagged "powerup". Achievements and Controller go on the generator's
        // own object, where the tests look them up as "GameCore".
        var coin = TrackFixture.Obj("coin", Type.PointsSingle);
        coin.AddComponent<Coin>();
        GameObject.CreateTemplate("coinMesh", coin.Transform);
        var trigger = GameObject.CreateTemplate("trigger", coin.Transform);
        trigger.Tag = "powerup";
        trigger.AddComponent<BoxCollider>().IsTrigger = true;
        gen.trackObjects.Add(coin);
        gen.GameObject.AddComponent<Achievements>();
        gen.GameObject.AddComponent<Controller>();
    });

    /// <summary>
    /// Counts every unpositioned object in the pool. This equals the free coins only while the coin
    /// is the one template in the fixture.
    /// </summary>
    private static int FreeCoins(TrackFixture f) => f.Gen.trackObjectPool.Count(o => !TrackFixture.O(o).positioned);

    /// <summary>
    /// The position is set before the component is added and the caller still has to call doActive,
    /// which leaves room to set shape, length or offset first.
    /// </summary>
    private static T Formation<T>(TrackFixture f, Vector3 at) where T : Behaviour, new()
    {
        var holder = f.Scene.CreateObject("formation");
        holder.Transform.Position = at;
        return holder.AddComponent<T>();
    }

    [Fact]
    public void The_path_runs_through_its_end_points_and_spaces_a_straight_line_evenly()
    {
        // The straight points lie 10 apart, so k / 6 of the path must fall at 5k: the halfway
        // value gives 15. The bent points are unevenly spread and serve to check the ends.
        Vector3[] line = { new(0, 0, 0), new(0, 0, 10), new(0, 0, 20), new(0, 0, 30) };
        Vector3[] bent = { new(0, 0, 0), new(-0.6f, 0, 33), new(-6, 0, 66), new(-6.6f, 0, 100) };
        Assert.Equal(bent[0], CatmullRom.Evaluate(bent, 0f));
        Assert.Equal(bent[3].X, CatmullRom.Evaluate(bent, 1f).X, 4);
        Assert.Equal(bent[3].Z, CatmullRom.Evaluate(bent, 1f).Z, 4);
        for (int k = 0; k <= 6; k++) Assert.Equal(k * 5f, CatmullRom.Evaluate(line, k / 6f).Z, 3);
        // A closed loop wraps its ends round instead of mirroring them: it leaves and returns smoothly.
        Vector3[] loop = { new(0, 0, 0), new(5, 0, 5), new(0, 0, 10), new(-5, 0, 5), new(0, 0, 0) };
        Assert.Equal(Vector3.Zero, CatmullRom.Evaluate(loop, 1f));
        // Just after the start and just before the end, the loop must be equally far out on
        // opposite sides.
        Assert.Equal(-CatmullRom.Evaluate(loop, 0.02f).X, CatmullRom.Evaluate(loop, 0.98f).X, 3);
    }

    /// <summary>
    /// The result is a number of gaps, not of coins; a formation lays one coin more. A length of
    /// 100 at spacing 15 gives 6.67, so 7 gaps and 8 coins.
    /// </summary>
    [Theory]
    [InlineData(105f, 14f, 8)]  // 7.5: halves go to the even neighbour
    [InlineData(91f, 14f, 6)]   // 6.5
    [InlineData(100f, 15f, 7)]
    [InlineData(-30f, 7f, 4)]   // an arc's length counts by its size
    [InlineData(100f, 0f, 0)]   // no spacing: only the first coin
    public void Coin_steps_round_halves_to_even(float length, float spacing, int expected) =>
        Assert.Equal(expected, CatmullRom.CoinSteps(length, spacing));

    [Fact]
    public void A_straight_line_lays_eight_coins_at_pitch_one_and_a_slanted_one_rises_to_one_point_four()
    {
        var f = Fixture();
        f.Step();
        var line = Formation<CoinLine>(f, new Vector3(0, 0, 50));
        line.doActive();
        // coinCount holds the gaps, hence 7 for 8 coins. The gaps share the full length of 100,
        // about 14.29 each, so the last coin lands exactly on the end.
        Assert.Equal(7, line.coinCount);
        Assert.Equal(8, line.coins.Count);
        for (int k = 0; k < 8; k++) Assert.Equal(k * 100f / 7f, line.coins[k].LocalPosition.Z, 2);
        // A straight line leaves audioPitch at 0, while the slanted one below sets it from 1 up to
        // 1.4.
        Assert.All(line.coins, c => Assert.Equal(0f, c.GameObject.GetComponent<Coin>()!.audioPitch));
        Assert.All(line.coins, c => Assert.True(c.GameObject.ActiveSelf && TrackFixture.O(c.GameObject).positioned));

        var slanted = Formation<CoinLine>(f, new Vector3(6, 0, 200));
        slanted.coinLineRefraction = Shape.LeftStraight;
        slanted.doActive();
        var pitches = slanted.coins.Select(c => c.GameObject.GetComponent<Coin>()!.audioPitch).ToList();
        Assert.Equal(1f, pitches[0], 4);
        Assert.Equal(1.4f, pitches[^1], 4);
        // Comparing the list with its sorted self shows that the pitch never falls along the line.
        Assert.Equal(pitches.OrderBy(p => p), pitches);
        // The position is local to the line, so the holder's own x = 6 plays no part.
        Assert.Equal(-6.6f, slanted.coins[^1].LocalPosition.X, 3);
        // Two lines of eight coins are out at this point.
        Assert.Equal(300 - 16, FreeCoins(f));
    }

    [Fact]
    public void A_curved_line_swings_a_lane_over_and_comes_back()
    {
        var f = Fixture();
        f.Step();
        var line = Formation<CoinLine>(f, Vector3.Zero);
        line.coinLineRefraction = Shape.RightCurved;
        line.length = 90f;
        line.doActive();
        Assert.Equal(7, line.coins.Count);
        Assert.Equal((0f, 0f), (line.coins[0].LocalPosition.X, line.coins[6].LocalPosition.X));
        // Seven coins make six gaps, so coins 2 and 4 sit at one third and two thirds of the path,
        // where the swing is a full lane of 6.
        Assert.Equal(6f, line.coins[2].LocalPosition.X, 3);
        Assert.Equal(6f, line.coins[4].LocalPosition.X, 3);
    }

    [Fact]
    public void Picked_up_coins_of_a_line_go_back_to_the_pool_with_the_line_and_a_lone_coin_at_once()
    {
        var f = Fixture();
        f.Step();
        var scores = f.Scene.Find("GameCore")!.GetComponent<Achievements>()!;
        var line = Formation<CoinLine>(f, new Vector3(0, 0, 40));
        line.doActive();
        // The loop runs over a copy, so a pickup that changed the line's list could not break it.
        foreach (var c in line.coins.ToList()) c.GameObject.GetComponent<Coin>()!.pickUp();
        Assert.Equal(8, scores.currentPoints);
        // Picked-up formation coins wait, still taken, for their formation.
        Assert.Equal(300 - 8, FreeCoins(f));
        line.doDeactive();
        Assert.Empty(line.coins);
        Assert.Equal(300, FreeCoins(f));

        // A coin laid on its own by a placeholder is nobody's to return later: its pickup parks it.
        var lone = f.Gen.getRandomTrackObjectByType(Type.PointsSingle)!;
        // The coin becomes a child of the line without being in its coins list, which doDeactive
        // has emptied.
        lone.Transform.SetParent(line.Transform);
        lone.GetComponent<Coin>()!.pickUp();
        Assert.Equal(9, scores.currentPoints);
        TrackFixture.AssertParked(lone, f.ObjectsRoot, f.Gen.rootPos, TrackFixture.O(lone).positioned);
        Assert.Equal(300, FreeCoins(f));
    }

    [Fact]
    public void An_arc_is_centred_over_its_offset_object_with_its_middle_a_jump_high()
    {
        var f = Fixture();
        f.Step();
        var controller = f.Scene.Find("GameCore")!.GetComponent<Controller>()!;
        // One jump covers 2 · speed · v / g; this speed makes the arc 30 units long.
        controller.currentLevelSpeed = 28f * controller.gravity / (2f * controller.CalculateJumpVerticalSpeed(controller.jumpHeight));
        var piece = f.Scene.CreateObject("trackObjects");
        var obstacle = f.Scene.CreateObject("obstacle", piece.Transform);
        obstacle.Transform.LocalPosition = new Vector3(0, 0, 40);
        var arc = Formation<CoinCurve>(f, new Vector3(6, 0, 0));
        // Keeps the world position, so the arc holds its lane at x = 6 when it joins the piece.
        arc.Transform.SetParent(piece.Transform, true);
        arc.offsetObject = obstacle;
        arc.doActive();

        Assert.True(arc.isActive);
        Assert.Equal(30f, arc.arc![2].Z, 3);
        // The middle has to lie over the obstacle at 40: half of 30 back gives a start of 25, and
        // the last coin then lands at 55.
        Assert.Equal(25f, arc.Transform.LocalPosition.Z, 3);
        Assert.Equal(6f, arc.Transform.LocalPosition.X);
        Assert.Equal(55f, arc.coins[^1].Position.Z, 2);
        // This picks the true middle only for an odd number of coins, that is, an even number of
        // gaps.
        var middle = arc.coins[arc.coins.Count / 2];
        Assert.Equal(40f, middle.Position.Z, 2);
        Assert.Equal(controller.jumpHeight, middle.LocalPosition.Y, 2);
        Assert.Equal(1.4f, arc.coins[^1].GameObject.GetComponent<Coin>()!.audioPitch, 4);
    }

    [Fact]
    public void A_reshaped_arc_leaves_picked_up_coins_where_they_are()
    {
        var f = Fixture();
        f.Step();
        var arc = Formation<CoinCurve>(f, new Vector3(0, 0, 100));
        arc.doActive();
        var taken = arc.coins[2];
        taken.GameObject.GetComponent<Coin>()!.pickUp();
        f.Scene.Find("GameCore")!.GetComponent<Controller>()!.currentLevelSpeed = 40f;
        // A refreshTime this high makes the arc reshape itself on the next step, which sets the
        // counter back to 0. The speed has to be changed first for the new length to be picked up.
        arc.refreshTime = 2000;
        f.Step();
        Assert.Equal(0, arc.refreshTime);
        // The taken coin is still in the arc's list but rests at the pool's root position. Moving
        // it with the others would bring a collected coin back into view.
        Assert.Equal(f.Gen.rootPos, taken.Position);
        // The arc takes the new jump length; the coins still on it move to the new path's first points.
        float j = CoinCurve.JumpLength(f.Scene.Find("GameCore")!.GetComponent<Controller>(), 1f);
        Assert.Equal(j, arc.arc![2].Z, 3);
        int n = CatmullRom.CoinSteps(j, arc.coinSpacing);
        // The gap comes from the step count of the new length, although the number of coins on the
        // arc stays as it was laid.
        Assert.Equal(CatmullRom.Evaluate(arc.arc, 1f / n).Z, arc.coins[1].LocalPosition.Z, 3);
    }

    [Fact]
    public void A_moving_line_shows_its_coins_its_speed_times_the_runner_distance_further_ahead()
    {
        var f = Fixture();
        f.Player.AddComponent<CharacterMover>();
        f.Step();
        f.PlayerAt(20f);
        var near = MovingLine(f, 120f, 1f);
        var far = MovingLine(f, 420f, 1f);
        f.Step();
        // The line stands at 120 with the runner at 20, so 100 ahead; at speed 1 its coins show
        // another 100 on, at 220. With the runner at 70 the lead is 50 and they show at 170.
        Assert.Equal(220f, near.coin!.Position.Z, 3);
        f.PlayerAt(70f);
        f.Step();
        Assert.Equal(170f, near.coin.Position.Z, 3);

        // After a continue only the lines within reach move on steadily.
        MovingCoin.ActivateResumeMotion();
        // The near line's box starts 100 ahead of the runner, the far line's 700 ahead.
        Assert.True(near.resumeMotion);
        Assert.False(far.resumeMotion);
        // activeCoins is static and outlives this scene, so both lines are taken out before the
        // test ends.
        near.doDeactive();
        far.doDeactive();
        Assert.DoesNotContain(near, MovingCoin.activeCoins);
    }

    /// <summary>
    /// Builds the object tree by hand and sets the speed before doActive. The box reaches from 0 to
    /// 100 along the moving part, so its near face lies at that part's own z.
    /// </summary>
    private static MovingCoin MovingLine(TrackFixture f, float z, float speed)
    {
        var root = f.Scene.CreateObject("movingCoinLine");
        root.Transform.Position = new Vector3(0, 0, z);
        var mesh = f.Scene.CreateObject("movingMesh", root.Transform);
        var volume = f.Scene.CreateObject("lineVolume", mesh.Transform);
        var box = volume.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0, 1.4f, 50f);
        box.Size = new Vector3(2, 2, 100);
        var moving = root.AddComponent<MovingCoin>();
        moving.speed = speed;
        moving.doActive();
        return moving;
    }
}
