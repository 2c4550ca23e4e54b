/*
 * Assembles two chasers from boxes, balls and discs on bones named through the same RigBuilder
 * members as the runner's rig, which lets clips written for those names drive them. BuildBrute and
 * BuildPoacher each go from the hips up to the head, then add an arm and a leg per side, with each
 * bone placed relative to its parent. Both end in Animate, which gives the finished root the
 * controller of its kind. The colours and controllers are static, so models of one kind share
 * them.
 */
using System.Numerics;
using CanopyDash.Engine.Animation;
using CanopyDash.Engine.Scenes;
using static CanopyDash.Game.Scenes.Runner.RigBuilder;

namespace CanopyDash.Game.Scenes.Runner;

/// <summary>
/// The two villains that chase the runner: a big ape-like brute and a poacher in khaki. Both use the
/// humanoid bone names, so they play the same moves the runner does.
/// </summary>
public static class VillainModels
{
    private static readonly Color Fur = Color.Hex("3B2F2A");
    private static readonly Color FurLight = Color.Hex("5E4A3E");
    private static readonly Color ApeFace = Color.Hex("8C6E5A");
    private static readonly Color EyeRed = Color.Hex("D23A2A");
    private static readonly Color Khaki = Color.Hex("9C8A5A");
    private static readonly Color KhakiDark = Color.Hex("6E6040");
    private static readonly Color PoacherSkin = Color.Hex("C89470");
    private static readonly Color Beard = Color.Hex("4A3526");
    private static readonly Color Strap = Color.Hex("2A2018");
    private static readonly Color Net = Color.Hex("B8B090");

    /// <summary>
    /// Made once for the class and shared by every brute. Besides the name, the two numbers set it
    /// apart from the poacher's controller, which passes 1 and 1.
    /// </summary>
    public static readonly AnimationController BruteController = RunnerClips.VillainController("brute", 1.25f, 1.5f);
    public static readonly AnimationController PoacherController = RunnerClips.VillainController("poacher", 1f, 1f);

    /// <summary>Broad shoulders, long arms, a low head: about 4.4 units tall.</summary>
    public static GameObject BuildBrute(GameObject parent, string name)
    {
        var root = ModelKit.Child(parent, name);
        // Chosen together with the leg offsets: 1.5 - 0.2 - 0.6 - 0.62 puts the foot's centre at y
        // 0.08, with half of its 0.18 height below that, so the soles rest at about 0.
        var hips = Bone(root, Hips, new Vector3(0, 1.5f, 0));
        Box(hips, "pelvis", Fur, Vector3.Zero, new Vector3(1.1f, 0.5f, 0.7f));
        var spine = Bone(hips, Spine, new Vector3(0, 0.25f, 0));
        Box(spine, "belly", FurLight, new Vector3(0, 0.3f, 0.05f), new Vector3(1.2f, 0.7f, 0.8f));
        var chest = Bone(spine, Spine1, new Vector3(0, 0.55f, 0));
        Box(chest, "chest", Fur, new Vector3(0, 0.45f, 0), new Vector3(1.9f, 1f, 1f));
        Box(chest, "hump", Fur, new Vector3(0, 0.8f, -0.25f), new Vector3(1.2f, 0.5f, 0.7f));
        // The neck starts 0.25 in front of the chest bone and the head only 0.05 above the neck,
        // so the head juts forward and sits low: its origin is at y 3.25, against 3.0 for the
        // shoulders.
        var neck = Bone(chest, Neck, new Vector3(0, 0.9f, 0.25f));
        var head = Bone(neck, Head, new Vector3(0, 0.05f, 0));
        Ball(head, "skull", Fur, new Vector3(0, 0.25f, 0.05f), new Vector3(0.8f, 0.75f, 0.8f));
        Ball(head, "muzzle", ApeFace, new Vector3(0, 0.12f, 0.38f), new Vector3(0.55f, 0.4f, 0.35f));
        Box(head, "brow", Fur, new Vector3(0, 0.45f, 0.36f), new Vector3(0.7f, 0.12f, 0.2f));
        Dot(head, "eyeL", EyeRed, new Vector3(-0.17f, 0.33f, 0.42f), new Vector3(0.1f, 0.1f, 0.06f));
        Dot(head, "eyeR", EyeRed, new Vector3(0.17f, 0.33f, 0.42f), new Vector3(0.1f, 0.1f, 0.06f));
        foreach (int side in new[] { -1, 1 })
        {
            var arm = Bone(chest, Arm(side), new Vector3(side * 1.05f, 0.7f, 0));
            Box(arm, "upperArm", Fur, new Vector3(0, -0.4f, 0), new Vector3(0.5f, 0.9f, 0.55f));
            // The long reach comes from this offset and the fist's: the shoulder is at y 3.0, the
            // elbow at 2.15 and the fist's centre at 1.25, which is below the hips at 1.5.
            var fore = Bone(arm, ForeArm(side), new Vector3(0, -0.85f, 0));
            Box(fore, "forearm", FurLight, new Vector3(0, -0.4f, 0), new Vector3(0.45f, 0.85f, 0.5f));
            Ball(fore, "fist", ApeFace, new Vector3(0, -0.9f, 0), new Vector3(0.5f, 0.45f, 0.5f));
            var up = Bone(hips, UpLeg(side), new Vector3(side * 0.35f, -0.2f, 0));
            Box(up, "thigh", Fur, new Vector3(0, -0.3f, 0), new Vector3(0.5f, 0.6f, 0.55f));
            var leg = Bone(up, Leg(side), new Vector3(0, -0.6f, 0));
            Box(leg, "shin", Fur, new Vector3(0, -0.28f, 0), new Vector3(0.42f, 0.5f, 0.45f));
            Box(leg, "foot", ApeFace, new Vector3(0, -0.62f, 0.12f), new Vector3(0.46f, 0.18f, 0.7f));
        }
        return Animate(root, BruteController);
    }

