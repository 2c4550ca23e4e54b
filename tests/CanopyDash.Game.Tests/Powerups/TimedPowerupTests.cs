/*
 * Plays the vacuum, the bomb and the coin magnet in the real game scene, calling the pickup
 * methods directly while the runner is held in place. A pickup marks its kind active, shows the
 * panel with its icon and bar, and starts a routine on game time; the vacuum also switches on the
 * collider that draws coins. The tests step the clock to just before and just after a moment and
 * compare the state on both sides. They then interrupt the routines with a pause, a death or a
 * return home, after which no kind may stay active and no coin may stay half collected.
 */
using CanopyDash.Game.Powerups;
using CanopyDash.Game.Track;
using Xunit;
using Kind = CanopyDash.Game.Powerups.PowerupController.powerUpTypes;

namespace CanopyDash.Game.Tests.Powerups;

public class TimedPowerupTests
{
    /// <summary>
    /// Looks the bone up anew on each call and fails if the path is broken, so it cannot be used
    /// once a test has renamed the bone.
    /// </summary>
    private static Engine.Scenes.GameObject Bone(PowerupRun run) => run.Scene.Find("player")!.Transform.Find(PowerupController.AttachBonePath)!.GameObject;

    [Fact]
    public void The_vacuum_runs_ten_seconds_on_the_runner_and_a_second_one_restarts_it()
    {
        var run = new PowerupRun();
        var p = run.P;
        p.doVacuumCollected();
        var vacuum = p.getPowerUp(Kind.Vacuum)!;
        Assert.True(vacuum.active);
        Assert.True(p.PowerupVacuumCollider!.ActiveSelf);
        Assert.True(p.vacuumIcon!.ActiveSelf);
        Assert.False(p.bombIcon!.ActiveSelf);
        Assert.NotNull(p.powerupVacuum!.Transform.Find("magnetPos"));
        run.Seconds(0.5f);
        Assert.True(run.PanelIn);

        run.Seconds(5f);
        // The bar runs down from full: 5.5 s of 10 s have passed, which leaves about 0.45.
        Assert.InRange(p.prgBar!.Value, 0.4f, 0.5f);
        p.doVacuumCollected();
        // The second pickup must reuse the vacuum on the bone and not hang another one beside it.
        Assert.Single(Bone(run).Transform.Children, c => c.GameObject.Name == "vacuum");
        // This is 15.2 s after the first pickup but 9.7 s after the second, so the vacuum is still
        // active only if its time was restarted.
        run.Seconds(9.7f);
        Assert.True(vacuum.active);
        run.Seconds(0.5f);
        Assert.False(vacuum.active);
        Assert.False(p.PowerupVacuumCollider.ActiveSelf);
        Assert.False(p.powerupVacuum.ActiveSelf);
        Assert.False(run.PanelIn);
        Assert.Null(p.vacuumPowerupCoroutine);
    }

    [Fact]
    public void A_pause_switches_the_magnet_off_and_going_home_from_it_leaves_it_off()
    {
        var run = new PowerupRun();
        var p = run.P;
        p.doVacuumCollected();
        run.Seconds(1f);
        run.Send("PauseGame");
        run.Seconds(0.5f);
        // The pause switches off the collider and the panel, not the power-up itself, which is how
        // the magnet can come back after the countdown.
        Assert.False(p.PowerupVacuumCollider!.ActiveSelf);
        Assert.False(run.PanelIn);
        run.Send("ResumeGame");
        for (int i = 0; i < 600 && run.State != "Game Loop"; i++) run.F.Frame();
        Assert.True(p.PowerupVacuumCollider.ActiveSelf);
        Assert.True(p.getPowerUp(Kind.Vacuum)!.active);

        run.Seconds(1f);
        run.Send("PauseGame");
        // Home is reached from within the pause, where the magnet is already off. Leaving the
        // pause this way must not switch it on again as resuming does.
        run.Seconds(0.2f);
        run.Send("GoHome");
        run.Seconds(1f);
        Assert.Equal("Opening Scene", run.State);
        Assert.False(p.PowerupVacuumCollider.ActiveSelf);
        Assert.False(p.isAnyPowerupActive());
    }

    [Fact]
    public void Without_the_attach_bone_the_vacuum_never_blocks_the_road()
    {
        var run = new PowerupRun();
        var p = run.P;
        // The controller finds the bone by its path, so a new name makes the lookup fail. A vacuum
        // left active without a routine to end it would refuse every later candidate.
        Bone(run).Name = "renamed";
        p.doVacuumCollected();
        Assert.False(p.isAnyPowerupActive());
        Assert.Null(p.vacuumPowerupCoroutine);
    }

