/*
 * Runs the track generator on small authored templates and checks what it pools, lays, clears and
 * resets. Most tests place the player, step a frame and read the active pieces and
 * `trackCurrentZ`; the two choice tests call `getRandomTrack` directly instead. The numbers rest
 * on pieces 100 long: the road is kept built 300 ahead of the player, and a piece may go once its
 * far end is more than 50 behind, which happens during a pass that lays new road.
 */
using System.Numerics;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Track;
using Xunit;
using static CanopyDash.Game.Tests.Track.TrackFixture;
using Type = CanopyDash.Game.Track.TrackObject.ObjectType;
using Group = CanopyDash.Game.Track.TrackObject.ObjectGroup;

namespace CanopyDash.Game.Tests.Track;

public class TrackGeneratorTests
{
    /// <summary>
    /// No test sets `rootPos`, so this has to match the generator's own default.
    /// </summary>
    private static readonly Vector3 Parking = new(0, 0, -5000);

    private static void Basic(TrackGenerator g, int regular = 3)
    {
        g.tutorialTrack = Piece("tutorial", 100);
        g.startTracks.Add(Piece("startA", 100));
        g.startTracks.Add(Piece("startB", 100));
        // The window from 0 to 100000 keeps these pieces eligible at the distances the tests use,
        // so running out of free ones is what limits the choice.
        for (int i = 0; i < regular; i++) g.tracks.Add(Piece($"regular{i}", 100, 0, 100000));
        g.fixTrack = Piece("fix", 100);
    }

    [Fact]
    public void Pools_are_built_once_and_parked()
    {
        // Of the four object templates the two barriers give 20 clones each, which makes the 40
        // below.
        var f = new TrackFixture(g =>
        {
            Basic(g);
            g.trackObjects.Add(Obj("barrierA", Type.BarrierUp, Group.Barriers));
            g.trackObjects.Add(Obj("barrierB", Type.BarrierUp, Group.Barriers));
            g.trackObjects.Add(Obj("parwet", Type.StaticParwet));
            var villain = Obj("villain", Type.None, Group.CharacterObstacles);
            villain.AddComponent<CanopyDash.Game.Combat.CharacterObstacle>();
            g.trackObjects.Add(villain);
        }, tutorialDone: false);

        Assert.NotNull(f.Gen.tutorialTrackInstance);
        // The "(Clone)" names show that the pools hold copies and not the templates themselves.
        Assert.Equal(new[] { "startA(Clone)", "startB(Clone)" }, f.Gen.startTrackPool.Select(p => p.Name));
        Assert.Equal(3, f.Gen.trackPool.Count);
        // Two templates of one type each get the full count; no clones for StaticParwet or villains.
        Assert.Equal(40, f.Gen.trackObjectPool.Count);
        foreach (var piece in f.Gen.startTrackPool.Concat(f.Gen.trackPool).Append(f.Gen.tutorialTrackInstance!))
            AssertParked(piece, f.TracksRoot, Parking, T(piece).positioned);
        foreach (var item in f.Gen.trackObjectPool)
        {
            AssertParked(item, f.ObjectsRoot, Parking, O(item).positioned);
            Assert.False(O(item).placeHolder);
        }
    }

    [Fact]
    public void Without_the_tutorial_piece_no_tutorial_instance_is_made()
    {
        // `Basic` still authors a tutorial template, so the missing instance comes from the
        // setting alone. The placed flag starts out true, which lets laying begin with a start
        // piece.
        var f = new TrackFixture(g => Basic(g), tutorialDone: true);
        Assert.Null(f.Gen.tutorialTrackInstance);
        Assert.True(f.Gen.tutorialTrackPlaced);
    }

