/*
 * Checks how the generator fills a track piece's placeholders with pooled objects and takes them
 * back. Fixture gives the generator a start piece, a fix track and the object templates a test
 * asks for. Lay then clones a piece template and runs populateTrack on the clone, and Placed shows
 * what landed there. Disposing a piece between rounds hands its objects back, so later layings
 * draw on the same stock.
 */
using System.Numerics;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Track;
using Xunit;
using static CanopyDash.Game.Tests.Track.TrackFixture;
using Type = CanopyDash.Game.Track.TrackObject.ObjectType;
using Group = CanopyDash.Game.Track.TrackObject.ObjectGroup;

namespace CanopyDash.Game.Tests.Track;

public class TrackPopulationTests
{
    private static TrackFixture Fixture(Action<TrackGenerator> objects) => new(g =>
    {
        g.startTracks.Add(Piece("start", 100));
        g.fixTrack = Piece("fix", 100);
        objects(g);
    });

    /// <summary>Lays a piece template by hand as the generator does and returns the clone.</summary>
    private static GameObject Lay(TrackFixture f, GameObject template, float z = 0f)
    {
        var piece = f.Scene.Instantiate(template, Vector3.Zero, Quaternion.Identity, f.TracksRoot.Transform);
        f.Gen.StartRoutine(f.Gen.populateTrack(piece));
        // The piece moves after it has been filled and its objects move with it: a placeholder at
        // 10 on a piece put at z 500 ends with its object at 510. The filling must be complete
        // when StartRoutine returns, because no step runs before the tests look at the piece.
        piece.Transform.Position = new Vector3(0, 0, z);
        return piece;
    }

    [Fact]
    public void Regular_placeholders_get_distinct_objects_at_their_spots_and_missing_types_stay_empty()
    {
        var f = Fixture(g =>
        {
            g.trackObjects.Add(Obj("coin", Type.PointsSingle));
            g.trackObjects.Add(Obj("parwet", Type.StaticParwet));
        });
        // The third placeholder asks for a type whose template is registered above, yet it stays
        // empty, so a registered template alone does not guarantee an object.
        var piece = Lay(f, Piece("p", 100, 0, 0, false, false,
            (Type.PointsSingle, Group.None, 10), (Type.PointsSingle, Group.None, 20), (Type.StaticParwet, Group.None, 30)), z: 500);

        var placed = Placed(piece);
        // Both coin placeholders ask for the same type; Distinct fails the test if one pooled coin
        // were handed to both.
        Assert.Equal(2, placed.Distinct().Count());
        Assert.Equal(new[] { 510f, 520f }, placed.Select(o => o.Transform.Position.Z).OrderBy(z => z));
        Assert.All(placed, o => Assert.True(O(o).positioned && o.ActiveSelf));
        // The placeholder name follows the message without a space. Names count from zero, so ph2
        // is the third placeholder.
        Assert.True(f.Context.Log.Contains("Regular Item not foundph2"));
    }

    [Theory]
    [InlineData(Type.PowerupVacuum)]
    [InlineData(Type.PickableLetter)]
    [InlineData(Type.PowerupBomb)]
    public void Refused_pickups_go_straight_back_to_the_pool(Type type)
    {
        // While a timed power-up runs the pacing refuses every pickup; a vacuum never comes this way.
        var group = type == Type.PickableLetter ? Group.Pickables : Group.PowerUps;
        var f = Fixture(g => g.trackObjects.Add(Obj("pickup", type, group)));
        // The flag must be set before the piece is laid, since the pickup is refused while the
        // placeholders are being filled.
        f.Scene.Find("GameCore")!.GetComponent<CanopyDash.Game.Powerups.PowerupController>()!
            .getPowerUp(CanopyDash.Game.Powerups.PowerupController.powerUpTypes.Vacuum)!.active = true;
        var piece = Lay(f, Piece("p", 100, 0, 0, false, false, (Type.None, group, 10)));
        Assert.Empty(Placed(piece));
        // An empty piece would also fit an object that got lost. The conservation check tells a
        // returned pickup from a missing one.
        f.AssertObjectsConserved();
    }

    [Fact]
    public void Shuffled_placeholders_draw_from_their_group_or_exactly_with_shuffle_disabled()
    {
        var f = Fixture(g =>
        {
            g.trackObjects.Add(Obj("up", Type.BarrierUp, Group.Barriers));
            g.trackObjects.Add(Obj("down", Type.BarrierDown, Group.Barriers));
            var villain = Obj("villain", Type.None, Group.CharacterObstacles);
            villain.AddComponent<CanopyDash.Game.Combat.CharacterObstacle>();
            g.trackObjects.Add(villain);
        });
        var template = Piece("p", 100, 0, 0, false, false, (Type.BarrierUp, Group.Barriers, 10), (Type.None, Group.CharacterObstacles, 20));
        // Set on the template so that the clones carry it. ph0 must then yield its exact type,
        // although its group also holds BarrierDown.
        template.Transform.Find("trackObjects/ph0")!.GameObject.GetComponent<TrackObject>()!.disableShuffle = true;
        // Ten rounds, because one random draw from two kinds could give BarrierUp by luck. Single
        // also proves that ph1 stayed empty.
        for (int i = 0; i < 10; i++)
        {
            var piece = Lay(f, template);
            Assert.Equal(Type.BarrierUp, O(Placed(piece).Single()).objectType);
            // Passing true takes up the piece along with its objects. Without this, every round
            // would keep more objects out of the pool.
            f.Gen.disposeTrackAndTrackObjects(T(piece), true);
        }
        var mixed = Piece("q", 100, 0, 0, false, false, (Type.None, Group.Barriers, 10), (Type.None, Group.Barriers, 20), (Type.None, Group.Barriers, 30));
        var kinds = new HashSet<Type>();
        for (int i = 0; i < 10; i++)
        {
            var piece = Lay(f, mixed);
            foreach (var o in Placed(piece)) kinds.Add(O(o).objectType);
            f.Gen.disposeTrackAndTrackObjects(T(piece), true);
        }
        // Two barrier kinds are registered, so a count of 2 over thirty draws means that both
        // turned up.
        Assert.Equal(2, kinds.Count);
        // Villain templates get no clones, so their placeholders stay empty.
        Assert.True(f.Context.Log.Contains("Shuffled Item not foundph1"));
    }

