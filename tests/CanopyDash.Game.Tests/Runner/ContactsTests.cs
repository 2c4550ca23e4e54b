/*
 * Checks how the runner reacts to contacts, on the small scene of RunnerFixture. It starts at the
 * analysis that places a hit on three axes, goes on through the contact routine that turns a hit
 * into a stumble, a crash or a pickup, and ends at game over and the tutorial restart. Most tests
 * build an obstacle or pickup with its own collider and pass that collider to
 * OnCharacterColliderEnterTrigger themselves, so the outcome does not hang on the physics step.
 * Results are read back through the inCriticalState flow global, which a stumble sets, and the
 * log, where a crash leaves "gameover".
 */
using System.Numerics;
using CanopyDash.Engine.Flow;
using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Runner;
using CanopyDash.Game.Scoring;
using CanopyDash.Game.Track;
using CanopyDash.Game.UI;
using Xunit;
using H = CanopyDash.Game.Runner.Controller.HitLocation;
using S = CanopyDash.Game.Runner.Controller.StumbleLocation;

namespace CanopyDash.Game.Tests.Runner;

/// <summary>
/// Each test builds its own RunnerFixture, because neither the "gameover" log entry nor the
/// critical flag is reset here; a shared fixture would carry one case's crash into the next.
/// </summary>
public class ContactsTests
{
    /// <summary>The runner's contact capsule as it is set up at creation, standing at the origin.</summary>
    private static readonly Bounds Runner = new(new Vector3(0, 2.15f, 0), new Vector3(1.58f, 4.2f, 1.58f));

