/*
 * Places the living props of one track piece and wires up what makes them move. PieceBuilder.Build
 * calls Build before its own merge; Build walks along z with a seeded LayoutNoise and hands each
 * spot to one prop builder. A builder merges the parts that move together into one mesh and keeps
 * each moving part as a child with its own pivot. Monkeys and flowers then play states of one
 * shared controller, which finds their parts by child name, while the sign, the wheel and the
 * birds each get a component of their own.
 */
using System.Numerics;
using CanopyDash.Engine.Animation;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Track;
using static CanopyDash.Game.Scenes.Track.TrackPalette;

namespace CanopyDash.Game.Scenes.Track;

/// <summary>
/// Decor that lives, beside the road of a piece: monkeys and snapping flowers that sway and turn to
/// watch the runner while their piece is on the road, signboards that show one of their signs,
/// a water wheel that turns and birds circling a tall tree. It sits under the piece's "livingDecor"
/// child, which the piece's merge leaves alone.
/// </summary>
internal static class LivingDecor
{
    /// <summary>
    /// PieceBuilder.Build passes this name to the filter of its merge; without that match the props
    /// would be baked into the piece and their moving parts would lose the transforms they turn on.
    /// </summary>
    public const string RootName = "livingDecor";

    /// <summary>
    /// One controller serves monkeys and flowers alike, so a change to a clip shows on both
    /// templates and clones that refer to it.
    /// </summary>
    private static readonly AnimationController Controller = BuildController();

    /// <summary>A few living props along the piece, laid out from its seed.</summary>
    public static void Build(GameObject piece, string trackID, float length, int seed)
    {
        // The same seed gives the same props, as long as the draws below keep their order: side,
        // first z, kind, then one x and one step per prop. An added draw shifts everything after
        // it.
        var rng = new LayoutNoise(seed * 31 + 7);
        var root = ModelKit.Child(piece, RootName);
        int side = rng.Range(0, 2) == 0 ? -1 : 1;
        float z = rng.Range(15f, 40f);
        int kind = rng.Range(0, 4);
        // Nothing is placed in the last 10 units, and a piece of 25 units or less gets no prop,
        // since z starts at 15 or more. Side and kind both step once per prop, so kind 3 keeps
        // falling on the same side: one piece has water wheels or bird trees, never both.
        for (; z < length - 10f; z += rng.Range(45f, 70f), side = -side, kind = (kind + 1) % 4)
        {
            var at = new Vector3(side * rng.Range(12.5f, 14f), 0f, z);
            switch (kind)
            {
                case 0: Monkey(root, at, trackID); break;
                case 1: Flower(root, at, trackID); break;
                case 2: SignBoard(root, at, side); break;
                // The wheel is built for the left side only. The birds' tree has a crown 7 wide,
                // so it replaces the drawn x with 22, well beyond the other props.
                default: if (side < 0) WaterWheel(root, at); else CircleOfBirds(root, at with { X = side * 22f }); break;
            }
        }
    }

    /// <summary>
    /// The anim name has to be a state mapped in BuildController, and the caller must add children
    /// with the names that state's clip moves.
    /// </summary>
    private static GameObject Animated(GameObject parent, string name, Vector3 at, string trackID, string anim)
    {
        var go = ModelKit.Child(parent, name, at);
        var animator = go.AddComponent<AnimationStateMachine>();
        animator.Controller = Controller;
        var decor = go.AddComponent<DecorAnimation>();
        decor.trackID = trackID;
        decor.animName = anim;
        return go;
    }

    /// <summary>A monkey on a stump that waves at the runner.</summary>
    private static void Monkey(GameObject parent, Vector3 at, string trackID)
    {
        var go = Animated(parent, "decorMonkey", at, trackID, "wave");
        var fur = Color.Hex("6A4428");
        TrackKit.Rod(go, "stump", Bark, new Vector3(0, 0.6f, 0), new Vector3(1.4f, 1.2f, 1.4f));
        // The body's origin is the top of the stump (centre 0.6, height 1.2), so the "wave" swing
        // rocks the monkey where it sits instead of about the ground.
        var body = ModelKit.Child(go, "body", new Vector3(0, 1.2f, 0));
        TrackKit.Ball(body, "belly", fur, new Vector3(0, 0.6f, 0), new Vector3(1.0f, 1.2f, 0.9f));
        TrackKit.Ball(body, "head", fur, new Vector3(0, 1.45f, 0.05f), new Vector3(0.75f, 0.7f, 0.7f));
        TrackKit.Ball(body, "face", Skin, new Vector3(0, 1.4f, 0.33f), new Vector3(0.48f, 0.42f, 0.2f));
        TrackKit.Merge(body);
        foreach (int s in new[] { -1, 1 })
        {
            // The arms hang from the prop, not from the body, which keeps them out of the body's
            // merge. Each pill sits 0.45 below its node, so turning the node swings the arm from
            // the shoulder.
            var arm = ModelKit.Child(go, s < 0 ? "armL" : "armR", new Vector3(s * 0.5f, 2.2f, 0));
            TrackKit.Pill(arm, "arm", fur, new Vector3(0, -0.45f, 0), new Vector3(0.24f, 0.45f, 0.24f));
        }
    }