    [Fact]
    public void The_bomb_ticks_ten_seconds_explodes_clears_the_road_lays_the_bonus_and_speaks()
    {
        var run = new PowerupRun();
        var p = run.P;
        run.Seconds(1f);
        // There must be something other than coins on the road beforehand, or the check that the
        // explosion clears it would prove nothing.
        Assert.NotEmpty(run.Placed(r => r.objectType != TrackObject.ObjectType.PointsSingle));
        p.doBombCollected();
        var bomb = p.getPowerUp(Kind.Bomb)!;
        Assert.True(p.bombIcon!.ActiveSelf);
        Assert.False(p.vacuumIcon!.ActiveSelf);

        run.Seconds(9.8f);
        Assert.True(bomb.active);
        Assert.False(p.isPowerUpCanSpawn(Kind.Letter));
        run.Seconds(0.4f);
        Assert.False(bomb.active);
        Assert.False(run.PanelIn);
        // At 10.2 s the bomb has gone off but the bonus piece is not laid yet; it follows within
        // the next second.
        Assert.Empty(run.Gen.injectedTrackPool);

        run.Seconds(1f);
        var bonus = Assert.Single(run.Gen.injectedTrackPool);
        Assert.Equal(PowerupController.BonusTrackID, bonus.GetComponent<CanopyDash.Game.Track.Track>()!.ID);
        float playerZ = run.Scene.Find("player")!.Transform.Position.Z;
        Assert.InRange(bonus.Transform.Position.Z - playerZ, 20f, 55f);
        foreach (var piece in run.Gen.getActiveTracks().Where(t => t != bonus))
        {
            var objects = piece.Transform.Find("trackObjects");
            if (objects == null) continue;
            // Cleared pieces keep their placeholders, so it is the kind of the children that
            // counts and not their number.
            Assert.All(objects.Children, c => Assert.True(c.GameObject.GetComponent<TrackObject>()!.placeHolder));
        }
        Assert.Contains(bonus.Transform.Find("trackObjects")!.Children, c => !c.GameObject.GetComponent<TrackObject>()!.placeHolder);

        Assert.False(run.MessageIn);
        run.Seconds(2.1f);
        Assert.True(run.MessageIn);
        Assert.Equal(PowerupController.BombMessage, p.lblMessage!.Text);
        // The routine outlives the active flag: the bomb is over at 10 s, but the routine goes on
        // to lay the bonus and show the message, and clears its own handle at the end.
        Assert.NotNull(p.bombPowerupCoroutine);
        run.Seconds(2.1f);
        Assert.Null(p.bombPowerupCoroutine);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pause_holds_the_bomb_and_the_panel_comes_back_only_while_it_ticks(bool beforeExplosion)
    {
        var run = new PowerupRun();
        var p = run.P;
        p.doBombCollected();
        var bomb = p.getPowerUp(Kind.Bomb)!;
        // Game time stands still in the pause only: the resume countdown is game time the bomb runs on.
        float start = run.F.Context.Time.Time;
        // 4 s is in the middle of the ticking. At 10.5 s the bomb has exploded while its routine
        // still runs, so a running routine alone must not bring the panel back.
        run.Seconds(beforeExplosion ? 4f : 10.5f);
        run.Send("PauseGame");
        run.Seconds(0.2f);
        Assert.False(run.PanelIn);
        run.Seconds(5f); // game time stands still
        Assert.Equal(beforeExplosion, bomb.active);
        run.Send("ResumeGame");
        for (int i = 0; i < 600 && run.State != "Game Loop"; i++) run.F.Frame();
        run.Seconds(0.5f);
        Assert.Equal(beforeExplosion, run.PanelIn);
        Assert.Equal(beforeExplosion, bomb.active);
        if (!beforeExplosion) return;
        // Waits until 0.3 s before the explosion, whatever the countdown has used up. If 8 s of a
        // 10 s bomb have gone, this waits 1.7 s; the 0.6 s further on then crosses the end.
        run.Seconds(bomb.duration - 0.3f - (run.F.Context.Time.Time - start));
        Assert.True(bomb.active);
        run.Seconds(0.6f);
        Assert.False(bomb.active);
        Assert.False(run.PanelIn);
    }

    [Fact]
    public void Death_before_the_explosion_defuses_the_bomb()
    {
        var run = new PowerupRun();
        var p = run.P;
        run.Seconds(1f);
        p.doBombCollected();
        run.Seconds(4f);
        run.Send("GameOver2");
        run.Seconds(0.3f);
        Assert.False(p.isAnyPowerupActive());
        Assert.Null(p.bombPowerupCoroutine);
        // Reaches 12.3 s after the pickup, past both the explosion and the laying of the bonus, so
        // a bomb still ticking would have cleared the road by now.
        run.Seconds(8f);
        Assert.Empty(run.Gen.injectedTrackPool);
        Assert.NotEmpty(run.Placed(r => r.objectType != TrackObject.ObjectType.PointsSingle));
    }
}

/// <summary>
/// A coin caught by the magnet has its trigger disabled while it flies, which is how these tests
/// recognise one in flight. Whatever ends the flight has to enable the trigger again, because the
/// coin returns to a pool and is laid once more.
/// </summary>
public class CoinMagnetTests
{
    [Theory]
    [InlineData(0f, true)]
    [InlineData(80f, false)] // above the height 70 while the runner is below it
    public void The_magnet_pulls_coins_of_the_runners_level_into_the_vacuum_and_collects_them(float height, bool pulled)
    {
        var run = new PowerupRun();
        var p = run.P;
        var coin = run.Gen.getRandomTrackObjectByType(TrackObject.ObjectType.PointsSingle)!;
        var player = run.Scene.Find("player")!.Transform.Position;
        coin.Transform.Position = player + new System.Numerics.Vector3(0f, height, 12f);
        int points = run.Scores.currentPoints;
        p.doVacuumCollected();
        // Long enough for the magnet to catch the coin. The full second below gives it time to
        // arrive.
        run.Seconds(0.05f);
        var trigger = coin.Transform.Find("trigger")!.GameObject.GetComponent<Engine.Physics.Collider>()!;
        Assert.Equal(pulled, !trigger.Enabled);
        run.Seconds(1f);
        // Coins of the start piece nearby fly in as well.
        if (pulled) Assert.True(run.Scores.currentPoints > points);
        // A collected coin is parked far behind the road, so its Z tells a collected coin from one
        // left hanging.
        Assert.Equal(pulled, coin.Transform.Position.Z < -1000f);
    }

