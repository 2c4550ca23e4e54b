using System.Numerics;
using CanopyDash.Engine.Animation;
using CanopyDash.Engine.Audio;
using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Track;
using static CanopyDash.Game.Scenes.Track.TrackPalette;
using Type = CanopyDash.Game.Track.TrackObject.ObjectType;
using Group = CanopyDash.Game.Track.TrackObject.ObjectGroup;

namespace CanopyDash.Game.Scenes.Track;

/// <summary>
/// One template per kind of placeable object. The root carries <see cref="TrackObject"/>; the looks are
/// merged into one mesh per template; colliders sit on children of the root, tagged as the runner's
/// contact rules read them: "obstacle" for what it can hit, "powerup" for pickups, "ground" for what it
/// can run on, "duckPlace" for the inside of tunnels. Moving obstacles move their child "movingMesh",
/// which carries their collider.
/// </summary>
internal static class TrackObjectTemplates
{
    /// <summary>Height of bale and trail tops; ramps climb to it.</summary>
    public const float TopHeight = 3f;
    public const float BaleDepth = 4f;
    public const float TunnelLength = 30f;
    /// <summary>Clear height inside a tunnel: the underside of its roof and lintel.</summary>
    public const float TunnelHeight = 7f;
    // The lintel over a tunnel's mouth stands out this far in front of it.
    private const float LintelDepth = 0.7f;
    /// <summary>Degrees per second a coin turns about its upright axis.</summary>
    public const float CoinSpin = 180f;

    /// <summary>Every placeable object, built now (side by side: each template is made on its own).</summary>
    public static List<GameObject> BuildAll() => TrackContent.BuildSideBySide(Builders());

    /// <summary>The builders of the placeable objects, in the pool's order.</summary>
    public static List<Func<GameObject>> Builders()
    {
        var list = new List<Func<GameObject>>
        {
            () => Coin(),
            () => Formation("coinLine", Type.PointsLine, go => go.AddComponent<CoinLine>()),
            () => Formation("coinCurve", Type.PointsCurve, go => go.AddComponent<CoinCurve>()),
            () => MovingCoinLine(),
            () => PowerupTemplates.Vacuum(),
            () => PowerupTemplates.Bomb(),
            () => PowerupTemplates.Letter(),
            () => PowerupTemplates.Fruit(),
            () => BarrierUp(),
            () => BarrierDown(),
            () => BarrierUpDown(),
            () => Croco(),
            () => Monke(),
            () => Parwet(),
            () => Tunnel("tunnelCenter", Type.TunnelCenter, 0),
            () => Tunnel("tunnelRight", Type.TunnelRight, 1),
            () => Tunnel("tunnelLeft", Type.TunnelLeft, -1),
            () => Tunnel("tunnel2Path", Type.Tunnel2Path, -1, 1),
            () => Ramp(),
            () => Bale("baleYellow1", Type.BaleYellow1, Group.Bales1, 1, BaleYellow),
            () => Bale("baleYellow3", Type.BaleYellow3, Group.Bales3, 3, BaleYellow),
            () => Bale("baleYellow5", Type.BaleYellow5, Group.Bales5, 5, BaleYellow),
            () => Bale("baleGreen1", Type.BaleGreen1, Group.Bales1, 1, BaleGreen),
            () => Bale("baleGreen3", Type.BaleGreen3, Group.Bales3, 3, BaleGreen),
            () => Bale("baleGreen5", Type.BaleGreen5, Group.Bales5, 5, BaleGreen),
            () => Bale("baleGray1", Type.BaleGray1, Group.Bales1, 1, BaleGray),
            () => Bale("baleGray3", Type.BaleGray3, Group.Bales3, 3, BaleGray),
            () => Bale("baleGray5", Type.BaleGray5, Group.Bales5, 5, BaleGray),
            () => Animal("elephant", Type.MovingElephant, Color.Hex("8E8E94"), 4.2f, 3.6f, 7f, tusks: true, trunk: true),
            () => Animal("gazelle", Type.MovingGazelle, Color.Hex("C08A4E"), 2.4f, 1.4f, 3.4f, horns: true),
            () => Animal("gireffe", Type.MovingGireffe, Color.Hex("E0B04A"), 3.2f, 1.8f, 4f, longNeck: true, spots: Color.Hex("8A5A2A")),
            () => Animal("hippo", Type.MovingHippo, Color.Hex("8A7A92"), 2.6f, 3.2f, 5.6f),
            () => Animal("lion", Type.MovingLion, Color.Hex("D2A04E"), 2.6f, 1.8f, 4.4f, mane: Color.Hex("8A5224")),
            () => Animal("rhino", Type.MovingRhino, Color.Hex("7E7C78"), 2.8f, 2.8f, 5.6f, horns: true),
            () => Animal("tiger", Type.MovingTiger, Color.Hex("E07A2A"), 2.4f, 1.8f, 4.6f, spots: Black),
            () => Animal("zebra", Type.MovingZebra, White, 2.6f, 1.6f, 4.2f, spots: Black),
            () => Trail("trailYellow3", Type.TrailYellow3, Group.MovingObstaclesTrail3, 3, BaleYellow),
            () => Trail("trailGreen3", Type.TrailGreen3, Group.MovingObstaclesTrail3, 3, BaleGreen),
            () => Trail("trailGray3", Type.TrailGray3, Group.MovingObstaclesTrail3, 3, BaleGray),
            () => Trail("trailYellow5", Type.TrailYellow5, Group.MovingObstaclesTrail5, 5, BaleYellow),
            () => Trail("trailGreen5", Type.TrailGreen5, Group.MovingObstaclesTrail5, 5, BaleGreen),
            () => Trail("trailGray5", Type.TrailGray5, Group.MovingObstaclesTrail5, 5, BaleGray),
            () => Gruba(),
            () => Waba(),
            () => VillainTemplates.Warrior(),
        };
        return list;
    }