    [Fact]
    public void Placeholder_settings_are_copied_and_a_moving_line_holds_one_coin_line_kept_for_its_next_laying()
    {
        var f = Fixture(g =>
        {
            var line = Obj("line", Type.PointsLine);
            line.AddComponent<CoinLine>();
            g.trackObjects.Add(line);
            var moving = Obj("movingLine", Type.PointsMovingLine);
            moving.AddComponent<MovingCoin>();
            GameObject.CreateTemplate("movingMesh", moving.Transform);
            g.trackObjects.Add(moving);
            var animal = Obj("zebra", Type.MovingZebra, Group.MovingObstaclesSingle);
            // Locked, so that the copied factor survives being laid.
            animal.AddComponent<MovingObstacle>().lockSpeed = true;
            g.trackObjects.Add(animal);
        });
        var template = Piece("p", 100, 0, 0, false, false,
            (Type.PointsLine, Group.None, 10), (Type.PointsMovingLine, Group.None, 20), (Type.None, Group.MovingObstaclesSingle, 30));
        // The settings go on the template's placeholders, not on the object templates, so the
        // values found on placed objects must have been copied during laying.
        var phs = template.Transform.Find("trackObjects")!;
        var lineSettings = phs.GetChild(0).GameObject.AddComponent<CoinLine>();
        lineSettings.length = 42f;
        lineSettings.coinSpacing = 7f;
        lineSettings.coinLineRefraction = CoinLine.CoinLineRefraction.RightCurved;
        phs.GetChild(1).GameObject.AddComponent<MovingCoin>().speed = 1.7f;
        // This placeholder carries two settings components. The speed is expected on the placed
        // object itself, the length on a CoinLine under its movingMesh child.
        phs.GetChild(1).GameObject.AddComponent<CoinLine>().length = 30f;
        phs.GetChild(2).GameObject.AddComponent<MovingObstacle>().speed = 1.3f;

        // The second round repeats the laying after a disposal, when pooled objects may already
        // carry a coin line from the first.
        for (int round = 0; round < 2; round++)
        {
            var piece = Lay(f, template);
            // ToDictionary throws on a repeated key, so two placed objects of one type would fail
            // here.
            var placed = Placed(piece).ToDictionary(o => O(o).objectType);
            var line = placed[Type.PointsLine].GetComponent<CoinLine>()!;
            Assert.Equal((42f, 7f, CoinLine.CoinLineRefraction.RightCurved), (line.length, line.coinSpacing, line.coinLineRefraction));
            var moving = placed[Type.PointsMovingLine];
            Assert.Equal(1.7f, moving.GetComponent<MovingCoin>()!.speed);
            var mesh = moving.Transform.Find("movingMesh")!.GameObject;
            // Single fails if a repeated laying adds another CoinLine instead of using the one
            // already on the mesh.
            var movingLine = Assert.Single(mesh.GetComponents<CoinLine>());
            Assert.True(movingLine.Enabled);
            Assert.Equal(30f, movingLine.length);
            Assert.Equal(1.3f, placed[Type.MovingZebra].GetComponent<MovingObstacle>()!.speed);

            f.Gen.disposeTrackAndTrackObjects(T(piece), true);
            f.Step();
            // Disposal switches the line off but leaves the component on the mesh; the next laying
            // must enable it again.
            Assert.False(movingLine.Enabled);
            f.AssertObjectsConserved();
        }
    }

    [Fact]
    public void Disposing_without_geometry_empties_a_laid_piece_and_preview_children_are_dropped_from_pooled_pieces()
    {
        // Built without the Fixture helper, because this start piece needs a placeholder of its
        // own with a preview child under it.
        var f = new TrackFixture(g =>
        {
            var start = Piece("start", 100, 0, 0, false, false, (Type.PointsSingle, Group.None, 10));
            GameObject.CreateTemplate("preview", start.Transform.Find("trackObjects/ph0"));
            g.startTracks.Add(start);
            g.trackObjects.Add(Obj("coin", Type.PointsSingle));
            g.fixTrack = Piece("fix", 100);
        });
        var pooled = f.Gen.startTrackPool[0];
        f.Step();
        Assert.Equal(0, pooled.Transform.Find("trackObjects/ph0")!.ChildCount);
        Assert.Single(Placed(pooled));

        // With false the objects leave but the piece stays on the road: it is still active and
        // positioned, with nothing placed on it.
        f.Gen.disposeTrackAndTrackObjects(T(pooled), false);
        Assert.Contains(pooled, f.Gen.getActiveTracks());
        Assert.True(T(pooled).positioned);
        Assert.Empty(Placed(pooled));
        f.AssertObjectsConserved();
    }
}
