/*
 * Builds the template of the roadside villain and the clips that move it. Warrior assembles the
 * object tree: Rig makes the bones and body parts, the hips get the collider, and a separate
 * volume and a hidden marker hang from the root. The clips are built once, when the class
 * initialises, and every villain shares them through Controller. Rig and the clip methods name
 * bones through the same RigBuilder members, so a bone that is dropped or renamed in one must
 * change in the other.
 */
using System.Numerics;
using CanopyDash.Engine.Animation;
using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Combat;
using CanopyDash.Game.Runner;
using CanopyDash.Game.Scenes.Runner;
using CanopyDash.Game.Track;
using static CanopyDash.Game.Scenes.Runner.RigBuilder;
using Type = CanopyDash.Game.Track.TrackObject.ObjectType;
using Group = CanopyDash.Game.Track.TrackObject.ObjectGroup;

namespace CanopyDash.Game.Scenes.Track;

/// <summary>
/// The villain that stands on the road: a masked jungle bandit in a black gi on the humanoid rig,
/// facing the runner. "obstacle" carries its animation states, "obstacle/mixamorig:Hips" the collider
/// the runner crashes into, and "trigger" the wide volume inside which a tap kicks.
/// </summary>
internal static class VillainTemplates
{
    private static readonly Color Gi = Color.Hex("1E1A22");
    private static readonly Color GiLight = Color.Hex("3A3342");
    private static readonly Color Belt = Color.Hex("C8302A");
    private static readonly Color Skin = Color.Hex("B9825A");
    private static readonly Color Mask = Color.Hex("8A1E1E");
    private static readonly Color Eye = Color.Hex("FFE14A");

    /// <summary>The trigger reaches this far in front of the villain, and a little past it.</summary>
    public const float TriggerFront = 30f;
    public const float TriggerBack = 2f;
    /// <summary>Tall enough that a jumping runner stays inside it.</summary>
    public const float TriggerHeight = 14f;

    /// <summary>
    /// A static initialiser runs in textual order, so BuildController may not read static fields
    /// declared further down, such as MarkerGold. It uses only constants, parameters and RigBuilder
    /// members.
    /// </summary>
    public static readonly AnimationController Controller = BuildController();

    /// <summary>
    /// Makes a new object tree on each call; only Controller and the marker material are shared
    /// between the results. The root keeps the road's own axes, with the runner coming from
    /// negative z, and only the "obstacle" child is turned round.
    /// </summary>
    public static GameObject Warrior()
    {
        var root = GameObject.CreateTemplate("villainWarrior");
        var record = root.AddComponent<TrackObject>();
        record.ID = "villain";
        // No single object type stands for the villain; the record is classed by its group alone.
        record.objectType = Type.None;
        record.objectGroup = Group.CharacterObstacles;
        var villain = root.AddComponent<CharacterObstacle>();
        villain.hitEffect = EffectTemplates.Stumple();

        // The half turn sits on this object and not on a bone. The clips key the hips and the
        // bones below, so no clip can undo the facing.
        var obstacle = ModelKit.Child(root, "obstacle");
        // The rig is built facing +z; the villain faces the runner coming up the road.
        obstacle.Transform.LocalRotation = MathUtil.Euler(0, 180, 0);
        var hips = Rig(obstacle);
        hips.Tag = "obstacle";
        // The box hangs on the hips and so travels with them in every clip. At rest the hips are
        // 1.5 up and the centre 0.3 above them, so a height of 3.6 reaches from the road (1.8 -
        // 1.8 = 0) to 3.6. Moving the hips bone in Rig shifts the box too.
        var body = hips.AddComponent<BoxCollider>();
        body.Center = new Vector3(0, 0.3f, 0);
        body.Size = new Vector3(2.0f, 3.6f, 1.4f);
        var animator = obstacle.AddComponent<AnimationStateMachine>();
        animator.Controller = Controller;

        // The centre and size turn the two reaches into one box: z centre (2 - 30) / 2 = -14 and
        // depth 32, so it runs from -30 to 2. A villain at z 60 is thus covered from 30 to 62. It
        // must hang from the root: under the turned "obstacle" the long side would point away from
        // the runner. Its tag differs from the hips' "obstacle" tag, which keeps this volume apart
        // from the body that is crashed into.
        var trigger = TrackKit.Collider(root, "trigger", "Untagged",
            new Vector3(0, TriggerHeight / 2f, (TriggerBack - TriggerFront) / 2f), new Vector3(18f, TriggerHeight, TriggerFront + TriggerBack), trigger: true);
        trigger.GameObject.AddComponent<ColliderTrigger>();
        ReachMarker(root);
        return root;
    }