    private static GameObject Root(string name, string id, Type type, Group group)
    {
        var root = GameObject.CreateTemplate(name);
        var record = root.AddComponent<TrackObject>();
        record.ID = id;
        record.objectType = type;
        record.objectGroup = group;
        return root;
    }

    private static GameObject Formation(string name, Type type, Action<GameObject> add)
    {
        var root = Root(name, name, type, Group.None);
        add(root);
        return root;
    }

    // ---- coins and pickups ----

    private static GameObject Coin()
    {
        var root = Root("coin", "coin", Type.PointsSingle, Group.None);
        root.AddComponent<Coin>();
        // The coin spins on its own child, so it keeps a mesh of its own.
        var mesh = ModelKit.Child(root, "coinMesh", new Vector3(0, 1.4f, 0));
        CoinFaces(mesh);
        // High contrast: the gold lit from within, so that a coin turned from the sun stays gold and
        // never takes the dull brown of a bale in the haze, in a dark ring; all turning together.
        var look = ContrastKit.Look(mesh);
        foreach (var part in CoinFaces(look)) part.GetComponent<MeshRenderer>()!.Material = new Material("coinGlow", part.GetComponent<MeshRenderer>()!.Material.Color, CoinGlow);
        TrackKit.Rod(look, "ring", Outline, Vector3.Zero, new Vector3(1.8f, 0.14f, 1.8f), new Vector3(90, 0, 0));
        TrackKit.Merge(mesh);
        mesh.AddComponent<Rotator>().Rotate_Y = CoinSpin;
        TrackKit.Collider(root, "trigger", "powerup", new Vector3(0, 1.4f, 0), new Vector3(2f, 2f, 1.5f), trigger: true);
        return ContrastKit.Finish(root, mesh);
    }

    private static readonly Color CoinGlow = new(0.35f, 0.26f, 0.04f);

    private static GameObject[] CoinFaces(GameObject parent) =>
    [
        TrackKit.Rod(parent, "disc", Gold, Vector3.Zero, new Vector3(1.4f, 0.22f, 1.4f), new Vector3(90, 0, 0)),
        TrackKit.Rod(parent, "face", GoldDark, Vector3.Zero, new Vector3(0.9f, 0.26f, 0.9f), new Vector3(90, 0, 0)),
    ];

    private static GameObject MovingCoinLine()
    {
        var root = Root("movingCoinLine", "movingCoinLine", Type.PointsMovingLine, Group.None);
        root.AddComponent<MovingCoin>();
        var mesh = ModelKit.Child(root, "movingMesh");
        mesh.AddComponent<Rigidbody>();
        // The coins of the line hang under it; its volume tells where the line is.
        TrackKit.Collider(mesh, "lineVolume", "Untagged", new Vector3(0, 1.4f, 50f), new Vector3(2f, 2f, 100f), trigger: true);
        return root;
    }

    // ---- barriers ----

    private static GameObject Finish(GameObject root)
    {
        TrackKit.Merge(root);
        return root;
    }

    /// <summary>A low fence in red and white bands: jumped over.</summary>
    private static GameObject BarrierUp()
    {
        var root = Root("barrierUp", "barrierup", Type.BarrierUp, Group.Barriers);
        var board = new Vector3(0, 0.75f, -0.1f);
        var boardSize = new Vector3(5f, 1.0f, 0.2f);
        JumpPosts(root);
        TrackKit.Bands(root, Stripe, JumpRed, new Vector3(0, 0.45f, -0.1f), new Vector3(5f, 0.4f, 0.2f), 5);
        TrackKit.Bands(root, JumpRed, Stripe, new Vector3(0, 1.05f, -0.1f), new Vector3(5f, 0.4f, 0.2f), 5);
        TrackKit.Outline(root, Outline, board, boardSize);
        // High contrast: one red board with white arrow heads pointing over it.
        var look = ContrastKit.Look(root);
        JumpPosts(look);
        TrackKit.Box(look, "board", ContrastJump, board, boardSize);
        ContrastKit.Arrows(look, Stripe, board - new Vector3(0, 0, 0.13f), 4.4f, 3, 0.75f, 0.17f, up: true);
        TrackKit.Outline(look, Outline, board, boardSize, ContrastKit.Heavy);
        TrackKit.Collider(root, "collider", "obstacle", new Vector3(0, 0.7f, 0), new Vector3(5f, 1.4f, 0.8f));
        return ContrastKit.Finish(Finish(root), root);
    }

