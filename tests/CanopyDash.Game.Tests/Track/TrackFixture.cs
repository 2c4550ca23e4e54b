/*
 * Builds a test context and loads a scene named "track" whose generator has been filled by the
 * test's `author` callback. A test then moves the player, calls `Step` to let the generator work,
 * and reads the result through `Gen`. The static helpers make templates for the callback and look
 * into laid pieces. The assertions tie an object's `positioned` flag to where it hangs in the
 * scene: under its root when free, under a piece's "trackObjects" when taken.
 */
using System.Numerics;
using CanopyDash.Engine;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Powerups;
using CanopyDash.Game.Track;
using TrackRecord = CanopyDash.Game.Track.Track;
using Type = CanopyDash.Game.Track.TrackObject.ObjectType;
using Group = CanopyDash.Game.Track.TrackObject.ObjectGroup;

namespace CanopyDash.Game.Tests.Track;

/// <summary>
/// A small scene with what the generator needs ("GameCore" with the generator and the power-up
/// controller, "player", "TracksRoot", "TrackObjectsRoot") and plain templates authored by each test.
/// </summary>
internal sealed class TrackFixture
{
    public EngineContext Context { get; }
    public Scene Scene { get; }
    public TrackGenerator Gen { get; }
    public GameObject Player => Scene.Find("player")!;
    public GameObject TracksRoot => Scene.Find("TracksRoot")!;
    public GameObject ObjectsRoot => Scene.Find("TrackObjectsRoot")!;

    public TrackFixture(Action<TrackGenerator> author, bool tutorialDone = true)
    {
        Context = EngineContext.ForTests();
        Context.RethrowExceptions = true;
        // Must be set before the scene loads: the generator decides while loading whether to make
        // a tutorial instance, and with this value it makes none.
        if (tutorialDone) Context.Settings.SetInt("tutorial", 1);
        Context.Scenes.Register("track", s =>
        {
            s.CreateObject("TracksRoot");
            s.CreateObject("TrackObjectsRoot");
            s.CreateObject("player");
            var core = s.CreateObject("GameCore");
            core.AddComponent<PowerupController>();
            // Templates have to be added inside this callback, because the pools are already built
            // from them when `Load` returns.
            author(core.AddComponent<TrackGenerator>());
        });
        Scene = Context.Scenes.Load("track");
        Gen = Scene.Find("GameCore")!.GetComponent<TrackGenerator>()!;
    }

    /// <summary>One frame of exactly one fixed step.</summary>
    public void Step(int count = 1)
    {
        // The extra 1e-5 puts the frame time just above one fixed step, so rounding cannot leave
        // it short of one.
        for (int i = 0; i < count; i++) Context.Frame(Context.Time.FixedDeltaTime + 1e-5f);
    }

    public void PlayerAt(float z) => Player.Transform.Position = new Vector3(0, 0, z);

    public static GameObject Piece(string name, float zSize, float start = 0f, float end = 0f, bool everywhere = false, bool maximum = false,
        params (Type Type, Group Group, float Z)[] placeholders)
    {
        var root = GameObject.CreateTemplate(name);
        var t = root.AddComponent<TrackRecord>();
        t.zSize = zSize;
        t.spawnStartPos = start;
        t.spawnEndPos = end;
        t.CanSpawnAtEveryWhere = everywhere;
        t.CanSpawnAtMaximum = maximum;
        // Created even without placeholders, so a test can hang its own under it later. The laid
        // objects end up under this same child, beside the placeholders.
        var objects = GameObject.CreateTemplate("trackObjects", root.Transform);
        for (int i = 0; i < placeholders.Length; i++)
        {
            var ph = GameObject.CreateTemplate($"ph{i}", objects.Transform);
            ph.Transform.LocalPosition = new Vector3(0, 0, placeholders[i].Z);
            var record = ph.AddComponent<TrackObject>();
            // Marks the child as a spot to fill, which is how `Placed` tells it from an object
            // laid there.
            record.placeHolder = true;
            record.objectType = placeholders[i].Type;
            record.objectGroup = placeholders[i].Group;
        }
        return root;
    }

    public static GameObject Obj(string name, Type type, Group group = Group.None)
    {
        var root = GameObject.CreateTemplate(name);
        var record = root.AddComponent<TrackObject>();
        record.ID = name;
        record.objectType = type;
        record.objectGroup = group;
        // Templates are authored with the flag set here and there; the pool clears it.
        record.placeHolder = true;
        return root;
    }

    public static TrackRecord T(GameObject piece) => piece.GetComponent<TrackRecord>()!;

    public static TrackObject O(GameObject item) => item.GetComponent<TrackObject>()!;

    public static Transform? ObjectsOf(GameObject piece) => piece.Transform.Find("trackObjects");

    /// <summary>Placed objects of a laid piece (non-placeholders under "trackObjects").</summary>
    public static List<GameObject> Placed(GameObject piece)
    {
        var list = new List<GameObject>();
        var objects = ObjectsOf(piece);
        if (objects == null) return list;
        // A child without a `TrackObject` fails the pattern as well and is left out.
        foreach (var c in objects.Children)
            if (c.GameObject.GetComponent<TrackObject>() is { placeHolder: false }) list.Add(c.GameObject);
        return list;
    }

    /// <summary>Every pooled object is either free and parked, or placed on a piece that lies on the road.</summary>
    public void AssertObjectsConserved()
    {
        var onRoad = new HashSet<GameObject>(Gen.getActiveTracks());
        foreach (var item in Gen.trackObjectPool)
        {
            var record = O(item);
            // The flag picks the rule: a free object must be parked, a taken one must pass the
            // checks below.
            if (!record.positioned)
            {
                AssertParked(item, ObjectsRoot, Gen.rootPos, record.positioned);
                continue;
            }
            var holder = item.Transform.Parent;
            Xunit.Assert.True(holder != null && holder.GameObject.Name == "trackObjects", $"{item.Name} is taken but not placed");
            // The chain is object, "trackObjects", piece, so the holder's parent is the piece
            // itself. An object left on a piece that has been taken off the road fails here.
            Xunit.Assert.Contains(holder!.Parent!.GameObject, onRoad);
            Xunit.Assert.True(item.ActiveInHierarchy);
        }
    }

    /// <summary>A free pooled piece or object is inactive, parked at rootPos, under its root and not positioned.</summary>
    public static void AssertParked(GameObject go, GameObject expectedParent, Vector3 rootPos, bool positioned)
    {
        // Checks the object's own switch, not one inherited from an inactive parent. `positioned`
        // comes in as an argument because pieces and objects keep it in different components.
        Xunit.Assert.False(go.ActiveSelf, $"{go.Name} is active");
        Xunit.Assert.Same(expectedParent.Transform, go.Transform.Parent);
        Xunit.Assert.Equal(rootPos, go.Transform.Position);
        Xunit.Assert.False(positioned, $"{go.Name} is positioned");
    }
}