    [Fact]
    public void Coins_caught_in_flight_by_a_reset_go_back_to_the_pool_whole()
    {
        var run = new PowerupRun();
        var p = run.P;
        var player = run.Scene.Find("player")!.Transform.Position;
        // Coins laid on the piece under the runner, within the magnet's reach.
        run.Seconds(0.2f);
        var piece = run.Gen.tracksRoot!.Transform.Children.First(t => t.GameObject.ActiveInHierarchy && t.Find("trackObjects") != null);
        var near = new List<Engine.Scenes.GameObject>();
        for (int i = 0; i < 4; i++)
        {
            var coin = run.Gen.getRandomTrackObjectByType(TrackObject.ObjectType.PointsSingle)!;
            // The coin belongs to the piece, as laid coins do, so that it is taken back with it.
            // The position is set after the parent and is therefore the final one in the world.
            coin.Transform.SetParent(piece.Find("trackObjects"));
            coin.Transform.Position = player + new System.Numerics.Vector3(0f, 0f, 10f + i);
            near.Add(coin);
        }
        p.doVacuumCollected();
        run.F.Frame(2);
        // At least one coin must be in flight at this point, or the reset would have nothing to
        // repair.
        Assert.Contains(near, c => !Trigger(c).Enabled);

        // Paused mid-flight, then home: the run is reset.
        run.Send("PauseGame");
        run.F.Frame(2);
        run.Send("GoHome");
        run.Seconds(1f);
        Assert.Equal("Opening Scene", run.State);
        // Looks at all single coins in the pool, since the magnet may have caught coins of the
        // piece as well as the four placed here.
        var coins = run.Gen.trackObjectPool.Where(o => o.GetComponent<TrackObject>()!.objectType == TrackObject.ObjectType.PointsSingle).ToList();
        Assert.All(coins, c => Assert.True(Trigger(c).Enabled, $"{c.Path} is parked without its trigger."));

        // In the next run those coins are laid and picked up like any other.
        run.Send("Play");
        // The runner was held for the first run only, so the new run has to hold it again.
        run.HoldRunner();
        run.Seconds(0.5f);
        Assert.All(run.Placed(r => r.objectType == TrackObject.ObjectType.PointsSingle), c => Assert.True(Trigger(c).Enabled));
    }

    private static Engine.Physics.Collider Trigger(Engine.Scenes.GameObject coin) =>
        coin.Transform.Find("trigger")!.GameObject.GetComponent<Engine.Physics.Collider>()!;
}