    private static void JumpPosts(GameObject parent)
    {
        foreach (int s in new[] { -1, 0, 1 })
            TrackKit.Box(parent, "post", Outline, new Vector3(s * 2.2f, 0.7f, 0), new Vector3(0.3f, 1.4f, 0.3f));
    }

    private static void Posts(GameObject parent, float x, float height)
    {
        foreach (int s in new[] { -1, 1 })
            TrackKit.Rod(parent, "post", Outline, new Vector3(s * x, height / 2f, 0), new Vector3(0.3f, height, 0.3f));
    }

    /// <summary>
    /// A violet and white board high across the lane, on thin posts, with a bright lower edge over an
    /// open gap that shows the way underneath: rolled under.
    /// </summary>
    private static GameObject BarrierDown()
    {
        var root = Root("barrierDown", "barrierdown", Type.BarrierDown, Group.Barriers);
        Posts(root, 2.7f, 5.8f);
        TrackKit.Bands(root, RollViolet, Stripe, new Vector3(0, 3.6f, 0), new Vector3(5.2f, 2.4f, 0.3f), 7);
        TrackKit.Box(root, "underEdge", Stripe, new Vector3(0, 2.3f, 0), new Vector3(5.2f, 0.22f, 0.36f));
        TrackKit.Outline(root, Outline, new Vector3(0, 3.5f, 0), new Vector3(5.2f, 2.6f, 0.3f));
        for (int i = -2; i <= 2; i++)
            TrackKit.Ball(root, "leaves", i % 2 == 0 ? Leaf : LeafLight, new Vector3(i * 1.2f, 5.0f, 0), new Vector3(1.4f, 0.8f, 0.8f));
        // High contrast: a violet board with white arrow heads pointing under it, a heavy outline and a
        // white lower edge right over the gap.
        var look = ContrastKit.Look(root);
        Posts(look, 2.7f, 5.8f);
        var board = new Vector3(0, 3.65f, 0);
        var boardSize = new Vector3(5.2f, 2.3f, 0.3f);
        TrackKit.Box(look, "board", RollViolet, board, boardSize);
        ContrastKit.Arrows(look, Stripe, board - new Vector3(0, 0, 0.18f), 4.2f, 3, 0.95f, 0.24f, up: false);
        TrackKit.Outline(look, Outline, board, boardSize, ContrastKit.Heavy);
        TrackKit.Box(look, "underEdge", Stripe, new Vector3(0, 2.22f, 0), new Vector3(5.2f, 0.26f, 0.42f));
        TrackKit.Collider(root, "collider", "obstacle", new Vector3(0, 3.5f, 0), new Vector3(5f, 2.8f, 0.8f));
        return ContrastKit.Finish(Finish(root), root);
    }

    /// <summary>
    /// A single bar at chest height with a gap below: red and white on top (it can be jumped), violet
    /// beneath (it can be rolled under).
    /// </summary>
    private static GameObject BarrierUpDown()
    {
        var root = Root("barrierUpDown", "barrierdownup", Type.BarrierUpDown, Group.Barriers);
        var top = new Vector3(0, 2.38f, 0);
        var under = new Vector3(0, 1.93f, 0);
        var half = new Vector3(5.2f, 0.44f, 0.7f);
        Posts(root, 2.6f, 2.6f);
        TrackKit.Bands(root, JumpRed, Stripe, top, half, 7);
        TrackKit.Box(root, "underside", RollViolet, under, half);
        TrackKit.Outline(root, Outline, new Vector3(0, 2.15f, 0), new Vector3(5.2f, 0.9f, 0.7f));
        // High contrast: arrow heads up on the red top, down on the violet underside.
        var look = ContrastKit.Look(root);
        Posts(look, 2.6f, 2.6f);
        TrackKit.Box(look, "top", ContrastJump, top, half);
        TrackKit.Box(look, "underside", RollViolet, under, half);
        var front = new Vector3(0, 0, 0.38f);
        ContrastKit.Arrows(look, Stripe, top - front, 4.4f, 5, 0.3f, 0.08f, up: true);
        ContrastKit.Arrows(look, Stripe, under - front, 4.4f, 5, 0.3f, 0.08f, up: false);
        TrackKit.Outline(look, Outline, new Vector3(0, 2.15f, 0), new Vector3(5.2f, 0.9f, 0.7f), 0.2f);
        TrackKit.Collider(root, "collider", "obstacle", new Vector3(0, 2.15f, 0), new Vector3(5f, 0.9f, 0.8f));
        return ContrastKit.Finish(Finish(root), root);
    }

    // ---- static animals ----

