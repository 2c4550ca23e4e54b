/*
 * Checks the track content that TrackContent.Author puts into a TrackGenerator: the pieces, the
 * object templates and the rules other game code relies on. Tests that need the content get it
 * from Authored, which builds a fresh generator per call, and walk it with AllPieces and
 * Placeholders. Most tests read the templates without running a scene; the coin test instead loads
 * one and steps frames to measure turning and allocation. The last two theories hand pieces to
 * Passability.Check, first the authored ones by name and then small rows built by hand, whose
 * known answers show that the check itself can tell open from blocked.
 */
using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Combat;
using CanopyDash.Game.Scenes.Track;
using CanopyDash.Game.Track;
using Xunit;
using Type = CanopyDash.Game.Track.TrackObject.ObjectType;
using Group = CanopyDash.Game.Track.TrackObject.ObjectGroup;
using TrackRecord = CanopyDash.Game.Track.Track;

namespace CanopyDash.Game.Tests.Track;

/// <summary>The authored pieces and object templates, checked against what the generator and the runner's contact rules expect.</summary>
public class AuthoredTrackTests
{
    /// <summary>
    /// Builds a new generator on each call, so a test that changes a template can't disturb
    /// another. Author fills the lists and the single special pieces that the tests then read.
    /// </summary>
    private static TrackGenerator Authored()
    {
        var g = new TrackGenerator();
        TrackContent.Author(g);
        return g;
    }

    /// <summary>
    /// Joins the start pieces, the ordinary tracks, the injections and the three special pieces
    /// into one sequence. A new kind of piece must be appended here, or the ground, template and
    /// passability tests will pass without looking at it.
    /// </summary>
    private static IEnumerable<GameObject> AllPieces(TrackGenerator g) =>
        g.startTracks.Concat(g.tracks).Concat(g.trackInjections!).Append(g.tutorialTrack!).Append(g.fixTrack!).Append(g.testTrack!);

    /// <summary>
    /// Takes the direct children of "trackObjects" only. A child without a TrackObject would come
    /// through as null and break the caller, so each child there has to carry one.
    /// </summary>
    private static IEnumerable<TrackObject> Placeholders(GameObject piece) =>
        piece.Transform.Find("trackObjects")!.Children.Select(c => c.GameObject.GetComponent<TrackObject>()!);

    [Fact]
    public void Pieces_have_their_records_a_ground_and_placeholders()
    {
        var g = Authored();
        Assert.True(g.tracks.Count >= 15);
        Assert.Equal(2, g.startTracks.Count);
        Assert.Contains(g.tracks, t => t.GetComponent<TrackRecord>()!.CanSpawnAtEveryWhere);
        Assert.Contains(g.tracks, t => t.GetComponent<TrackRecord>()!.CanSpawnAtMaximum);
        foreach (var piece in AllPieces(g))
        {
            var record = piece.GetComponent<TrackRecord>()!;
            // The wide range covers the start and special pieces too; the ordinary tracks are held
            // to the narrower 100 to 200 further down.
            Assert.InRange(record.zSize, 100f, 300f);
            var ground = piece.Transform.Find("ground")!.GameObject;
            Assert.Equal("ground", ground.Tag);
            var box = ground.GetComponent<BoxCollider>()!;
            // The ground box has to be as long as the record says, to three decimals. A shorter
            // box would leave a gap before the next piece, a longer one would overlap it.
            Assert.Equal(record.zSize, box.Size.Z, 3);
            Assert.All(Placeholders(piece), p => Assert.True(p.placeHolder));
        }
        foreach (var piece in g.tracks) Assert.InRange(piece.GetComponent<TrackRecord>()!.zSize, 100f, 200f);
        var bonus = Assert.Single(g.trackInjections!);
        Assert.Equal(("bonus1", true), (bonus.GetComponent<TrackRecord>()!.ID, bonus.GetComponent<TrackRecord>()!.injectedTrack));
    }