    private static readonly Color MarkerGold = Color.Hex("FFD23A");
    /// <summary>
    /// One material serves all marker parts of all villains, so changing it at run time would
    /// recolour every marker. It reads MarkerGold, which therefore has to stay declared above it.
    /// </summary>
    private static readonly Material MarkerMaterial = new("villainReachMarker", MarkerGold, Color.Hex("C89A10"));

    /// <summary>
    /// Shown while a kick would beat the villain: a glowing arrow over its head pointing down at it and
    /// a ring on the road around its feet, bright enough to read at speed from the chase camera.
    /// </summary>
    private static void ReachMarker(GameObject root)
    {
        // The name comes from CharacterObstacle, so that both classes agree on it. As a child of
        // the root, the marker stays in place while the clips throw the body about.
        var marker = ModelKit.Child(root, CharacterObstacle.ReachMarkerName);
        // The half turn about x puts the cone's tip downwards. At 5.8 it hangs well clear of the
        // head, whose centre rests at about 3.3.
        Glow(ModelKit.Part(marker, "arrow", Primitives.Cone(Color.White), MarkerGold, new Vector3(0, 5.8f, 0), new Vector3(1.7f, 1.8f, 1.7f), new Vector3(180, 0, 0)));
        Glow(ModelKit.Part(marker, "arrowStem", Primitives.Cylinder(Color.White), MarkerGold, new Vector3(0, 7.4f, 0), new Vector3(0.6f, 1.6f, 0.6f)));
        Glow(ModelKit.Part(marker, "ring", Primitives.Cylinder(Color.White), MarkerGold, new Vector3(0, 0.06f, 0), new Vector3(4.2f, 0.08f, 4.2f)));
        // The template starts with its marker hidden; something has to switch it on once the
        // villain is within reach.
        marker.SetActive(false);
    }

    /// <summary>
    /// Replaces the material the part was made with. The part must carry a MeshRenderer itself, or
    /// this throws.
    /// </summary>
    private static void Glow(GameObject part) => part.GetComponent<MeshRenderer>()!.Material = MarkerMaterial;