    /// <summary>
    /// The red and white bands of everything that is jumped, painted across the lane in front of an
    /// animal that lies or sits in the way: the animal itself cannot wear them.
    /// </summary>
    private static void JumpMark(GameObject root, float ahead)
    {
        TrackKit.Bands(root, JumpRed, Stripe, new Vector3(0, 0.03f, -ahead - 0.3f), new Vector3(5f, 0.05f, 0.6f), 7);
        // High contrast: a low red kerb with arrow heads pointing over it stands on the painted bands.
        var look = ContrastKit.Look(root);
        var kerb = new Vector3(0, 0.25f, -ahead - 0.3f);
        var size = new Vector3(5f, 0.5f, 0.14f);
        TrackKit.Box(look, "kerb", ContrastJump, kerb, size);
        ContrastKit.Arrows(look, Stripe, kerb - new Vector3(0, 0, 0.1f), 4.4f, 5, 0.34f, 0.09f, up: true);
        TrackKit.Outline(look, Outline, kerb, size, 0.18f);
    }

    /// <summary>High contrast for what must be gone round and keeps its own look: a heavy outline round what stops the runner.</summary>
    private static void SolidOutline(GameObject parent, Vector3 center, Vector3 size) =>
        TrackKit.Outline(ContrastKit.Look(parent), Outline, center, size, ContrastKit.Heavy);

    /// <summary>A crocodile lying across the lane: jumped over.</summary>
    private static GameObject Croco()
    {
        var root = Root("staticCroco", "croco", Type.StaticCroco, Group.None);
        var green = Color.Hex("4A7A3A");
        TrackKit.Pill(root, "body", green, new Vector3(0, 0.45f, 0), new Vector3(0.9f, 1.6f, 0.9f), new Vector3(0, 0, 90));
        TrackKit.Box(root, "snout", green, new Vector3(2.1f, 0.35f, 0), new Vector3(1.4f, 0.4f, 0.6f));
        TrackKit.Box(root, "jaw", Color.Hex("D8D0A0"), new Vector3(2.0f, 0.2f, 0), new Vector3(1.2f, 0.1f, 0.55f));
        TrackKit.Cone(root, "tail", green, new Vector3(-2.1f, 0.35f, 0), new Vector3(0.6f, 1.8f, 0.5f), new Vector3(0, 0, 90));
        foreach (int s in new[] { -1, 1 })
            TrackKit.Ball(root, "eye", Warning, new Vector3(1.6f, 0.85f, s * 0.25f), new Vector3(0.2f, 0.2f, 0.2f));
        for (int i = -1; i <= 1; i++)
            TrackKit.Cone(root, "scute", Color.Hex("3A5E2E"), new Vector3(i * 0.7f, 0.95f, 0), new Vector3(0.25f, 0.3f, 0.25f));
        JumpMark(root, 0.8f);
        TrackKit.Collider(root, "collider", "obstacle", new Vector3(0, 0.5f, 0), new Vector3(5f, 1.0f, 1.2f));
        return ContrastKit.Finish(Finish(root), null);
    }

    /// <summary>A sitting monkey: jumped over.</summary>
    private static GameObject Monke()
    {
        var root = Root("staticMonke", "monke", Type.StaticMonke, Group.None);
        var fur = Color.Hex("6A4428");
        TrackKit.Ball(root, "body", fur, new Vector3(0, 0.7f, 0), new Vector3(1.1f, 1.3f, 1.0f));
        TrackKit.Ball(root, "head", fur, new Vector3(0, 1.6f, -0.05f), new Vector3(0.8f, 0.75f, 0.75f));
        TrackKit.Ball(root, "face", Skin, new Vector3(0, 1.55f, -0.35f), new Vector3(0.5f, 0.45f, 0.2f));
        foreach (int s in new[] { -1, 1 })
        {
            TrackKit.Ball(root, "ear", Skin, new Vector3(s * 0.42f, 1.65f, 0), new Vector3(0.25f, 0.3f, 0.12f));
            TrackKit.Pill(root, "arm", fur, new Vector3(s * 0.6f, 0.7f, -0.2f), new Vector3(0.25f, 0.4f, 0.25f), new Vector3(20, 0, s * 15));
        }
        TrackKit.Rod(root, "tail", fur, new Vector3(0.5f, 0.5f, 0.55f), new Vector3(0.12f, 1.2f, 0.12f), new Vector3(40, 0, -30));
        JumpMark(root, 0.8f);
        TrackKit.Collider(root, "collider", "obstacle", new Vector3(0, 0.9f, 0), new Vector3(1.8f, 1.8f, 1.2f));
        return ContrastKit.Finish(Finish(root), null);
    }

    /// <summary>A parrot on a tall perch.</summary>
    private static GameObject Parwet()
    {
        var root = Root("staticParwet", "parwet", Type.StaticParwet, Group.None);
        TrackKit.Rod(root, "pole", BarkDark, new Vector3(0, 2.5f, 0), new Vector3(0.3f, 5f, 0.3f));
        TrackKit.Rod(root, "perch", Bark, new Vector3(0, 5f, 0), new Vector3(0.2f, 2f, 0.2f), new Vector3(0, 0, 90));
        TrackKit.Ball(root, "body", Red, new Vector3(0, 5.6f, 0), new Vector3(0.6f, 0.9f, 0.6f));
        TrackKit.Ball(root, "wing", Blue, new Vector3(0.3f, 5.5f, 0), new Vector3(0.2f, 0.7f, 0.5f));
        TrackKit.Cone(root, "beak", Warning, new Vector3(0, 5.9f, -0.35f), new Vector3(0.2f, 0.3f, 0.2f), new Vector3(-90, 0, 0));
        TrackKit.Collider(root, "collider", "obstacle", new Vector3(0, 3f, 0), new Vector3(2.4f, 6f, 1f));
        SolidOutline(root, new Vector3(0, 3f, 0), new Vector3(2.4f, 6f, 1f));
        return ContrastKit.Finish(Finish(root), null);
    }