    [Fact]
    public void Far_slices_of_a_piece_are_coarser_and_nothing_is_kept_wholly_under_the_covered_ground()
    {
        foreach (var piece in Authored().tracks)
        {
            var slices = piece.GetComponents<MeshRenderer>();
            // At least three slices must pass 500 triangles, the mark this test uses for a slice
            // with decor. Without this, the stricter far-level rule below could hold simply
            // because no slice was ever put to it.
            Assert.True(slices.Count(r => r.Mesh!.TriangleCount > 500) >= 3, piece.Name);
            foreach (var slice in slices)
            {
                // The near mesh comes first and the levels follow in their listed order; a level
                // without a mesh is dropped, as it has no triangles to compare.
                var levels = new[] { slice.Mesh }.Concat(slice.Lods?.Select(l => l.Mesh) ?? []).Where(m => m != null).Select(m => m!).ToList();
                // Each level draws less than the one before; on a slice with decor, the far one well under half of the near one.
                Assert.True(levels.Zip(levels.Skip(1)).All(p => p.Second.TriangleCount < p.First.TriangleCount), piece.Name);
                if (levels[0].TriangleCount > 500)
                {
                    Assert.Contains(slice.Lods!, l => l.Distance == TrackKit.FarDistance);
                    // With 1000 triangles near, the last level may have at most 499.
                    Assert.True(levels[^1].TriangleCount * 2 < levels[0].TriangleCount, piece.Name);
                }
                // Indices are read three at a time as triangles, in the coarse levels as well as
                // the near one, since a hidden triangle costs drawing time in whichever level
                // holds it.
                foreach (var mesh in levels)
                    for (int t = 0; t < mesh.Indices.Length; t += 3)
                        Assert.False(TrackDecor.UnderGround(mesh.Positions[mesh.Indices[t]], mesh.Positions[mesh.Indices[t + 1]], mesh.Positions[mesh.Indices[t + 2]]), piece.Name);
            }
        }
    }

    [Fact]
    public void Difficulty_rises_with_distance_through_the_windows()
    {
        var g = Authored();
        // Pieces with either special flag are left out, so the count rests on the distance windows
        // alone. The loop samples z = 0, 50, up to 7950, and a window is half open: a piece ending
        // at 500 no longer counts at 500.
        var windowed = g.tracks.Select(t => t.GetComponent<TrackRecord>()!).Where(t => !t.CanSpawnAtEveryWhere && !t.CanSpawnAtMaximum).ToList();
        // Every distance up to the hardest window's end has a choice of at least four free pieces.
        for (float z = 0; z < 8000; z += 50)
            Assert.True(windowed.Count(t => t.spawnStartPos <= z && z < t.spawnEndPos) >= 4, $"few pieces at {z}");
        // The stand-ins come after every windowed piece, so any window match keeps them out.
        int lastWindowed = g.tracks.FindLastIndex(t => windowed.Contains(t.GetComponent<TrackRecord>()!));
        int firstMaximum = g.tracks.FindIndex(t => t.GetComponent<TrackRecord>()!.CanSpawnAtMaximum);
        Assert.True(firstMaximum > lastWindowed);
    }

    [Fact]
    public void Every_object_type_and_group_has_a_template_and_appears_on_some_piece()
    {
        var g = Authored();
        var templates = g.trackObjects.Select(t => t.GetComponent<TrackObject>()!).ToList();
        var placeholders = AllPieces(g).SelectMany(Placeholders).ToList();
        foreach (Type type in Enum.GetValues<Type>().Where(t => t != Type.None))
        {
            Assert.Contains(templates, t => t.objectType == type);
            // A type can reach the track in two ways: a placeholder names it directly, or a
            // placeholder draws from a group that has a template of this type. A placeholder with
            // disableShuffle set doesn't count for the second way.
            Assert.Contains(placeholders, p => p.objectType == type || (p.objectGroup != Group.None && !p.disableShuffle && templates.Any(t => t.objectType == type && t.objectGroup == p.objectGroup)));
        }
        foreach (Group group in Enum.GetValues<Group>().Where(x => x != Group.None))
            Assert.Contains(placeholders, p => p.objectGroup == group);
    }

