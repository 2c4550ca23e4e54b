/*
 * Builds the shop's first three runners and joins the catalogue's seven to them, giving one array
 * of ten. The explorer comes from RunnerModel, while the robot and the dog are put together here
 * bone by bone: each Bone call hangs a joint from its parent at a local offset, and the parts are
 * then fastened to that joint. A parent therefore has to exist before its children, and moving one
 * joint carries along everything below it. Both end in RunnerModel.Finish, after the last part is
 * on. The colour fields are the only state, and they are never reassigned.
 */
using System.Numerics;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Scenes.Runner;
using static CanopyDash.Game.Scenes.Runner.RigBuilder;

namespace CanopyDash.Game.Scenes.Shop;

/// <summary>
/// The shop's character templates: the explorer "adventurer01", the "Robot" and the dog "asdas". All
/// stand on the runner's rig (same bone names and joints), so the runner's clips and the shop's
/// preview clips move every one of them, and each carries the runner's contact capsule and relay.
/// </summary>
public static class CharacterModels
{
    private static readonly Color Steel = Color.Hex("8FA3B5");
    private static readonly Color SteelDark = Color.Hex("4E5D6C");
    /// <summary>
    /// Also colours the light on the chest, so changing it alters both.
    /// </summary>
    private static readonly Color Visor = Color.Hex("37E0F0");
    private static readonly Color Bolt = Color.Hex("F2B233");
    private static readonly Color Fur = Color.Hex("C98B4B");
    private static readonly Color FurLight = Color.Hex("F0D2A8");
    private static readonly Color FurDark = Color.Hex("7A4E2A");
    /// <summary>
    /// The eyes use this colour as well as the nose.
    /// </summary>
    private static readonly Color Nose = Color.Hex("2A1E18");
    private static readonly Color Collar = Color.Hex("D8402F");
    private static readonly Color Tag = Color.Hex("FFD34D");

    /// <summary>Every runner the shop lists: the first three, then the catalogue.</summary>
    public static GameObject[] BuildAll() => new[] { BuildAdventurer(), BuildRobot(), BuildDog() }.Concat(CatalogueModels.BuildAll()).ToArray();

    /// <summary>The explorer the scene starts with, as a template.</summary>
    public static GameObject BuildAdventurer()
    {
        // RunnerModel.Build is given a parent to build under, so a throwaway holder provides one.
        var holder = GameObject.CreateTemplate("holder");
        var model = RunnerModel.Build(holder, "adventurer01");
        // Detaching makes the model a root of its own, as the other templates are. Left in place,
        // the returned object would still be a child of the holder and follow its transform.
        model.Transform.SetParent(null);
        return model;
    }