    /// <summary>A boar: low enough to jump over, too tall to roll under.</summary>
    private static GameObject Gruba()
    {
        var root = Root("staticGruba", "gruba", Type.StaticGruba, Group.None);
        var hide = Color.Hex("5A4636");
        TrackKit.Ball(root, "body", hide, new Vector3(0, 1.2f, 0), new Vector3(2.2f, 1.8f, 3.2f));
        TrackKit.Ball(root, "head", hide, new Vector3(0, 1.3f, -1.7f), new Vector3(1.2f, 1.1f, 1.2f));
        TrackKit.Rod(root, "snout", Skin, new Vector3(0, 1.1f, -2.3f), new Vector3(0.5f, 0.3f, 0.5f), new Vector3(90, 0, 0));
        foreach (int s in new[] { -1, 1 })
        {
            TrackKit.Cone(root, "tusk", White, new Vector3(s * 0.35f, 1.0f, -2.2f), new Vector3(0.15f, 0.5f, 0.15f), new Vector3(-30, 0, 0));
            foreach (float z in new[] { -0.9f, 0.9f })
                TrackKit.Rod(root, "leg", hide, new Vector3(s * 0.6f, 0.3f, z), new Vector3(0.4f, 0.6f, 0.4f));
        }
        TrackKit.Box(root, "bristles", Black, new Vector3(0, 2.1f, 0), new Vector3(0.3f, 0.3f, 2.4f));
        JumpMark(root, 2.7f);
        TrackKit.Collider(root, "collider", "obstacle", new Vector3(0, 1.2f, -0.4f), new Vector3(2.6f, 2.4f, 4.2f));
        return ContrastKit.Finish(Finish(root), null);
    }

    /// <summary>A big ape standing in the lane: it cannot be jumped or rolled under.</summary>
    private static GameObject Waba()
    {
        var root = Root("staticWaba", "waba", Type.StaticWaba, Group.None);
        var fur = Color.Hex("3A3634");
        TrackKit.Ball(root, "body", fur, new Vector3(0, 3.0f, 0), new Vector3(2.6f, 3.2f, 2.0f));
        TrackKit.Ball(root, "chest", Color.Hex("5A5450"), new Vector3(0, 3.0f, -0.7f), new Vector3(1.6f, 2.0f, 0.8f));
        TrackKit.Ball(root, "head", fur, new Vector3(0, 5.0f, -0.2f), new Vector3(1.3f, 1.2f, 1.2f));
        TrackKit.Ball(root, "face", Color.Hex("6A5E58"), new Vector3(0, 4.9f, -0.7f), new Vector3(0.8f, 0.6f, 0.3f));
        foreach (int s in new[] { -1, 1 })
        {
            TrackKit.Pill(root, "arm", fur, new Vector3(s * 1.6f, 2.6f, -0.2f), new Vector3(0.7f, 1.2f, 0.7f), new Vector3(0, 0, s * 10));
            TrackKit.Pill(root, "leg", fur, new Vector3(s * 0.7f, 0.8f, 0), new Vector3(0.8f, 0.8f, 0.8f));
        }
        TrackKit.Collider(root, "collider", "obstacle", new Vector3(0, 2.8f, 0), new Vector3(4.2f, 5.6f, 2.2f));
        SolidOutline(root, new Vector3(0, 2.8f, 0), new Vector3(4.2f, 5.6f, 2.2f));
        return ContrastKit.Finish(Finish(root), null);
    }

    // ---- tunnels, ramps and bales ----

    /// <summary>A rock tunnel over the whole road; the named lanes are open, the others walled.</summary>
    private static GameObject Tunnel(string name, Type type, params int[] openLanes)
    {
        var root = Root(name, "tunnel", type, Group.Tunnels);
        const float height = TunnelHeight;
        for (int lane = -1; lane <= 1; lane++)
        {
            float x = TrackKit.LaneX(lane);
            if (Array.IndexOf(openLanes, lane) >= 0)
                TrackKit.Collider(root, $"duckPlace{lane + 1}", "duckPlace", new Vector3(x, 1.5f, TunnelLength / 2f), new Vector3(5f, 3f, TunnelLength), trigger: true);
            else
                TrackKit.Collider(root, $"wall{lane + 1}", "obstacle", new Vector3(x, height / 2f, TunnelLength / 2f), new Vector3(6f, height, TunnelLength));
        }
        TunnelLook(root, openLanes, contrast: false);
        TunnelLook(ContrastKit.Look(root), openLanes, contrast: true);
        // The roof is out of reach standing; it stops a jump inside the tunnel. It covers the lintel as
        // well, so that nothing solid to look at is left outside the colliders the camera keeps clear of.
        TrackKit.Collider(root, "roofCollider", "obstacle", new Vector3(0, height + 0.6f, (TunnelLength - LintelDepth) / 2f), new Vector3(20f, 1.2f, TunnelLength + LintelDepth));
        return ContrastKit.Finish(Finish(root), root);
    }