    [Theory]
    [InlineData(false, new[] { "tutorial", "start", "regular", "regular" })]
    [InlineData(true, new[] { "start", "regular", "regular", "regular" })]
    public void A_run_lays_tutorial_then_one_start_piece_then_regular_pieces(bool tutorialDone, string[] kinds)
    {
        // Four regular pieces cover the second row, which lays three. With too few, a "fix" piece
        // would be laid, and the naming below would count it as "tutorial".
        var f = new TrackFixture(g => Basic(g, 4), tutorialDone);
        f.Step();
        var laid = f.Gen.getActiveTracks().OrderBy(p => p.Transform.Position.Z).ToList();
        Assert.Equal(new[] { 0f, 100f, 200f }, laid.Select(p => p.Transform.Position.Z));
        // At 0 the road is complete at 300; at 1 it must reach 301, so a fourth piece is laid.
        f.PlayerAt(1f);
        f.Step();
        laid = f.Gen.getActiveTracks().OrderBy(p => p.Transform.Position.Z).ToList();
        Assert.Equal(kinds, laid.Select(p => p.Name.StartsWith("start") ? "start" : p.Name.StartsWith("regular") ? "regular" : "tutorial"));
        Assert.All(laid, p => Assert.True(T(p).positioned));
    }

    /// <summary>
    /// Shows the edges of the window: at 100 only B, which starts there, is drawn and A, which ends
    /// there, is not. A distance of -30 lies before both windows and still gives A.
    /// </summary>
    [Theory]
    [InlineData(120f, new[] { "B" })]
    [InlineData(100f, new[] { "B" })]
    [InlineData(99.9f, new[] { "A" })]
    [InlineData(-30f, new[] { "A" })]
    public void Regular_choice_follows_the_window_at_the_runner_distance(float z, string[] expected)
    {
        var f = new TrackFixture(g =>
        {
            g.tracks.Add(Piece("A", 100, 0, 100));
            g.tracks.Add(Piece("B", 100, 100, 500));
            g.fixTrack = Piece("fix", 100);
        });
        // Makes the draw pass over the start pieces, of which this test has none.
        f.Gen.startTrackPlaced = true;
        f.PlayerAt(z);
        var seen = new HashSet<string>();
        // The choice is random, so one draw proves little. A wrong piece with an even chance would
        // stay unseen in 40 draws about once in 2^40.
        for (int i = 0; i < 40; i++)
        {
            var piece = f.Gen.getRandomTrack()!;
            seen.Add(piece.Name.Replace("(Clone)", ""));
            T(piece).positioned = false; // free again for the next draw
        }
        Assert.Equal(expected, seen.OrderBy(s => s));
    }

    /// <summary>
    /// `order` is the order in `g.tracks`, and it decides the result at distance 0. X is drawn when
    /// listed before M but not when listed after it. E has a window from 5000 on, yet counts as a
    /// match through its `everywhere` flag.
    /// </summary>
    [Theory]
    [InlineData(new[] { "M", "X" }, new[] { "M" })]
    [InlineData(new[] { "X", "M" }, new[] { "M", "X" })]
    [InlineData(new[] { "X", "E" }, new[] { "E", "X" })]
    public void A_maximum_piece_stands_in_only_before_the_first_window_match(string[] order, string[] expected)
    {
        var f = new TrackFixture(g =>
        {
            foreach (var name in order)
                g.tracks.Add(name switch
                {
                    "M" => Piece("M", 100, 0, 1000),
                    "E" => Piece("E", 100, 5000, 6000, everywhere: true),
                    _ => Piece("X", 100, 0, 0, maximum: true),
                });
            g.fixTrack = Piece("fix", 100);
        });
        f.Gen.startTrackPlaced = true;
        var seen = new HashSet<string>();
        // Two of the rows expect both names, so there must be enough draws for each to turn up.
        for (int i = 0; i < 60; i++)
        {
            var piece = f.Gen.getRandomTrack()!;
            seen.Add(piece.Name.Replace("(Clone)", ""));
            T(piece).positioned = false;
        }
        Assert.Equal(expected, seen.OrderBy(s => s));
    }