    /// <summary>A boxy metal runner with a glowing visor and an antenna.</summary>
    public static GameObject BuildRobot()
    {
        var root = GameObject.CreateTemplate("Robot");
        // Offsets add up along the chain. From hips at 1.47, the spine adds 0.21, the chest 0.42,
        // the neck 0.72 and the head 0.08, which puts the head joint at 2.90. The names come from
        // RigBuilder, and the clips find the joints to pose by those same names, so a joint left
        // out or renamed would not move.
        var hips = Bone(root, Hips, new Vector3(0, 1.47f, 0));
        Box(hips, "pelvis", SteelDark, Vector3.Zero, new Vector3(0.8f, 0.4f, 0.5f));
        var spine = Bone(hips, Spine, new Vector3(0, 0.21f, 0));
        Disc(spine, "waist", SteelDark, new Vector3(0, 0.18f, 0), new Vector3(0.5f, 0.36f, 0.4f));
        var chest = Bone(spine, Spine1, new Vector3(0, 0.42f, 0));
        Box(chest, "torso", Steel, new Vector3(0, 0.32f, 0), new Vector3(1.05f, 0.8f, 0.62f));
        Box(chest, "panel", SteelDark, new Vector3(0, 0.32f, 0.32f), new Vector3(0.5f, 0.36f, 0.04f));
        Dot(chest, "core", Visor, new Vector3(0, 0.34f, 0.35f), new Vector3(0.16f, 0.16f, 0.06f));
        Box(chest, "exhaust", SteelDark, new Vector3(0, 0.36f, -0.38f), new Vector3(0.5f, 0.5f, 0.16f));
        var neck = Bone(chest, Neck, new Vector3(0, 0.72f, 0));
        Disc(neck, "neckRing", SteelDark, new Vector3(0, 0.04f, 0), new Vector3(0.3f, 0.1f, 0.3f));
        var head = Bone(neck, Head, new Vector3(0, 0.08f, 0));
        Box(head, "skull", Steel, new Vector3(0, 0.3f, 0), new Vector3(0.62f, 0.52f, 0.58f));
        Box(head, "visor", Visor, new Vector3(0, 0.34f, 0.29f), new Vector3(0.5f, 0.14f, 0.04f));
        Box(head, "earL", SteelDark, new Vector3(-0.34f, 0.3f, 0), new Vector3(0.08f, 0.2f, 0.2f));
        Box(head, "earR", SteelDark, new Vector3(0.34f, 0.3f, 0), new Vector3(0.08f, 0.2f, 0.2f));
        Disc(head, "antenna", SteelDark, new Vector3(0, 0.68f, 0), new Vector3(0.04f, 0.26f, 0.04f));
        // The tip has its own offset from the head, 0.16 above the rod's centre, so a longer
        // antenna means raising this too.
        Dot(head, "antennaTip", Bolt, new Vector3(0, 0.84f, 0), new Vector3(0.12f, 0.12f, 0.12f));
        // Each pass builds one arm and one leg. The sign goes both into the bone names and into x,
        // which keeps the left and right names on matching sides for the clips.
        foreach (int side in new[] { -1, 1 })
        {
            var arm = Bone(chest, Arm(side), new Vector3(side * 0.64f, 0.56f, 0));
            Dot(arm, "shoulder", SteelDark, Vector3.Zero, new Vector3(0.3f, 0.3f, 0.3f));
            Disc(arm, "upperArm", Steel, new Vector3(0, -0.24f, 0), new Vector3(0.22f, 0.44f, 0.22f));
            var fore = Bone(arm, ForeArm(side), new Vector3(0, -0.48f, 0));
            Disc(fore, "forearm", Steel, new Vector3(0, -0.2f, 0), new Vector3(0.2f, 0.4f, 0.2f));
            Box(fore, "claw", SteelDark, new Vector3(0, -0.46f, 0), new Vector3(0.24f, 0.18f, 0.24f));
            // The leg hangs from the hips, not the chest, so bending the upper body leaves it
            // alone. Its joints step down from 1.47 by 0.17 and 0.63 to a knee at 0.67, and the
            // foot's centre, 0.55 lower, rests at 0.12.
            var up = Bone(hips, UpLeg(side), new Vector3(side * 0.22f, -0.17f, 0));
            Disc(up, "thigh", Steel, new Vector3(0, -0.3f, 0), new Vector3(0.26f, 0.6f, 0.26f));
            var leg = Bone(up, Leg(side), new Vector3(0, -0.63f, 0));
            Dot(leg, "knee", SteelDark, Vector3.Zero, new Vector3(0.24f, 0.24f, 0.24f));
            Disc(leg, "shin", Steel, new Vector3(0, -0.26f, 0), new Vector3(0.24f, 0.46f, 0.24f));
            Box(leg, "foot", SteelDark, new Vector3(0, -0.55f, 0.08f), new Vector3(0.36f, 0.2f, 0.54f));
        }
        // Unlike the dog, the robot reaches Finish without a merge call here.
        return RunnerModel.Finish(root);
    }