    /// <summary>
    /// What a tunnel looks like. In high contrast its walls are plain stone (no moss) in a heavy outline
    /// and its ways through have wider frames; nothing grows on it.
    /// </summary>
    private static void TunnelLook(GameObject parent, int[] openLanes, bool contrast)
    {
        const float height = TunnelHeight;
        for (int lane = -1; lane <= 1; lane++)
        {
            float x = TrackKit.LaneX(lane);
            if (Array.IndexOf(openLanes, lane) >= 0)
            {
                Doorframe(parent, x, height, contrast ? 0.2f : 0f);
                continue;
            }
            TrackKit.Box(parent, "wall", StoneDark, new Vector3(x, height / 2f, TunnelLength / 2f), new Vector3(6f, height, TunnelLength));
            TrackKit.Box(parent, "wallFace", Stone, new Vector3(x, height / 2f, -0.3f), new Vector3(5.4f, height - 0.6f, 0.6f));
            if (!contrast) TrackKit.Ball(parent, "moss", Moss, new Vector3(x, height * 0.3f, -0.5f), new Vector3(3f, 1.6f, 0.6f));
            TrackKit.Outline(parent, Outline, new Vector3(x, height / 2f - 0.3f, -0.3f), new Vector3(5.4f, height - 0.6f, 0.6f), contrast ? ContrastKit.Heavy + 0.1f : 0.2f);
        }
        foreach (int s in new[] { -1, 1 })
            TrackKit.Box(parent, "side", StoneDark, new Vector3(s * 9.5f, height / 2f, TunnelLength / 2f), new Vector3(1f, height, TunnelLength));
        TrackKit.Box(parent, "roof", Stone, new Vector3(0, height + 0.6f, TunnelLength / 2f), new Vector3(20f, 1.2f, TunnelLength));
        TrackKit.Box(parent, "lintel", StoneDark, new Vector3(0, height + 0.4f, -0.3f), new Vector3(20f, 0.8f, 0.8f));
        if (contrast) return;
        for (int i = -4; i <= 4; i++)
            TrackKit.Ball(parent, "overgrowth", i % 2 == 0 ? Leaf : LeafLight, new Vector3(i * 2.3f, height + 1.4f, 2f + (i & 3)), new Vector3(3f, 1.4f, 3f));
    }

    /// <summary>
    /// The way through a tunnel: a bright frame round the open lane and a dark mouth inside it, so that
    /// the lane to take stands out of the stone from afar. It stays out of the lane's clearance.
    /// </summary>
    private static void Doorframe(GameObject root, float x, float height, float grow)
    {
        // A wider jamb grows outwards and forwards, past the stone it sits against.
        float depth = 0.7f + grow;
        foreach (int s in new[] { -1, 1 })
            TrackKit.Box(root, "jamb", Doorway, new Vector3(x + s * (2.85f + grow / 2f), height / 2f, -depth / 2f), new Vector3(0.3f + grow, height, depth));
        TrackKit.Box(root, "head", Doorway, new Vector3(x, height - 0.25f, -0.35f), new Vector3(6f, 0.5f, 0.7f));
        TrackKit.Box(root, "mouth", Outline, new Vector3(x, height - 0.9f, 1.5f), new Vector3(5.4f, 0.8f, 2f));
    }

    /// <summary>A plank ramp climbing to the height of bale tops.</summary>
    private static GameObject Ramp()
    {
        var root = Root("ramp", "ramp", Type.Ramp, Group.None);
        const float run = 12f;
        ModelKit.Part(root, "slope", Primitives.Wedge(Color.White), Wood, new Vector3(0, TopHeight / 2f, run / 2f), new Vector3(5f, TopHeight, run));
        for (int i = 1; i < 6; i++)
        {
            float z = i * run / 6f;
            TrackKit.Box(root, "slat", WoodDark, new Vector3(0, z / run * TopHeight + 0.03f, z), new Vector3(5.05f, 0.08f, 0.3f), new Vector3(-MathF.Atan(TopHeight / run) * 180f / MathF.PI, 0, 0));
        }
        var slope = ModelKit.Child(root, "surface");
        slope.Tag = "ground";
        var ramp = slope.AddComponent<RampCollider>();
        ramp.Center = new Vector3(0, TopHeight / 2f, run / 2f);
        ramp.Size = new Vector3(5f, TopHeight, run);
        return Finish(root);
    }