    /// <summary>Builds the bones and parts under "obstacle"; returns the hips.</summary>
    private static GameObject Rig(GameObject obstacle)
    {
        // Every position below is relative to its parent bone, so moving one bone carries all that
        // hangs from it. The leg offsets add up to the hip height: 1.5 - 0.18 - 0.62 - 0.56 puts
        // the foot's centre at 0.14, and half its thickness of 0.14 leaves the sole just above the
        // road. Change a leg length and the hip height has to follow.
        var hips = Bone(obstacle, Hips, new Vector3(0, 1.5f, 0));
        Box(hips, "pelvis", Gi, Vector3.Zero, new Vector3(0.9f, 0.45f, 0.55f));
        Box(hips, "belt", Belt, new Vector3(0, 0.18f, 0), new Vector3(0.95f, 0.14f, 0.6f));
        Box(hips, "beltTail", Belt, new Vector3(0.25f, -0.05f, 0.3f), new Vector3(0.12f, 0.45f, 0.04f));
        var spine = Bone(hips, Spine, new Vector3(0, 0.22f, 0));
        Box(spine, "belly", Gi, new Vector3(0, 0.25f, 0), new Vector3(0.92f, 0.55f, 0.55f));
        var chest = Bone(spine, Spine1, new Vector3(0, 0.48f, 0));
        Box(chest, "chest", Gi, new Vector3(0, 0.32f, 0), new Vector3(1.1f, 0.72f, 0.6f));
        Box(chest, "lapel", GiLight, new Vector3(0, 0.34f, 0.31f), new Vector3(0.3f, 0.7f, 0.04f), new Vector3(0, 0, 25));
        var neck = Bone(chest, Neck, new Vector3(0, 0.76f, 0));
        var head = Bone(neck, Head, new Vector3(0, 0.08f, 0));
        Ball(head, "face", Skin, new Vector3(0, 0.3f, 0.02f), new Vector3(0.62f, 0.66f, 0.62f));
        Box(head, "mask", Mask, new Vector3(0, 0.34f, 0.05f), new Vector3(0.66f, 0.2f, 0.62f));
        Dot(head, "eyeL", Eye, new Vector3(-0.13f, 0.35f, 0.33f), new Vector3(0.1f, 0.07f, 0.05f));
        Dot(head, "eyeR", Eye, new Vector3(0.13f, 0.35f, 0.33f), new Vector3(0.1f, 0.07f, 0.05f));
        Box(head, "knotL", Mask, new Vector3(-0.1f, 0.36f, -0.38f), new Vector3(0.08f, 0.08f, 0.3f), new Vector3(20, -20, 0));
        Box(head, "knotR", Mask, new Vector3(0.1f, 0.36f, -0.38f), new Vector3(0.08f, 0.08f, 0.3f), new Vector3(20, 20, 0));
        // The side is both the bone selector and the sign of x, so one body of code builds
        // mirrored limbs.
        foreach (int side in new[] { -1, 1 })
        {
            var arm = Bone(chest, Arm(side), new Vector3(side * 0.64f, 0.58f, 0));
            Box(arm, "sleeve", Gi, new Vector3(0, -0.24f, 0), new Vector3(0.32f, 0.52f, 0.34f));
            var fore = Bone(arm, ForeArm(side), new Vector3(0, -0.5f, 0));
            Box(fore, "forearm", Skin, new Vector3(0, -0.2f, 0), new Vector3(0.22f, 0.44f, 0.24f));
            Box(fore, "wrap", GiLight, new Vector3(0, -0.36f, 0), new Vector3(0.25f, 0.1f, 0.27f));
            Dot(fore, "fist", Skin, new Vector3(0, -0.5f, 0), new Vector3(0.28f, 0.28f, 0.28f));
            var up = Bone(hips, UpLeg(side), new Vector3(side * 0.24f, -0.18f, 0));
            Box(up, "thigh", Gi, new Vector3(0, -0.3f, 0), new Vector3(0.36f, 0.64f, 0.4f));
            var leg = Bone(up, Leg(side), new Vector3(0, -0.62f, 0));
            Box(leg, "shin", Gi, new Vector3(0, -0.26f, 0), new Vector3(0.32f, 0.5f, 0.36f));
            Box(leg, "foot", Skin, new Vector3(0, -0.56f, 0.1f), new Vector3(0.3f, 0.14f, 0.5f));
        }
        return hips;
    }

    // ---- animation states ----

    private static AnimationController BuildController()
    {
        // The keys are the state names by which clips are played, and DefaultState has to be one
        // of them. A renamed state must also be renamed wherever it is requested.
        var c = new AnimationController("villainWarrior");
        c.Map("characterObstacleIdle", Stance("characterObstacleIdle", 1.4f, 0.04f, 8f));
        c.Map("characterObstacleReady", Stance("characterObstacleReady", 0.6f, 0.08f, 18f));
        c.Map("close1", ChestBeat());
        c.Map("close2", Hop());
        c.Map("hit", Knocked());
        c.Map("hitBalance", Wobble());
        c.DefaultState = "characterObstacleIdle";
        return c;
    }

    /// <summary>A fighting stance: knees bent, fists up, a bounce that quickens when the villain gets ready.</summary>
    private static AnimationClip Stance(string name, float length, float bounce, float sway)
    {
        // Two bobs fit into each clip, so a bounce takes 0.7 of idle's 1.4 length but only 0.3 of
        // ready's 0.6. The hips are held 0.25 lower throughout, which the bent thighs and shins
        // below make room for.
        var b = new ClipBuilder(name, length)
            .MoveKeys(Hips, Interpolation.Linear, (0f, new Vector3(0, -0.25f, 0)))
            .Bob(Hips, new Vector3(0, bounce, 0), cycles: 2)
            .Swing(Spine1, new Vector3(0, sway, 0))
            .Pose(Spine, new Vector3(8, 0, 0));
        // The sideways angles are multiplied by the side so that the limbs spread symmetrically;
        // the half-cycle phase makes the fists move in turn, not together.
        foreach (int side in new[] { -1, 1 })
        {
            b.Pose(UpLeg(side), new Vector3(-28, 0, side * 10))
             .Pose(Leg(side), new Vector3(42, 0, 0))
             .Pose(Arm(side), new Vector3(-60, 0, side * 20))
             .Swing(ForeArm(side), new Vector3(-12, 0, 0), phase: side < 0 ? 0f : 0.5f)
             .Pose(ForeArm(side), new Vector3(-95, 0, 0));
        }
        return b.Build();
    }

