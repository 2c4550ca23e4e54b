using System.Numerics;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Combat;
using CanopyDash.Game.Track;
using Type = CanopyDash.Game.Track.TrackObject.ObjectType;
using Group = CanopyDash.Game.Track.TrackObject.ObjectGroup;
using TrackRecord = CanopyDash.Game.Track.Track;

namespace CanopyDash.Game.Scenes.Track;

/// <summary>
/// Authors one track piece: the <see cref="TrackRecord"/> on the root, the road and the jungle decor,
/// and the placeholders under "trackObjects" (lane -1, 0 or 1 and a z along the piece).
/// </summary>
internal sealed class PieceBuilder
{
    private readonly GameObject root;
    private readonly GameObject objects;
    private readonly TrackRecord record;
    private int count;

    public PieceBuilder(string name, float length)
    {
        root = GameObject.CreateTemplate(name);
        record = root.AddComponent<TrackRecord>();
        record.zSize = length;
        objects = ModelKit.Child(root, "trackObjects");
    }

    public PieceBuilder Window(float start, float end)
    {
        record.spawnStartPos = start;
        record.spawnEndPos = end;
        return this;
    }

    public PieceBuilder EveryWhere()
    {
        record.CanSpawnAtEveryWhere = true;
        return this;
    }

    public PieceBuilder Maximum()
    {
        record.CanSpawnAtMaximum = true;
        return this;
    }

    /// <summary>An injection template: matched by its own ID, destroyed once behind the runner.</summary>
    public PieceBuilder Injected(string id)
    {
        record.ID = id;
        record.injectedTrack = true;
        return this;
    }

    private GameObject Placeholder(string kind, int lane, float z, Type type, Group group)
    {
        var go = ModelKit.Child(objects, $"{kind}_{count++}", new Vector3(TrackKit.LaneX(lane), 0f, z));
        var ph = go.AddComponent<TrackObject>();
        ph.placeHolder = true;
        ph.objectType = type;
        ph.objectGroup = group;
        ph.ID = kind;
        return go;
    }

    /// <summary>A marker the level designer sees; every pooled clone of the piece drops it.</summary>
    private static void Preview(GameObject placeholder)
    {
        var preview = ModelKit.Child(placeholder, "preview");
        TrackKit.Box(preview, "marker", TrackPalette.Warning, new Vector3(0, 0.5f, 0), new Vector3(1f, 1f, 1f));
        preview.SetActive(false);
    }

    public GameObject Regular(Type type, int lane, float z)
    {
        var go = Placeholder(type.ToString(), lane, z, type, Group.None);
        if (type is not (Type.PointsSingle or Type.PointsLine or Type.PointsCurve or Type.PointsMovingLine)) Preview(go);
        return go;
    }

    public GameObject Shuffled(Group group, int lane, float z, Type exact = Type.None)
    {
        var go = Placeholder(group.ToString(), lane, z, exact, group);
        if (exact != Type.None) go.GetComponent<TrackObject>()!.disableShuffle = true;
        Preview(go);
        return go;
    }

    /// <summary>Single coins every few units.</summary>
    public PieceBuilder Coins(int lane, float z, int coins, float step = 5f)
    {
        for (int i = 0; i < coins; i++) Regular(Type.PointsSingle, lane, z + i * step);
        return this;
    }

    public PieceBuilder Line(int lane, float z, float length, CoinLine.CoinLineRefraction shape = CoinLine.CoinLineRefraction.None, float spacing = 15f)
    {
        var line = Regular(Type.PointsLine, lane, z).AddComponent<CoinLine>();
        line.length = length;
        line.coinSpacing = spacing;
        line.coinLineRefraction = shape;
        return this;
    }

    /// <summary>An arc of coins over an obstacle placeholder of this piece.</summary>
    public PieceBuilder Curve(GameObject over)
    {
        var p = over.Transform.LocalPosition;
        Regular(Type.PointsCurve, (int)MathF.Round(p.X / TrackKit.LaneWidth), p.Z).AddComponent<CoinCurve>().offsetObject = over;
        return this;
    }

    public PieceBuilder MovingLine(int lane, float z, float length, float speed = 1f)
    {
        var go = Regular(Type.PointsMovingLine, lane, z);
        go.AddComponent<MovingCoin>().speed = speed;
        var line = go.AddComponent<CoinLine>();
        line.length = length;
        line.coinSpacing = 10f;
        return this;
    }

    public PieceBuilder Obj(Type type, int lane, float z)
    {
        Regular(type, lane, z);
        return this;
    }

    public PieceBuilder Shuffle(Group group, int lane, float z, Type exact = Type.None)
    {
        Shuffled(group, lane, z, exact);
        return this;
    }

    /// <summary>A moving obstacle of a group, approaching at the given factor.</summary>
    public PieceBuilder Moving(Group group, int lane, float z, float speed = 1f, Type exact = Type.None)
    {
        Shuffled(group, lane, z, exact).AddComponent<MovingObstacle>().speed = speed;
        return this;
    }

    /// <summary>A tunnel over the whole road, by group or of one kind.</summary>
    public PieceBuilder Tunnel(float z, Type exact = Type.None) => Shuffle(Group.Tunnels, 0, z, exact);

    /// <summary>A ramp up to a row of bales in one lane.</summary>
    public PieceBuilder RampTo(Type bale, int lane, float z)
    {
        Regular(Type.Ramp, lane, z);
        Regular(bale, lane, z + 12f);
        return this;
    }

    public PieceBuilder Villain(int lane, float z, bool last, bool single)
    {
        var villain = Shuffled(Group.CharacterObstacles, lane, z).AddComponent<CharacterObstacle>();
        villain.lastWarrior = last;
        villain.singleWarrior = single;
        return this;
    }

    /// <summary>The finished template: decor added and merged (placeholders keep their own objects).</summary>
    public GameObject Build(int seed, bool arch, bool decor = true, float leadIn = 0f)
    {
        if (decor)
        {
            TrackDecor.Build(root, record.zSize, seed, arch, leadIn);
            LivingDecor.Build(root, record.ID, record.zSize, seed);
        }
        else TrackDecor.Ground(root, record.zSize);
        TrackKit.Merge(root, go => go.Name is "trackObjects" or LivingDecor.RootName, TrackKit.SliceLength, TrackKit.FarDistance, TrackDecor.FarStandIn,
            decor ? TrackDecor.UnderGround : null);
        return root;
    }
}