    [Fact]
    public void With_every_regular_piece_on_the_road_a_fresh_fallback_clone_is_laid_and_taken_away_behind()
    {
        // The first step needs three pieces but has one start and one regular piece, so the third
        // place falls to a clone of `fixTrack`.
        var f = new TrackFixture(g =>
        {
            g.startTracks.Add(Piece("start", 100));
            g.tracks.Add(Piece("only", 100, 0, 100000));
            g.fixTrack = Piece("fix", 100, 0, 0, false, false, (Type.PointsSingle, Group.None, 10));
            g.trackObjects.Add(Obj("coin", Type.PointsSingle));
        });
        f.Step();
        var names = f.Gen.getActiveTracks().OrderBy(p => p.Transform.Position.Z).Select(p => p.Name).ToList();
        Assert.Equal(new[] { "start(Clone)", "only(Clone)", "fix(Clone)" }, names);
        var fallback = f.Gen.getActiveTracks().Single(p => p.Name == "fix(Clone)");
        // Being outside the pool, the clone has no parked state to return to and is destroyed
        // below.
        Assert.DoesNotContain(fallback, f.Gen.trackPool);
        Assert.Single(Placed(fallback));

        // Once its far end is 50 behind the runner it goes, and its coin is back in the pool.
        f.PlayerAt(350.5f);
        f.Step();
        Assert.True(fallback.IsDestroyed);
        // The same step lays new road, whose fallback pieces bring coins of their own. So the
        // check is that each coin is either parked or on the road, not that all are free.
        f.AssertObjectsConserved();
    }

    [Fact]
    public void The_track_is_kept_built_ahead_and_cleared_behind_with_a_margin()
    {
        // No `fixTrack` is authored, so the regular pieces must suffice: the road ends at 600,
        // which takes the start piece and five of the six.
        var f = new TrackFixture(g =>
        {
            g.startTracks.Add(Piece("start", 100));
            for (int i = 0; i < 6; i++) g.tracks.Add(Piece($"r{i}", 100, 0, 100000));
        });
        f.Step();
        Assert.Equal(300f, f.Gen.trackCurrentZ);
        var first = f.Gen.startTrackPool[0];
        Assert.Equal(0f, first.Transform.Position.Z);

        f.Step(); // runner still at 0: nothing more
        Assert.Equal(300f, f.Gen.trackCurrentZ);
        Assert.Equal(3, f.Gen.getActiveTracks().Count);

        f.PlayerAt(150f); // lays up to 450; the first piece ends exactly 50 behind and stays
        f.Step();
        Assert.Equal(500f, f.Gen.trackCurrentZ);
        Assert.True(T(first).positioned);

        // A road ending at 500 is enough up to 200, so 200.01 is what sets off another pass. By
        // then the first piece ends 100.01 behind.
        f.PlayerAt(200.01f); // the next laying pass clears it
        f.Step();
        AssertParked(first, f.TracksRoot, Parking, T(first).positioned);
        Assert.Equal(6, f.Gen.trackPool.Count); // pools never grow
    }

    [Fact]
    public void Reset_parks_every_piece_and_returns_every_object()
    {
        var f = new TrackFixture(g =>
        {
            Basic(g, 4);
            // The placeholders are added to the templates inside the callback, before the pools
            // clone them, so each clone carries one.
            foreach (var t in g.tracks.Append(g.tutorialTrack!).Concat(g.startTracks))
            {
                var ph = GameObject.CreateTemplate("coinPh", t.Transform.Find("trackObjects"));
                var r = ph.AddComponent<TrackObject>();
                r.placeHolder = true;
                r.objectType = Type.PointsSingle;
            }
            g.trackObjects.Add(Obj("coin", Type.PointsSingle));
        }, tutorialDone: false);
        f.Step();
        f.PlayerAt(1f);
        f.Step();
        // Makes sure coins are in use before the reset; otherwise the parking check at the end
        // would pass on a pool never touched.
        Assert.Contains(f.Gen.trackObjectPool, o => O(o).positioned);

        f.Gen.Reset();
        Assert.Empty(f.Gen.getActiveTracks());
        Assert.Equal(0f, f.Gen.trackCurrentZ);
        Assert.False(f.Gen.startTrackPlaced);
        Assert.False(f.Gen.tutorialTrackPlaced);
        foreach (var item in f.Gen.trackObjectPool) AssertParked(item, f.ObjectsRoot, Parking, O(item).positioned);
    }