    /// <summary>Beats the chest with both fists and roars.</summary>
    private static AnimationClip ChestBeat()
    {
        var b = new ClipBuilder("close1", 0.5f)
            .Pose(Spine1, new Vector3(-10, 0, 0))
            .Pose(Head, new Vector3(-20, 0, 0));
        foreach (int side in new[] { -1, 1 })
        {
            // Half a cycle between the arms lets one fist land while the other draws back.
            float phase = side < 0 ? 0f : 0.5f;
            b.Swing(Arm(side), new Vector3(-30, 0, 0), phase: phase)
             .Pose(Arm(side), new Vector3(-50, 0, side * 35))
             .Pose(ForeArm(side), new Vector3(-120, 0, 0))
             .Pose(UpLeg(side), new Vector3(-10, 0, side * 12));
        }
        return b.Build();
    }

    /// <summary>Hops from foot to foot, fists pumping over the head.</summary>
    private static AnimationClip Hop()
    {
        // The legs swing half a cycle apart while the hips bob twice, which gives a bounce to each
        // foot.
        var b = new ClipBuilder("close2", 0.6f)
            .Bob(Hips, new Vector3(0, 0.35f, 0), cycles: 2)
            .Swing(Spine1, new Vector3(0, 0, 10));
        foreach (int side in new[] { -1, 1 })
        {
            float phase = side < 0 ? 0f : 0.5f;
            b.Swing(UpLeg(side), new Vector3(-30, 0, 0), phase: phase)
             .Pose(Leg(side), new Vector3(30, 0, 0))
             .Swing(Arm(side), new Vector3(-25, 0, 0), cycles: 2, phase: phase)
             .Pose(Arm(side), new Vector3(-160, 0, side * 15))
             .Pose(ForeArm(side), new Vector3(-30, 0, 0));
        }
        return b.Build();
    }

    /// <summary>Kicked: thrown up and back, arms flung out, left lying on its back.</summary>
    private static AnimationClip Knocked()
    {
        // The only clip here that is told not to loop, so the villain stays down. Backwards is
        // negative z in the rig's space; with "obstacle" turned round, that throws the body up the
        // road, away from the runner. The hips peak at 0.35 and end 1.1 below their start, close
        // to the road at 1.5 - 1.1 = 0.4. The last keys match the 0.9 length, so retiming means
        // changing both.
        var b = new ClipBuilder("hit", 0.9f, loop: false)
            .Keys(Hips, Interpolation.Smooth, (0f, Vector3.Zero), (0.35f, new Vector3(-70, 0, 0)), (0.9f, new Vector3(-90, 0, 0)))
            .MoveKeys(Hips, Interpolation.Smooth, (0f, Vector3.Zero), (0.35f, new Vector3(0, 1.6f, -2.5f)), (0.9f, new Vector3(0, -1.1f, -4f)))
            .Keys(Head, Interpolation.Smooth, (0f, Vector3.Zero), (0.2f, new Vector3(-35, 0, 0)), (0.9f, new Vector3(-10, 0, 0)));
        // The arms and thighs reach their widest at 0.3, just before the hips peak, and then
        // settle with the fall.
        foreach (int side in new[] { -1, 1 })
        {
            b.Keys(Arm(side), Interpolation.Smooth, (0f, Vector3.Zero), (0.3f, new Vector3(-150, 0, side * 70)), (0.9f, new Vector3(-170, 0, side * 50)))
             .Keys(UpLeg(side), Interpolation.Smooth, (0f, Vector3.Zero), (0.3f, new Vector3(-50, 0, side * 15)), (0.9f, new Vector3(-10, 0, side * 20)));
        }
        return b.Build();
    }

    /// <summary>Staggers, arms wheeling, after the runner ran into it.</summary>
    private static AnimationClip Wobble()
    {
        // Nothing here keys the hips, so the legs and the body collider stay where they are while
        // the upper body reels.
        var b = new ClipBuilder("hitBalance", 0.8f)
            .Swing(Spine, new Vector3(-18, 0, 12))
            .Swing(Head, new Vector3(10, 15, 0), cycles: 2);
        foreach (int side in new[] { -1, 1 })
        {
            b.Swing(Arm(side), new Vector3(-80, 0, 0), phase: side < 0 ? 0f : 0.5f)
             .Pose(Arm(side), new Vector3(-60, 0, side * 60))
             .Pose(ForeArm(side), new Vector3(-30, 0, 0));
        }
        return b.Build();
    }
}