    /// <summary>A lean hunter with a wide hat, a beard and a net over the shoulder: about 3.8 units tall.</summary>
    public static GameObject BuildPoacher(GameObject parent, string name)
    {
        var root = ModelKit.Child(parent, name);
        // Going down, 1.5 - 0.17 - 0.63 - 0.55 puts the boot's centre at y 0.15 and its sole at
        // 0.02. Going up, the bone offsets bring the head to 2.95 and the hat's top to 3.82.
        var hips = Bone(root, Hips, new Vector3(0, 1.5f, 0));
        Box(hips, "pelvis", KhakiDark, Vector3.Zero, new Vector3(0.8f, 0.42f, 0.48f));
        var spine = Bone(hips, Spine, new Vector3(0, 0.21f, 0));
        Box(spine, "belly", Khaki, new Vector3(0, 0.22f, 0), new Vector3(0.82f, 0.5f, 0.48f));
        var chest = Bone(spine, Spine1, new Vector3(0, 0.44f, 0));
        Box(chest, "chest", Khaki, new Vector3(0, 0.3f, 0), new Vector3(0.92f, 0.66f, 0.52f));
        // The last argument turns the strap 40 degrees about z, so it crosses the chest at a
        // slant. Its depth of 0.56 against the chest's 0.52 leaves 0.02 showing at the front and
        // back; with equal depths the faces would coincide and flicker.
        Box(chest, "strap", Strap, new Vector3(0, 0.3f, 0), new Vector3(0.16f, 0.7f, 0.56f), new Vector3(0, 0, 40));
        Ball(chest, "netBundle", Net, new Vector3(0.2f, 0.45f, -0.38f), new Vector3(0.7f, 0.55f, 0.35f));
        var neck = Bone(chest, Neck, new Vector3(0, 0.72f, 0));
        var head = Bone(neck, Head, new Vector3(0, 0.08f, 0));
        Ball(head, "face", PoacherSkin, new Vector3(0, 0.3f, 0.02f), new Vector3(0.6f, 0.66f, 0.6f));
        Box(head, "beard", Beard, new Vector3(0, 0.12f, 0.2f), new Vector3(0.5f, 0.3f, 0.3f));
        Disc(head, "hatBrim", KhakiDark, new Vector3(0, 0.56f, 0), new Vector3(1.3f, 0.05f, 1.3f));
        Disc(head, "hatTop", KhakiDark, new Vector3(0, 0.72f, 0), new Vector3(0.62f, 0.3f, 0.62f));
        foreach (int side in new[] { -1, 1 })
        {
            var arm = Bone(chest, Arm(side), new Vector3(side * 0.56f, 0.55f, 0));
            Box(arm, "sleeve", Khaki, new Vector3(0, -0.22f, 0), new Vector3(0.26f, 0.48f, 0.28f));
            // The hand and the club are both parts of this bone, so they swing together. The club
            // is 0.9 long and centred at z 0.35, so it reaches from 0.1 behind the arm's axis to
            // 0.8 in front.
            var fore = Bone(arm, ForeArm(side), new Vector3(0, -0.48f, 0));
            Box(fore, "forearm", PoacherSkin, new Vector3(0, -0.2f, 0), new Vector3(0.2f, 0.42f, 0.22f));
            Dot(fore, "hand", PoacherSkin, new Vector3(0, -0.46f, 0), new Vector3(0.22f, 0.22f, 0.22f));
            // A club in the right hand.
            if (side > 0) Box(fore, "club", Beard, new Vector3(0, -0.55f, 0.35f), new Vector3(0.14f, 0.14f, 0.9f));
            var up = Bone(hips, UpLeg(side), new Vector3(side * 0.2f, -0.17f, 0));
            Box(up, "thigh", KhakiDark, new Vector3(0, -0.3f, 0), new Vector3(0.3f, 0.62f, 0.32f));
            var leg = Bone(up, Leg(side), new Vector3(0, -0.63f, 0));
            Box(leg, "shin", KhakiDark, new Vector3(0, -0.26f, 0), new Vector3(0.26f, 0.46f, 0.28f));
            Box(leg, "boot", Strap, new Vector3(0, -0.55f, 0.08f), new Vector3(0.32f, 0.26f, 0.5f));
        }
        return Animate(root, PoacherController);
    }

    /// <summary>
    /// Adds the animator alone: unlike RunnerModel.Finish, this step gives the root no capsule and
    /// no ColliderTrigger.
    /// </summary>
    private static GameObject Animate(GameObject root, AnimationController controller)
    {
        var animator = root.AddComponent<AnimationStateMachine>();
        animator.Controller = controller;
        return root;
    }
}