    [Fact]
    public void Test_mode_lays_fresh_fix_and_test_clones_in_turn()
    {
        var f = new TrackFixture(g =>
        {
            g.startTracks.Add(Piece("start", 100));
            g.fixTrack = Piece("fix", 100);
            g.testTrack = Piece("test", 100);
            g.testMode = true;
        });
        f.Step();
        // The start piece is authored but not laid in this mode.
        Assert.Equal(new[] { "fix(Clone)", "test(Clone)", "fix(Clone)" },
            f.Gen.getActiveTracks().OrderBy(p => p.Transform.Position.Z).Select(p => p.Name));
        // No regular templates are authored, so the three entries are the clones just laid. Unlike
        // the fallback clones of a normal run, these do join the pool.
        Assert.Equal(3, f.Gen.trackPool.Count);
    }

    private static GameObject Bonus(string id)
    {
        var bonus = Piece("bonusTemplate", 100, 0, 0, false, false, (Type.PointsSingle, Group.None, 5));
        // `injectTrack` finds the template by this ID, not by its name.
        T(bonus).ID = id;
        T(bonus).injectedTrack = true;
        return bonus;
    }

    [Fact]
    public void An_injected_piece_is_laid_filled_and_parked_once_behind_for_the_next_injection()
    {
        var f = new TrackFixture(g =>
        {
            g.startTracks.Add(Piece("start", 100));
            for (int i = 0; i < 6; i++) g.tracks.Add(Piece($"r{i}", 100, 0, 100000));
            g.trackInjections!.Add(Bonus("bonus1"));
            g.trackObjects.Add(Obj("coin", Type.PointsSingle));
        });
        f.Step();
        float before = f.Gen.trackCurrentZ;
        // The pieces are in place without a further step. The third call names an unknown ID and
        // adds nothing, hence the count of 2, and the road's own end does not move.
        f.Gen.StartRoutine(f.Gen.injectTrack("bonus1", new Vector3(0, 0, 50)));
        f.Gen.StartRoutine(f.Gen.injectTrack("bonus1", new Vector3(0, 0, 60)));
        f.Gen.StartRoutine(f.Gen.injectTrack("nothing", new Vector3(0, 0, 70)));
        Assert.Equal(2, f.Gen.injectedTrackPool.Count);
        Assert.Equal(before, f.Gen.trackCurrentZ);
        // Copied, because the generator empties its list later while the test still needs these
        // pieces.
        var injected = f.Gen.injectedTrackPool.ToList();
        Assert.Equal(new[] { 50f, 60f }, injected.Select(p => p.Transform.Position.Z));
        Assert.All(injected, p => Assert.Single(Placed(p)));

        // Both fall behind in the same pass: both parked, both gone from the list, coins returned.
        f.PlayerAt(210.5f);
        // At 210.5 the pieces end at 150 and 160, which is 60.5 and 50.5 behind, both past the
        // margin of 50.
        f.Step();
        Assert.Empty(f.Gen.injectedTrackPool);
        Assert.All(injected, p => Assert.False(p.IsDestroyed || p.ActiveSelf || T(p).positioned));
        f.AssertObjectsConserved();

        // The next injection takes a parked piece back, filled anew, instead of cloning the template.
        f.Gen.StartRoutine(f.Gen.injectTrack("bonus1", new Vector3(0, 0, 400)));
        var again = f.Gen.injectedTrackPool.Single();
        Assert.Contains(again, injected);
        Assert.True(again.ActiveSelf && T(again).positioned);
        Assert.Equal(400f, again.Transform.Position.Z);
        Assert.Single(Placed(again));
    }

    [Fact]
    public void A_reset_takes_away_injected_pieces_of_the_previous_run()
    {
        var f = new TrackFixture(g =>
        {
            g.startTracks.Add(Piece("start", 100));
            g.trackInjections!.Add(Bonus("bonus1"));
            g.trackObjects.Add(Obj("coin", Type.PointsSingle));
        });
        // At 2000 the piece is far ahead of the player and no frame is stepped, so nothing but the
        // reset can take it away.
        f.Gen.StartRoutine(f.Gen.injectTrack("bonus1", new Vector3(0, 0, 2000)));
        var injected = f.Gen.injectedTrackPool.Single();
        f.Gen.Reset();
        Assert.Empty(f.Gen.injectedTrackPool);
        Assert.False(injected.ActiveSelf || T(injected).positioned);
        Assert.All(f.Gen.trackObjectPool, o => Assert.False(O(o).positioned));
    }
}