    /// <summary>A giant flower that sways and snaps its petals.</summary>
    private static void Flower(GameObject parent, Vector3 at, string trackID)
    {
        var go = Animated(parent, "decorFlower", at, trackID, "sway");
        TrackKit.Ball(go, "leaves", LeafDark, new Vector3(0, 0.4f, 0), new Vector3(2.2f, 0.8f, 2.2f));
        var stem = ModelKit.Child(go, "stem");
        TrackKit.Rod(stem, "stalk", Leaf, new Vector3(0, 1.5f, 0), new Vector3(0.25f, 3f, 0.25f));
        // The bloom sits at the tip of the 3-unit stalk and under the stem, so it rides along with
        // the sway and adds its own nod.
        var head = ModelKit.Child(stem, "bloom", new Vector3(0, 3f, 0));
        TrackKit.Decor(head, "heart", ModelKit.Blob, Warning, Vector3.Zero, new Vector3(0.7f, 0.7f, 0.5f));
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5f;
            TrackKit.Decor(head, "petal", ModelKit.Blob, Color.Hex("E84A5F"), new Vector3(MathF.Cos(a) * 0.7f, MathF.Sin(a) * 0.7f, -0.05f), new Vector3(0.7f, 0.7f, 0.25f));
        }
        TrackKit.Merge(head);
        // The bloom is left out here because it must keep its own transform; merged into the stem
        // it could no longer nod by itself.
        TrackKit.Merge(stem, g => g.Name == "bloom");
    }

    /// <summary>A signboard on two posts with a few painted signs; one shows at a time.</summary>
    private static void SignBoard(GameObject parent, Vector3 at, int side)
    {
        var go = ModelKit.Child(parent, "signBoard", at);
        go.Transform.LocalRotation = MathUtil.Euler(0, side * -25f, 0);
        // The frame is merged onto the board itself, so that only the variants are children with a look.
        foreach (int s in new[] { -1, 1 })
            TrackKit.Rod(go, "post", BarkDark, new Vector3(s * 1.4f, 1.5f, 0), new Vector3(0.25f, 3f, 0.25f));
        TrackKit.Box(go, "board", Wood, new Vector3(0, 2.6f, 0), new Vector3(3.4f, 1.8f, 0.2f));
        // The variants face the road (-z): each is one merged mesh on its own child.
        Sign(go, "signArrow", v =>
        {
            // The board is 0.2 thick, so its front is at z -0.1. Paint centred at -0.12 and 0.05
            // thick spans -0.145 to -0.095: it stands proud of the wood with no gap behind it.
            TrackKit.Box(v, "shaft", White, new Vector3(-0.2f, 2.6f, -0.12f), new Vector3(1.6f, 0.35f, 0.05f));
            TrackKit.Box(v, "head", White, new Vector3(0.65f, 2.6f, -0.12f), new Vector3(0.6f, 0.6f, 0.05f), new Vector3(0, 0, 45));
        });
        Sign(go, "signBanana", v =>
        {
            TrackKit.Pill(v, "banana", Warning, new Vector3(0, 2.6f, -0.12f), new Vector3(0.35f, 0.7f, 0.1f), new Vector3(0, 0, 60));
            TrackKit.Box(v, "tip", BarkDark, new Vector3(0.6f, 2.95f, -0.12f), new Vector3(0.12f, 0.12f, 0.06f));
        });
        Sign(go, "signDanger", v =>
        {
            TrackKit.Box(v, "mark", Red, new Vector3(0, 2.75f, -0.12f), new Vector3(0.3f, 0.9f, 0.05f));
            TrackKit.Box(v, "dot", Red, new Vector3(0, 2.05f, -0.12f), new Vector3(0.3f, 0.3f, 0.05f));
        });
        Sign(go, "signPaw", v =>
        {
            TrackKit.Ball(v, "pad", Black, new Vector3(0, 2.45f, -0.12f), new Vector3(0.7f, 0.55f, 0.05f));
            // Four toes at x -0.42, -0.14, 0.14 and 0.42, with the middle two raised by 0.1 to
            // form an arch.
            for (int i = -1; i <= 2; i++)
                TrackKit.Ball(v, "toe", Black, new Vector3(i * 0.28f - 0.14f, 2.95f + (i is 0 or 1 ? 0.1f : 0f), -0.12f), new Vector3(0.22f, 0.26f, 0.05f));
        });
        // The board's own name also starts with "sign", hence the second test: without it the
        // filter would match the board itself as well as its variants.
        TrackKit.Merge(go, g => g.Name.StartsWith("sign", StringComparison.Ordinal) && g != go);
        go.AddComponent<Sign>();
    }

    /// <summary>
    /// The name must start with "sign", or the board's merge would take the variant in with the
    /// frame.
    /// </summary>
    private static void Sign(GameObject board, string name, Action<GameObject> paint)
    {
        var variant = ModelKit.Child(board, name);
        paint(variant);
        TrackKit.Merge(variant);
    }

    /// <summary>A water wheel turning on its axle in a little stream.</summary>
    private static void WaterWheel(GameObject parent, Vector3 at)
    {
        // Moving by -2 leads away from the road only because Build calls this for the left side.
        var go = ModelKit.Child(parent, "waterWheel", at with { X = at.X - 2f });
        var stand = ModelKit.Child(go, "stand");
        TrackKit.Box(stand, "stream", Color.Hex("4AA0C8"), new Vector3(0, 0.05f, 0), new Vector3(3f, 0.1f, 6f));
        foreach (int s in new[] { -1, 1 })
            TrackKit.Box(stand, "post", BarkDark, new Vector3(s * 1.2f, 1.6f, 0), new Vector3(0.3f, 3.2f, 0.3f));
        TrackKit.Merge(stand);
        // The node is the axle, and hub and paddles are laid out around its origin so that they
        // turn in place. A paddle reaches 2 + 0.45 from it, so the lowest edge passes at 0.15,
        // just above the stream's surface at 0.1.
        var wheel = ModelKit.Child(go, "wheel", new Vector3(0, 2.6f, 0));
        TrackKit.Rod(wheel, "hub", WoodDark, Vector3.Zero, new Vector3(0.6f, 2.2f, 0.6f), new Vector3(0, 0, 90));
        for (int i = 0; i < 8; i++)
        {
            float a = i * 45f;
            // The same angle places and tilts the paddle, which keeps its 0.9 side pointing
            // outward from the hub all the way round.
            TrackKit.Box(wheel, "paddle", Wood, Vector3.Transform(new Vector3(0, 2f, 0), MathUtil.Euler(a, 0, 0)), new Vector3(1.8f, 0.9f, 0.12f), new Vector3(a, 0, 0));
        }
        TrackKit.Merge(wheel);
        wheel.AddComponent<Rotator>().Rotate_X = -60f;
    }

    /// <summary>Three birds circling the crown of a tall tree.</summary>
    private static void CircleOfBirds(GameObject parent, Vector3 at)
    {
        var tree = ModelKit.Child(parent, "birdTree", at);
        TrackKit.Rod(tree, "trunk", Bark, new Vector3(0, 6f, 0), new Vector3(1.2f, 12f, 1.2f));
        TrackKit.Ball(tree, "crown", LeafDark, new Vector3(0, 12.5f, 0), new Vector3(7f, 4f, 7f));
        TrackKit.Merge(tree);
        var orbit = ModelKit.Child(parent, "birdOrbit", at + new Vector3(0, 15f, 0));
        const int points = 8;
        for (int i = 0; i <= points; i++)
        {
            // The last point repeats the first: the path closes.
            float a = (i % points) * MathF.Tau / points;
            // With 8 points this makes p00 to p08, where p08 lies on p00 at (7, 0, 0). The doubled
            // angle in y makes the path rise and dip twice per round: 0.8 at 45 degrees, -0.8 at
            // 135.
            ModelKit.Child(orbit, $"p{i:00}", new Vector3(MathF.Cos(a) * 7f, MathF.Sin(a * 2f) * 0.8f, MathF.Sin(a) * 7f));
        }
        // The birds share their parent with the path points, so they are created after them and
        // passed on in an array of their own. They all start at the orbit's centre.
        var birds = new GameObject[3];
        for (int i = 0; i < birds.Length; i++)
        {
            var bird = ModelKit.Child(orbit, $"bird{i}");
            TrackKit.Ball(bird, "body", i == 1 ? Blue : Red, Vector3.Zero, new Vector3(0.5f, 0.45f, 1.1f));
            TrackKit.Box(bird, "wings", i == 1 ? Color.Hex("2A6AB8") : Warning, new Vector3(0, 0.1f, 0), new Vector3(2.2f, 0.08f, 0.5f));
            TrackKit.Cone(bird, "beak", Warning, new Vector3(0, 0, 0.65f), new Vector3(0.15f, 0.3f, 0.15f), new Vector3(90, 0, 0));
            TrackKit.Merge(bird);
            birds[i] = bird;
        }
        orbit.AddComponent<OrbitObject>().orbitedObjects = birds;
    }

    // ---- the props' states ----

    private static AnimationController BuildController()
    {
        var c = new AnimationController("livingDecor");
        // These names must match the children built in Monkey. The right arm has a raised pose as
        // well as a swing, which runs twice per 1.2-second clip, once every 0.6 seconds.
        c.Map("wave", new ClipBuilder("wave", 1.2f)
            .Swing("body", new Vector3(0, 0, 6))
            .Pose("armL", new Vector3(0, 0, -20))
            .Pose("armR", new Vector3(0, 0, 150))
            .Swing("armR", new Vector3(0, 0, 30), cycles: 2)
            .Build());
        c.Map("sway", new ClipBuilder("sway", 2.4f)
            .Swing("stem", new Vector3(8, 0, 10))
            .Swing("bloom", new Vector3(18, 0, 0), cycles: 2)
            .Build());
        // A monkey has no "stem" or "bloom" for this state to move, so its wave depends on the
        // animName set in Animated.
        c.DefaultState = "sway";
        return c;
    }
}