    /// <summary>A row of hay bales along the lane, with a top that can be run on.</summary>
    private static GameObject Bale(string name, Type type, Group group, int count, Color color)
    {
        var root = Root(name, "bale", type, group);
        float depth = count * BaleDepth;
        BaleLook(root, count, color, contrast: false);
        BaleLook(ContrastKit.Look(root), count, color, contrast: true);
        TrackKit.Collider(root, "collider", "obstacle", new Vector3(0, (TopHeight - 0.2f) / 2f, depth / 2f), new Vector3(5f, TopHeight - 0.2f, depth));
        TrackKit.Collider(root, "top", "ground", new Vector3(0, TopHeight - 0.1f, depth / 2f), new Vector3(5f, 0.2f, depth));
        return ContrastKit.Finish(Finish(root), root);
    }

    /// <summary>
    /// Dark twine and straw lines on the face, and a near-black outline round the whole row: a solid
    /// block to go round (or climb from a ramp), never a flat patch of colour like a coin. In high
    /// contrast the row is one solid block in a heavy outline.
    /// </summary>
    private static void BaleLook(GameObject parent, int count, Color color, bool contrast)
    {
        float depth = count * BaleDepth;
        if (contrast)
        {
            TrackKit.Box(parent, "bale", color, new Vector3(0, TopHeight / 2f, depth / 2f), new Vector3(5f, TopHeight, depth - 0.15f));
            TrackKit.Outline(parent, Outline, new Vector3(0, TopHeight / 2f, depth / 2f), new Vector3(5f, TopHeight, depth - 0.15f), ContrastKit.Heavy);
            return;
        }
        var band = new Color(color.R * 0.55f, color.G * 0.55f, color.B * 0.55f);
        var straw = new Color(color.R * 0.8f, color.G * 0.8f, color.B * 0.8f);
        for (int i = 0; i < count; i++)
        {
            float z = i * BaleDepth + BaleDepth / 2f;
            TrackKit.Box(parent, "bale", color, new Vector3(0, TopHeight / 2f, z), new Vector3(5f, TopHeight, BaleDepth - 0.15f));
            TrackKit.Box(parent, "band", band, new Vector3(0, TopHeight / 2f, z - BaleDepth * 0.25f), new Vector3(5.05f, TopHeight + 0.05f, 0.2f));
            TrackKit.Box(parent, "band", band, new Vector3(0, TopHeight / 2f, z + BaleDepth * 0.25f), new Vector3(5.05f, TopHeight + 0.05f, 0.2f));
            if (i > 0) continue;
            foreach (float y in new[] { TopHeight * 0.33f, TopHeight * 0.66f })
                TrackKit.Box(parent, "straw", straw, new Vector3(0, y, z - BaleDepth / 2f + 0.05f), new Vector3(4.9f, 0.12f, 0.06f));
        }
        TrackKit.Outline(parent, Outline, new Vector3(0, TopHeight / 2f, depth / 2f), new Vector3(5f, TopHeight, depth - 0.15f), 0.16f);
    }

    // ---- moving obstacles ----

    private static (GameObject Root, GameObject Mesh) MovingRoot(string name, string id, Type type, Group group, MovingObstacle.movingObstacleTypes kind)
    {
        var root = Root(name, id, type, group);
        root.AddComponent<MovingObstacle>().type = kind;
        var mesh = ModelKit.Child(root, "movingMesh");
        mesh.Tag = "obstacle";
        mesh.AddComponent<Rigidbody>();
        return (root, mesh);
    }