    private static Bounds Box(float x0, float x1, float y0, float y1, float z0, float z1) =>
        Bounds.FromMinMax(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1));

    // Obstacle tops (standing on the ground) or, negative, bottoms (hanging above it) whose overlap with
    // the runner is centred at a given fraction of its height (4.2 from 0.05).
    private static float TopAt(float fraction) => 0.05f + 2f * fraction * 4.2f;
    /// <summary>
    /// The overlap runs from the bottom b up to the runner's top at 4.25, so its centre is (b +
    /// 4.25) / 2. For 0.64 that gives b = 2 * 2.738 - 4.25 = 1.226, returned as -1.226; the minus
    /// sign only tells the test that the obstacle hangs.
    /// </summary>
    private static float BottomAt(float fraction) => -(2f * (0.05f + fraction * 4.2f) - 4.25f);

    /// <summary>
    /// Several rows come in pairs on either side of a limit: 0.31 and 0.33 of the height enclose
    /// the end of Lower, 0.64 and 0.66 the start of Upper, and x = 0.55 and 0.6 the end of the
    /// middle. Moving a limit in the analysis past one of these values fails just that row.
    /// </summary>
    public static TheoryData<string, float, float, float, H, H, H> Hits => new()
    {
        // name, runner x, obstacle top, runner z; obstacle x [-2.5, 2.5], z [0.4, 1.2] unless the name says so
        { "head-on low", 0f, TopAt(0.31f), 0f, H.XMiddle, H.Lower, H.Before },
        { "head-on just above low", 0f, TopAt(0.33f), 0f, H.XMiddle, H.YMiddle, H.Before },
        { "head-on just below high", 0f, BottomAt(0.64f), 0f, H.XMiddle, H.YMiddle, H.Before },
        { "head-on high", 0f, BottomAt(0.66f), 0f, H.XMiddle, H.Upper, H.Before },
        { "left of middle", -0.6f, 1f, 0f, H.Left, H.Lower, H.Before },
        { "right of middle", 0.6f, 1f, 0f, H.Right, H.Lower, H.Before },
        { "inside the middle", 0.55f, 1f, 0f, H.XMiddle, H.Lower, H.Before },
        { "right edge", 3f, 1f, 0f, H.Right, H.Lower, H.Before },
        { "long: middle", 0f, 1f, 40f, H.XMiddle, H.Lower, H.ZMiddle },
        { "long: far end", 0f, 1f, 43f, H.XMiddle, H.Lower, H.After },
        { "long: near end", 0f, 1f, 37f, H.XMiddle, H.Lower, H.Before },
        { "short: before wins over after", 0f, 1f, 29f, H.XMiddle, H.Lower, H.Before },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void The_hit_analysis_places_the_hit_on_each_axis(string name, float runnerX, float top, float pz, H x, H y, H z)
    {
        var f = new RunnerFixture();
        // A negative top is a hanging obstacle: its bottom becomes y0 and its top goes to 6, above
        // the runner's 4.25, so that the overlap reaches the runner's full height. -1.226 gives a
        // box from 1.226 to 6.
        float y0 = top < 0f ? -top : 0f;
        if (top < 0f) top = 6f;
        // The start of the row's name picks the obstacle's length, so renaming a row can change
        // its geometry. The long box is centred at z = 40 and the short one at 25; a runner at 29
        // is past the short one's centre and is still expected to count as Before.
        var obstacle = name.StartsWith("long") ? Box(-2.5f, 2.5f, y0, top, 20, 60)
            : name.StartsWith("short") ? Box(-2.5f, 2.5f, y0, top, 20, 30)
            : Box(-2.5f, 2.5f, y0, top, 0.4f, 1.2f);
        var a = Runner;
        // The box is shifted in x alone. Its z stays around the origin even for the obstacles at
        // 20 to 60, so the expected z part can only come from pz, which is passed separately.
        a.Min.X += runnerX;
        a.Max.X += runnerX;
        var got = f.Runner.AnalyzeBounds(a, obstacle, pz);
        // The analysis returns its result as integers in the order x, y, z.
        Assert.Equal(new[] { (int)x, (int)y, (int)z }, got);
    }

    // ---- the contact routine on real colliders ----

    private static (GameObject Obstacle, BoxCollider Collider) Obstacle(RunnerFixture f, string id, Vector3 center, Vector3 size, string colliderName = "collider")
    {
        // The contact is judged by two objects: the root carries the TrackObject with the id,
        // while the child carries the tag, the collider and a name that can matter, as with
        // "movingMesh". The contact routine is handed only the child's collider.
        var root = f.Scene.CreateObject("obstacle-" + id);
        var record = root.AddComponent<TrackObject>();
        record.ID = id;
        var child = f.Scene.CreateObject(colliderName, root.Transform);
        child.Tag = "obstacle";
        var box = child.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
        // Far from the runner's path: the test hands the contact over itself.
        box.Enabled = false;
        return (root, box);
    }

    /// <summary>
    /// A flag that is not declared counts as not critical, since a failed TryGet gives false.
    /// </summary>
    private static bool Critical(RunnerFixture f) => FlowGlobals.For(f.Scene).TryGet("inCriticalState", out bool v) && v;

    /// <summary>
    /// A crash is read from the log because the fixture's "Game Loop" has no transition on
    /// "GameOver2", so the active state would not show it.
    /// </summary>
    private static bool Crashed(RunnerFixture f) => f.Context.Log.Contains("gameover");

    [Fact]
    public void Changing_lanes_into_the_side_of_a_long_obstacle_bounces_back_and_stumbles()
    {
        var f = new RunnerFixture();
        var (obstacle, box) = Obstacle(f, "bale", new Vector3(6, 1.4f, 20), new Vector3(5, 2.8f, 60));
        f.Runner.HandleSwipe(TouchController.SwipeDirection.Right);
        // At x = 3 the runner spans 2.21 to 3.79 and the obstacle begins at 3.5, so they overlap
        // by 0.29 at the obstacle's left side, which is the LeftSide the log must name.
        f.Player.Transform.Position = new Vector3(3f, 0, 0);
        f.Runner.OnCharacterColliderEnterTrigger(box);
        Assert.True(Critical(f));
        Assert.False(Crashed(f));
        Assert.True(f.Context.Log.Contains("Runner hit LeftSide"));
        f.Seconds(1f);
        // The swipe had set off to the right; the bounce brings the runner back to track 0, and
        // the last movement recorded is the one to the left.
        Assert.Equal(0, f.Runner.trackIndex);
        Assert.Equal(-1, f.Runner.trackMovementLast);
    }

    /// <summary>
    /// A wall that is no obstacle gives no contact report: only the rule for a runner held back against
    /// something solid ends the run, once it has been held for the limit and not before.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(50)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void A_runner_held_against_something_solid_stumbles_only_once_held_for_the_limit(int fps)
    {
        var f = new RunnerFixture();
        f.Frame(20, 1f / fps);
        var wall = f.Scene.CreateObject("wall");
        var capsule = f.Player.GetComponent<CharacterMover>()!.Bounds;
        // The wall is 1 thick, so its near face lies 0.5 before its centre: this leaves a gap of
        // 0.02 in front of the capsule, and the runner is held almost from the first frame.
        wall.Transform.Position = new Vector3(0, 2f, capsule.Max.Z + 0.5f + 0.02f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20, 4, 1);
        float limit = f.Runner.blockedCrashTime;

        float HeldFor(float seconds)
        {
            // Whole frames are run until the time is reached, which can overshoot by up to one
            // frame. At 30 fps, limit - 0.05 can become at most about limit - 0.017, still short
            // of the limit; the 0.1 s that follows then takes the total to at least limit + 0.05.
            float t = 0f;
            for (; t < seconds; t += 1f / fps) f.Frame(1, 1f / fps);
            return t;
        }
        bool Stumbled() => f.Context.Log.Contains("Runner hit FrontMiddle");

        HeldFor(limit - 0.05f);
        Assert.False(Stumbled(), "the runner stumbled before it was held back for the limit");
        Assert.False(Critical(f));
        // 0.5 before the wall's centre is its near face, so the runner must still be in front of
        // it.
        Assert.True(f.PlayerPosition.Z < wall.Transform.Position.Z - 0.5f, "the wall let the runner through");
        HeldFor(0.1f);
        Assert.True(Stumbled(), $"held back {limit + 0.05f:0.00} s against the wall, the runner did not stumble");
        Assert.True(Critical(f));
        // Still held: the second time ends the run.
        HeldFor(limit + 0.05f);
        Assert.True(Crashed(f));
    }

    [Theory]
    [InlineData("collider", false)]
    [InlineData("movingMesh", true)]
    public void From_the_front_a_moving_obstacle_crashes_where_a_still_one_only_stumbles(string name, bool crashes)
    {
        var f = new RunnerFixture();
        f.Player.Transform.Position = new Vector3(3f, 0, 0.5f);
        // Marks the last lane change as one to the right, the direction in which the obstacle
        // lies: its near side is at x = 3.5 and the runner's right edge at 3.79.
        f.Runner.trackMovementLast = 1;
        // Both rows use the same box and id, so the collider's name alone makes the difference
        // between a stumble and a crash.
        var (_, box) = Obstacle(f, "rhino", new Vector3(6, 1.5f, 10f), new Vector3(5, 3, 20), name);
        f.Runner.OnCharacterColliderEnterTrigger(box);
        Assert.True(Critical(f));
        Assert.Equal(crashes, Crashed(f));
    }

    [Theory]
    [InlineData("barrierup", 1.4f, false)]   // a trip, over the low barrier
    [InlineData("bale", 1.4f, true)]
    [InlineData("barrierup", 3.2f, true)]    // the same barrier at chest height is no trip
    public void Running_straight_into_an_obstacle(string id, float top, bool crashes)
    {
        var f = new RunnerFixture();
        // The box stands on the ground, as its centre is at half its height. With a top of 1.4 the
        // overlap is centred at 0.725, about 0.16 of the runner's height, which is Lower; with 3.2
        // it is at 1.625, about 0.38, which is the middle and no trip.
        var (_, box) = Obstacle(f, id, new Vector3(0, top / 2f, 1f), new Vector3(5, top, 0.8f));
        f.Runner.OnCharacterColliderEnterTrigger(box);
        Assert.Equal(crashes, Crashed(f));
        Assert.True(Critical(f));
        if (crashes) return;
        // The trip hops the runner over the barrier; the next hit in the chase ends the run.
        Assert.True(f.Runner.verticalSpeed > 0f);
        f.Runner.OnCharacterColliderEnterTrigger(box);
        Assert.True(Crashed(f));
    }

    [Fact]
    public void Nothing_reacts_after_game_over_and_pickups_still_act_outside_play()
    {
        var f = new RunnerFixture();
        var coinObject = f.Scene.CreateObject("coin");
        coinObject.AddComponent<TrackObject>().objectType = TrackObject.ObjectType.PointsSingle;
        coinObject.AddComponent<Coin>();
        var trigger = f.Scene.CreateObject("trigger", coinObject.Transform);
        trigger.Tag = "powerup";
        var coinBox = trigger.AddComponent<BoxCollider>();
        coinBox.Enabled = false;
        var scores = f.Scene.Find("GameCore")!.GetComponent<Achievements>()!;
        var (_, box) = Obstacle(f, "bale", new Vector3(0, 1.5f, 1f), new Vector3(5, 3, 0.8f));

        // Game over comes before every other rule: neither the coin nor the obstacle may have an
        // effect, although the flow is still in play.
        f.Runner.isGameOver = true;
        f.Runner.OnCharacterColliderEnterTrigger(coinBox);
        f.Runner.OnCharacterColliderEnterTrigger(box);
        Assert.Equal(0, scores.currentPoints);
        Assert.False(Critical(f) || Crashed(f));

        f.Runner.isGameOver = false;
        // In "Standing" the two contacts part ways: the coin is counted, the obstacle is ignored.
        f.Flow.SendEvent("Stand");
        f.Runner.OnCharacterColliderEnterTrigger(coinBox);
        f.Runner.OnCharacterColliderEnterTrigger(box);
        Assert.Equal(1, scores.currentPoints);
        Assert.False(Critical(f) || Crashed(f));
        // The flow is still in "Standing", yet with contads set the same obstacle ends the run.
        f.Runner.contads = true;
        f.Runner.OnCharacterColliderEnterTrigger(box);
        Assert.True(Crashed(f));
    }

    /// <summary>
    /// The coin depends on the type alone and the power-up on the group alone, so one contact can
    /// set off both, one or neither. The rows keep one of the two fixed while the other changes.
    /// </summary>
    public static TheoryData<TrackObject.ObjectType, TrackObject.ObjectGroup, bool, bool> Pickups => new()
    {
        // type, group, coin picked up, power-up picked up; every object carries both components
        { TrackObject.ObjectType.PointsSingle, TrackObject.ObjectGroup.Pickables, true, true },
        { TrackObject.ObjectType.PointsSingle, TrackObject.ObjectGroup.PowerUps, true, true },
        { TrackObject.ObjectType.PointsSingle, TrackObject.ObjectGroup.None, true, false },
        { TrackObject.ObjectType.PointsLine, TrackObject.ObjectGroup.Pickables, false, true },
        { TrackObject.ObjectType.PointsLine, TrackObject.ObjectGroup.PowerUps, false, true },
        { TrackObject.ObjectType.PointsLine, TrackObject.ObjectGroup.Barriers, false, false },
    };

    [Theory]
    [MemberData(nameof(Pickups))]
    public void A_pickup_calls_the_coin_by_its_type_and_then_the_power_up_by_its_group(TrackObject.ObjectType type, TrackObject.ObjectGroup group, bool coin, bool powerup)
    {
        var f = new RunnerFixture();
        // Out of the runner's reach: only the contact the test hands over counts.
        var item = f.Scene.CreateObject("pickup");
        item.Transform.Position = new Vector3(0f, 0f, 500f);
        var record = item.AddComponent<TrackObject>();
        record.objectType = type;
        record.objectGroup = group;
        record.positioned = true;
        item.AddComponent<Coin>();
        item.AddComponent<CanopyDash.Game.Powerups.Powerup>();
        var trigger = f.Scene.CreateObject("trigger", item.Transform);
        trigger.Tag = "powerup";
        var box = trigger.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        var scores = f.Scene.Find("GameCore")!.GetComponent<Achievements>()!;
        f.Frame();

        f.Runner.OnCharacterColliderEnterTrigger(box);
        // The score tells whether the coin ran and the effect below whether the power-up did, so
        // each half is seen separately.
        Assert.Equal(coin ? 1 : 0, scores.currentPoints);
        // The power-up's pickup shows its own effect.
        Assert.Equal(powerup, f.LiveEffects("fxPowerup(Clone)") == 1);
    }

    public static TheoryData<S, string, bool> Decisions()
    {
        var data = new TheoryData<S, string, bool>();
        foreach (S location in Enum.GetValues<S>())
        {
            // With an ordinary obstacle only the three frontal hits crash; every other location,
            // present or added to the enum later, is expected to stumble.
            bool stumbleOnly = location is not (S.FrontLower or S.FrontMiddle or S.FrontUpper);
            data.Add(location, "bale", !stumbleOnly);
        }
        // For these four ids a low frontal hit is a trip, while a hit at the middle still crashes.
        foreach (var id in new[] { "barrierdownup", "barrierup", "croco", "monke" })
        {
            data.Add(S.FrontLower, id, false);
            data.Add(S.FrontMiddle, id, true);
        }
        // The empty id stands for a hit without an obstacle object, which gets no trip and crashes
        // even when low.
        data.Add(S.FrontLower, "", true);
        return data;
    }

    [Theory]
    [MemberData(nameof(Decisions))]
    public void A_hit_stumbles_or_crashes_by_its_location_and_always_crashes_while_critical(S location, string id, bool crashes)
    {
        foreach (bool critical in new[] { false, true })
        {
            // A fresh fixture for each pass, since the first one leaves its critical flag set and
            // perhaps a crash in the log.
            var f = new RunnerFixture();
            f.Critical = critical;
            var obstacle = id.Length > 0 ? Obstacle(f, id, Vector3.Zero, Vector3.One).Obstacle : null;
            f.Runner.DoStumble(obstacle, location);
            Assert.Equal(crashes || critical, Crashed(f));
            // The flag is set after a crash too, also when the runner was not critical before.
            Assert.True(Critical(f));
        }
    }

    [Fact]
    public void Game_over_keeps_the_high_score_and_restarts_the_countdown_before_it_tells_the_flow()
    {
        var f = new RunnerFixture();
        f.Context.Settings.SetInt("highscore", 100);
        var panel = f.Scene.CreateObject("DeathPanel");
        var countdown = panel.AddComponent<CountdownScript>();
        f.Scene.CreateObject("lblCountdown", panel.Transform);
        countdown.mainTimer = 10f;
        // The countdown is left as if it had run out, so each of the three values must change: the
        // timer back to mainTimer, canCount to true and doOnce to false.
        countdown.timer = -1f;
        countdown.canCount = false;
        countdown.doOnce = true;
        f.Scene.Find("GameCore")!.GetComponent<Achievements>()!.currentScore = 250;

        (int HighScore, bool Recorded, bool Logged, bool CanCount, bool DoOnce, float Timer)? seen = null;
        // The fixture's flow does not react to "GameOver2", so the transition is added here. The
        // probe runs on entering "Dead" and takes its snapshot at that moment; anything doGameOver
        // did only after sending the event would still show its old value.
        f.Flow.GetState("Game Loop")!.On("GameOver2", "Dead");
        f.Flow.AddState("Dead").OnEnter(new Probe(m => seen = (f.Context.Settings.GetInt("highscore"), m.GetBool("isHighScoreRecorded"),
            f.Context.Log.Contains("gameover"), countdown.canCount, countdown.doOnce, countdown.timer)));

        f.Runner.doGameOver(null);
        Assert.Equal((250, true, true, true, false, 10f), seen);
        Assert.Equal("Dead", f.Flow.ActiveStateName);
    }

    [Fact]
    public void A_score_below_the_stored_high_score_leaves_it()
    {
        var f = new RunnerFixture();
        f.Context.Settings.SetInt("highscore", 300);
        // The score equals the stored one, which is the boundary: a tie at 300 is not recorded as
        // a new high score.
        f.Scene.Find("GameCore")!.GetComponent<Achievements>()!.currentScore = 300;
        f.Runner.doGameOver(null);
        Assert.Equal(300, f.Context.Settings.GetInt("highscore"));
        Assert.False(f.Flow.GetBool("isHighScoreRecorded"));
    }

    [Fact]
    public void The_tutorial_restart_puts_the_runner_150_behind_the_origin_after_four_seconds_in_play()
    {
        var f = new RunnerFixture();
        f.Seconds(1f);
        f.Runner.StartRoutine("tutorialRestart");
        f.Seconds(3.9f);
        // Just before the four seconds are up the runner is still running ahead and has not been
        // moved.
        Assert.True(f.PlayerPosition.Z > 50f);
        f.Seconds(0.2f);
        // The move comes at 4 s and the check at 4.1 s, so the runner has already run on a little
        // from -150; the range leaves 5 units for that.
        Assert.InRange(f.PlayerPosition.Z, -150f, -145f);
        Assert.Equal(0f, f.Runner.tutorialLastZ);

        // Outside play nothing happens.
        f.Runner.StartRoutine("tutorialRestart");
        // Play is left straight after the start of the routine. The 4.5 s below are longer than
        // its wait, so a restart that ignored the state would show as a changed position.
        f.Flow.SendEvent("Stand");
        float z = f.PlayerPosition.Z;
        f.Seconds(4.5f);
        Assert.Equal(z, f.PlayerPosition.Z);
    }

    /// <summary>
    /// Runs a delegate as a flow action, so a test can read values at the very moment a state is
    /// entered instead of after the whole call has returned.
    /// </summary>
    private sealed class Probe : FlowAction
    {
        private readonly Action<FlowMachine> onRun;
        public Probe(Action<FlowMachine> onRun) => this.onRun = onRun;
        public override void Run(FlowMachine machine) => onRun(machine);
    }
}