    /// <summary>A cheerful dog on two legs: floppy ears, a snout, a collar with a tag and a tail.</summary>
    public static GameObject BuildDog()
    {
        var root = GameObject.CreateTemplate("asdas");
        var hips = Bone(root, Hips, new Vector3(0, 1.47f, 0));
        Ball(hips, "rump", Fur, Vector3.Zero, new Vector3(0.82f, 0.5f, 0.56f));
        // The -60 degree tilt points the tail backwards and about 30 degrees above level.
        Cone(hips, "tail", FurDark, new Vector3(0, 0.1f, -0.42f), new Vector3(0.16f, 0.5f, 0.16f), new Vector3(-60, 0, 0));
        var spine = Bone(hips, Spine, new Vector3(0, 0.21f, 0));
        Ball(spine, "belly", FurLight, new Vector3(0, 0.2f, 0.04f), new Vector3(0.76f, 0.56f, 0.52f));
        var chest = Bone(spine, Spine1, new Vector3(0, 0.42f, 0));
        Ball(chest, "chest", Fur, new Vector3(0, 0.3f, 0), new Vector3(0.92f, 0.74f, 0.6f));
        Disc(chest, "collar", Collar, new Vector3(0, 0.64f, 0), new Vector3(0.56f, 0.1f, 0.5f));
        Dot(chest, "tag", Tag, new Vector3(0, 0.56f, 0.27f), new Vector3(0.12f, 0.12f, 0.05f));
        // This joint carries no part of its own, but it stays in the chain: the head hangs from
        // it, at the same height as the robot's.
        var neck = Bone(chest, Neck, new Vector3(0, 0.72f, 0));
        var head = Bone(neck, Head, new Vector3(0, 0.08f, 0));
        Ball(head, "skull", Fur, new Vector3(0, 0.32f, 0), new Vector3(0.7f, 0.66f, 0.66f));
        Box(head, "snout", FurLight, new Vector3(0, 0.22f, 0.36f), new Vector3(0.34f, 0.26f, 0.34f));
        Dot(head, "nose", Nose, new Vector3(0, 0.3f, 0.54f), new Vector3(0.14f, 0.11f, 0.1f));
        Dot(head, "eyeL", Nose, new Vector3(-0.15f, 0.42f, 0.3f), new Vector3(0.08f, 0.1f, 0.05f));
        Dot(head, "eyeR", Nose, new Vector3(0.15f, 0.42f, 0.3f), new Vector3(0.08f, 0.1f, 0.05f));
        // The two ears tilt by opposite angles because a mirrored part needs its z rotation
        // reversed as well as its x. With -12 on the left and 12 on the right, both lower ends
        // swing away from the head.
        Box(head, "earL", FurDark, new Vector3(-0.38f, 0.3f, -0.02f), new Vector3(0.14f, 0.5f, 0.3f), new Vector3(0, 0, -12));
        Box(head, "earR", FurDark, new Vector3(0.38f, 0.3f, -0.02f), new Vector3(0.14f, 0.5f, 0.3f), new Vector3(0, 0, 12));
        foreach (int side in new[] { -1, 1 })
        {
            // The shoulders are narrower and lower than the robot's, 0.56 and 0.52 against 0.64
            // and 0.56. Clips turn joints by angle, so the same pose still fits, though the paws
            // end up elsewhere than the robot's claws.
            var arm = Bone(chest, Arm(side), new Vector3(side * 0.56f, 0.52f, 0));
            Box(arm, "upperArm", Fur, new Vector3(0, -0.22f, 0), new Vector3(0.26f, 0.46f, 0.28f));
            var fore = Bone(arm, ForeArm(side), new Vector3(0, -0.46f, 0));
            Box(fore, "forearm", Fur, new Vector3(0, -0.18f, 0), new Vector3(0.22f, 0.38f, 0.24f));
            Dot(fore, "paw", FurLight, new Vector3(0, -0.42f, 0.02f), new Vector3(0.28f, 0.24f, 0.3f));
            // The leg joints match the robot's exactly, so the knee is again at 0.67 and the paw's
            // centre comes to 0.11 above the root. Changing these offsets would lift the feet off
            // the ground or sink them into it.
            var up = Bone(hips, UpLeg(side), new Vector3(side * 0.22f, -0.17f, 0));
            Box(up, "thigh", Fur, new Vector3(0, -0.3f, 0), new Vector3(0.34f, 0.62f, 0.38f));
            var leg = Bone(up, Leg(side), new Vector3(0, -0.63f, 0));
            Box(leg, "shin", Fur, new Vector3(0, -0.26f, 0), new Vector3(0.26f, 0.46f, 0.28f));
            Dot(leg, "hindPaw", FurLight, new Vector3(0, -0.56f, 0.1f), new Vector3(0.34f, 0.22f, 0.52f));
        }
        // The head's and the chest's parts wear colours of their own (nose, ears, snout; collar, tag): one draw
        // each merged, and what the skull and the chest hide of them is left out. The limbs share theirs.
        RigBones.MergePartsOf(chest);
        // The merges wait until every part of the chest and head is attached, and come before
        // Finish, the same order the catalogue keeps in its Done method.
        RigBones.MergePartsOf(head);
        return RunnerModel.Finish(root);
    }
}