    /// <summary>
    /// A four-legged animal running down the lane towards the runner (it faces -z). Its body and head
    /// are merged each on its own, its legs hang from hip bones, so that "obstacle" can gallop.
    /// </summary>
    private static GameObject Animal(string id, Type type, Color hide, float height, float width, float length,
        bool tusks = false, bool trunk = false, bool horns = false, bool longNeck = false, Color? spots = null, Color? mane = null)
    {
        var (root, mesh) = MovingRoot("moving" + char.ToUpperInvariant(id[0]) + id[1..], id, type, Group.MovingObstaclesSingle, MovingObstacle.movingObstacleTypes.Single);
        Sound(mesh, MovingSounds.HoovesClip);
        var body = ModelKit.Child(mesh, "obstacle");
        var animator = body.AddComponent<AnimationStateMachine>();
        animator.Controller = AnimalClips.Controller;
        float legH = height * 0.45f;
        float bodyH = height * 0.45f;
        var torso = ModelKit.Child(body, AnimalClips.Torso);
        TrackKit.Ball(torso, "body", hide, new Vector3(0, legH + bodyH / 2f, 0), new Vector3(width, bodyH, length * 0.75f));
        int leg = 0;
        foreach (float z in new[] { -length * 0.25f, length * 0.25f })
            foreach (int s in new[] { -1, 1 })
            {
                var hip = ModelKit.Child(body, AnimalClips.Legs[leg++], new Vector3(s * width * 0.3f, legH, z));
                TrackKit.Rod(hip, "leg", hide, new Vector3(0, -legH / 2f, 0), new Vector3(width * 0.22f, legH, width * 0.22f));
            }
        float headY = longNeck ? height * 1.6f : legH + bodyH * 0.8f;
        var headAt = new Vector3(0, headY, -length * 0.45f);
        if (longNeck)
            TrackKit.Rod(torso, "neck", hide, new Vector3(0, (legH + bodyH + headY) / 2f, -length * 0.38f), new Vector3(width * 0.3f, headY - legH - bodyH * 0.5f, width * 0.3f), new Vector3(-15, 0, 0));
        if (spots is { } spotColour)
            for (int i = -1; i <= 1; i++)
                TrackKit.Box(torso, "stripe", spotColour, new Vector3(0, legH + bodyH * 0.55f, i * length * 0.18f), new Vector3(width * 1.02f, bodyH * 0.7f, 0.25f));
        TrackKit.Merge(torso);

        var head = ModelKit.Child(body, AnimalClips.Head, headAt);
        TrackKit.Ball(head, "skull", hide, Vector3.Zero, new Vector3(width * 0.55f, bodyH * 0.6f, length * 0.25f));
        foreach (int s in new[] { -1, 1 })
        {
            TrackKit.Ball(head, "eye", Black, new Vector3(s * width * 0.22f, bodyH * 0.1f, -length * 0.08f), new Vector3(0.18f, 0.18f, 0.18f));
            if (tusks) TrackKit.Cone(head, "tusk", White, new Vector3(s * width * 0.2f, -bodyH * 0.25f, -length * 0.12f), new Vector3(0.2f, 1.0f, 0.2f), new Vector3(-110, 0, 0));
            if (horns && !trunk) TrackKit.Cone(head, "horn", White, new Vector3(s * width * 0.15f, bodyH * 0.4f, 0), new Vector3(0.15f, 0.8f, 0.15f), new Vector3(-20, 0, 0));
        }
        if (trunk) TrackKit.Rod(head, "trunk", hide, new Vector3(0, -bodyH * 0.5f, -length * 0.12f), new Vector3(0.4f, bodyH * 0.9f, 0.4f), new Vector3(-15, 0, 0));
        if (type == Type.MovingRhino) TrackKit.Cone(head, "noseHorn", White, new Vector3(0, 0.1f, -length * 0.14f), new Vector3(0.3f, 0.9f, 0.3f), new Vector3(-60, 0, 0));
        if (mane is { } maneColour) TrackKit.Ball(head, "mane", maneColour, new Vector3(0, 0, length * 0.04f), new Vector3(width * 0.9f, bodyH * 0.95f, length * 0.2f));
        TrackKit.Merge(head);

        var box = mesh.AddComponent<BoxCollider>();
        float top = MathF.Max(height, longNeck ? headY + bodyH * 0.3f : height);
        box.Center = new Vector3(0, top / 2f, 0);
        box.Size = new Vector3(MathF.Max(width, 2.4f), top, length);
        SolidOutline(mesh, box.Center, box.Size);
        return ContrastKit.Finish(root, null);
    }

    /// <summary>The running sound on "movingMesh": looped, silent until the obstacle is laid.</summary>
    private static void Sound(GameObject mesh, AudioClip clip)
    {
        var source = mesh.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.Volume = 0f;
    }

    /// <summary>A trail of bale carts rolling down the lane.</summary>
    private static GameObject Trail(string name, Type type, Group group, int carts, Color color)
    {
        var (root, mesh) = MovingRoot(name, "trail", type, group, MovingObstacle.movingObstacleTypes.Trail);
        Sound(mesh, MovingSounds.CartsClip);
        var look = ModelKit.Child(mesh, "carts");
        const float cart = 6f, gap = 0.8f;
        for (int i = 0; i < carts; i++)
        {
            float z = i * (cart + gap) + cart / 2f;
            TrackKit.Box(look, "bed", WoodDark, new Vector3(0, 1.0f, z), new Vector3(5f, 0.5f, cart));
            TrackKit.Box(look, "load", color, new Vector3(0, 2.2f, z), new Vector3(4.6f, 1.9f, cart - 0.4f));
            foreach (int s in new[] { -1, 1 })
                foreach (float dz in new[] { -cart * 0.3f, cart * 0.3f })
                    TrackKit.Rod(look, "wheel", Black, new Vector3(s * 2.5f, 0.6f, z + dz), new Vector3(1.2f, 0.3f, 1.2f), new Vector3(0, 0, 90));
            if (i > 0) TrackKit.Box(look, "hitch", Metal, new Vector3(0, 0.9f, z - cart / 2f - gap / 2f), new Vector3(0.3f, 0.2f, gap + 0.2f));
        }
        TrackKit.Box(look, "bull", Color.Hex("8A5A3A"), new Vector3(0, 1.6f, -2.2f), new Vector3(2f, 2f, 3f));
        TrackKit.Merge(look);
        float length = carts * (cart + gap) - gap;
        var box = mesh.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, TopHeight / 2f, length / 2f - 1.8f);
        box.Size = new Vector3(5f, TopHeight + 0.2f, length + 3.6f);
        // High contrast: each cart's load outlined, so that the train reads as solid blocks.
        var outlines = ContrastKit.Look(mesh);
        for (int i = 0; i < carts; i++)
            TrackKit.Outline(outlines, Outline, new Vector3(0, 2.2f, i * (cart + gap) + cart / 2f), new Vector3(4.6f, 1.9f, cart - 0.4f), ContrastKit.Heavy);
        return ContrastKit.Finish(root, null);
    }
}