    [Fact]
    public void Colliders_sit_where_the_contact_rules_look_for_them()
    {
        var g = Authored();
        foreach (var template in g.trackObjects)
        {
            var record = template.GetComponent<TrackObject>()!;
            var colliders = template.GetComponentsInChildren<Collider>(true);
            // Colliders must hang on child objects, never on the template's root.
            Assert.DoesNotContain(colliders, c => c.GameObject == template);
            // Coin lines and curves leave here, before the check that demands at least one
            // collider.
            if (record.objectType is Type.PointsLine or Type.PointsCurve) continue;
            Assert.NotEmpty(colliders);
            bool pickup = record.objectType == Type.PointsSingle || record.objectGroup is Group.PowerUps or Group.Pickables;
            if (pickup)
            {
                var trigger = Assert.Single(colliders);
                // Comparing tuples checks the tag, the trigger flag and the parent at once: the
                // single trigger must be a direct child of the template.
                Assert.Equal(("powerup", true, template.Transform), (trigger.GameObject.Tag, trigger.IsTrigger, trigger.Transform.Parent));
            }
            if (template.GetComponent<MovingObstacle>() != null)
            {
                // The tag, the box and the rigidbody have to sit together on "movingMesh", the
                // part that travels, so that the contact moves with what is seen.
                var mesh = template.Transform.Find("movingMesh")!.GameObject;
                Assert.Equal("obstacle", mesh.Tag);
                Assert.NotNull(mesh.GetComponent<BoxCollider>());
                Assert.NotNull(mesh.GetComponent<Rigidbody>());
            }
            if (record.objectGroup == Group.Tunnels)
                Assert.Contains(colliders, c => c.GameObject.Tag == "duckPlace" && c.IsTrigger);
            if (record.objectType == Type.Ramp)
                Assert.Contains(colliders, c => c is RampCollider && c.GameObject.Tag == "ground");
            if (record.objectGroup == Group.CharacterObstacles)
                Assert.NotNull(template.Transform.Find("obstacle/mixamorig:Hips"));
            // A tag outside this list fails the test, so a new contact tag has to be added here
            // too.
            Assert.All(colliders, c => Assert.Contains(c.GameObject.Tag, new[] { "ground", "duckPlace", "powerup", "obstacle", "Untagged" }));
        }
        // The runner reads these IDs to tell the low obstacles it only trips over.
        var ids = g.trackObjects.Select(t => t.GetComponent<TrackObject>()!).ToDictionary(t => t.objectType, t => t.ID);
        Assert.Equal(("barrierup", "barrierdownup", "croco", "monke"), (ids[Type.BarrierUp], ids[Type.BarrierUpDown], ids[Type.StaticCroco], ids[Type.StaticMonke]));
        Assert.Equal(("letter", "fruit"), (ids[Type.PickableLetter], ids[Type.PickableFruit]));
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    [InlineData(240f)]
    public void Coins_spin_about_their_upright_axis_without_allocating(float fps)
    {
        // Single also fails if a second template has the PointsSingle type.
        var template = Authored().trackObjects.Single(t => t.GetComponent<TrackObject>()!.objectType == Type.PointsSingle);
        var context = CanopyDash.Engine.EngineContext.ForTests();
        context.Scenes.Register("coins", s =>
        {
            for (int i = 0; i < 200; i++) s.Instantiate(template, new System.Numerics.Vector3(0, 0, i * 3f), System.Numerics.Quaternion.Identity);
        });
        var scene = context.Scenes.Load("coins");
        // One coin's mesh is measured for the angle, while all 200 coins run and count towards the
        // allocation.
        var mesh = scene.Find("coin(Clone)")!.Transform.Find("coinMesh")!;
        // Warmed up first: the first frames run the creation and first-frame hooks.
        for (int i = 0; i < 10; i++) context.Frame(1f / fps);
        var start = mesh.Forward;

        // Half a second of game time turns each coin by half its rate per second.
        int frames = (int)MathF.Round(fps / 2f);
        // The counter covers this thread only. Nothing but the frame loop may stand between the
        // two readings, or its own allocations would be charged to the coins.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) context.Frame(1f / fps);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var now = mesh.Forward;
        Assert.True(MathF.Abs(now.Y) < 1e-3f, "The coin tipped over instead of turning upright.");
        // Clamping keeps a dot product rounded just past 1 from turning into NaN. The angle has no
        // sign and ends at 180 degrees, so a longer turn would read short.
        float turned = MathF.Acos(Math.Clamp(System.Numerics.Vector3.Dot(start, now), -1f, 1f)) * 180f / MathF.PI;
        // Within a fixed step's turn either way: the steps need not line up with the frames.
        float step = TrackObjectTemplates.CoinSpin * context.Time.FixedDeltaTime;
        Assert.InRange(turned, TrackObjectTemplates.CoinSpin / 2f - step, TrackObjectTemplates.CoinSpin / 2f + step);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Hands out names rather than pieces, so each case shows up under a readable name. The theory
    /// below then finds its piece in a fresh generator with Single, which needs the names to be
    /// unique.
    /// </summary>
    public static TheoryData<string> PieceNames()
    {
        var data = new TheoryData<string>();
        foreach (var p in AllPieces(Authored())) data.Add(p.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(PieceNames))]
    public void Every_piece_can_be_run_through_from_any_lane(string name)
    {
        var g = Authored();
        var piece = AllPieces(g).Single(p => p.Name == name);
        // Check returns null for a passable piece and otherwise a text, which becomes the failure
        // message.
        var problem = Passability.Check(g, piece);
        Assert.True(problem == null, problem);
    }

    /// <summary>
    /// Commas part the three lanes and a plus sets objects one behind another in the same lane. A
    /// single BarrierUp or BarrierDown between two StaticWaba leaves a way through, but the two in
    /// close succession close it.
    /// </summary>
    [Theory]
    [InlineData("StaticWaba,StaticWaba,StaticWaba", false)]
    [InlineData("StaticWaba,BarrierUp,StaticWaba", true)]
    [InlineData("StaticWaba,BarrierDown,StaticWaba", true)]
    [InlineData("StaticWaba,BarrierUp+BarrierDown,StaticWaba", false)]
    [InlineData("StaticWaba,BaleGray5,StaticWaba", true)]
    [InlineData("StaticGruba+BarrierDown,StaticWaba,StaticWaba", false)]
    public void The_passability_check_tells_open_rows_from_walls(string row, bool passable)
    {
        var g = Authored();
        var piece = TrackFixture.Piece("row", 150);
        var objects = piece.Transform.Find("trackObjects")!;
        string[] lanes = row.Split(',');
        for (int lane = 0; lane < 3; lane++)
        {
            string[] items = lanes[lane].Split('+');
            for (int k = 0; k < items.Length; k++)
            {
                var ph = GameObject.CreateTemplate($"ph{lane}{k}", objects);
                // Lanes 0, 1 and 2 lie at x = -6, 0 and 6. "BarrierUp+BarrierDown" in the middle
                // lane becomes two placeholders at x = 0, the first at z = 60 and the second at z
                // = 72.
                ph.Transform.LocalPosition = new System.Numerics.Vector3((lane - 1) * 6f, 0, 60 + k * 12);
                var r = ph.AddComponent<TrackObject>();
                r.placeHolder = true;
                r.objectType = Enum.Parse<Type>(items[k]);
            }
        }
        Assert.Equal(passable, Passability.Check(g, piece) == null);
    }
}
