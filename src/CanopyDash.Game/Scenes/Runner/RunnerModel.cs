/*
 * Builds the player's character as a tree of bones with coloured parts hung on them, so that a
 * part moves with its bone. Build works outwards from the hips, because each bone is placed
 * relative to a parent that must exist first, and then hands the root to Finish. Finish adds the
 * animator, the trigger capsule and the ColliderTrigger to whatever root it is given. The
 * animators set up there share the one static Controller.
 */
using System.Numerics;
using CanopyDash.Engine.Animation;
using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Runner;
using static CanopyDash.Game.Scenes.Runner.RigBuilder;

namespace CanopyDash.Game.Scenes.Runner;

/// <summary>
/// The explorer the player runs with: a rig of named bones with coloured parts, standing on its own
/// origin, facing +z and about 3.7 units tall, with its contact capsule and trigger relay.
/// </summary>
public static class RunnerModel
{
    private static readonly Color Skin = Color.Hex("E0B48A");
    private static readonly Color Shirt = Color.Hex("E8862A");
    private static readonly Color Shorts = Color.Hex("5B4632");
    private static readonly Color Boots = Color.Hex("3A2A1C");
    private static readonly Color Hat = Color.Hex("C9A45C");
    private static readonly Color HatBand = Color.Hex("7A4A22");
    private static readonly Color Pack = Color.Hex("2F6E5B");
    private static readonly Color Scarf = Color.Hex("C8402F");

    /// <summary>The states the runner plays, shared by every runner model.</summary>
    public static readonly AnimationController Controller = RunnerClips.RunnerController();

    public static GameObject Build(GameObject parent, string name)
    {
        var root = ModelKit.Child(parent, name);
        // The hip height follows from the leg offsets: 1.47 - 0.17 - 0.63 - 0.55 puts the boot's
        // centre at y 0.12, and half its 0.24 height brings the sole to 0. If a leg offset
        // changes, this must change too, or the runner floats or sinks.
        var hips = Bone(root, Hips, new Vector3(0, 1.47f, 0));
        Box(hips, "pelvis", Shorts, Vector3.Zero, new Vector3(0.86f, 0.42f, 0.5f));
        Box(hips, "belt", HatBand, new Vector3(0, 0.2f, 0), new Vector3(0.9f, 0.08f, 0.54f));
        var spine = Bone(hips, Spine, new Vector3(0, 0.21f, 0));
        Box(spine, "belly", Shirt, new Vector3(0, 0.2f, 0), new Vector3(0.88f, 0.46f, 0.5f));
        var chest = Bone(spine, Spine1, new Vector3(0, 0.42f, 0));
        Box(chest, "chest", Shirt, new Vector3(0, 0.3f, 0), new Vector3(0.98f, 0.66f, 0.56f));
        // The rig faces +z, so negative z is its back. The pack's front face at -0.26 goes 0.02
        // into the chest, whose back is at -0.28, so no gap shows.
        Box(chest, "backpack", Pack, new Vector3(0, 0.28f, -0.42f), new Vector3(0.72f, 0.8f, 0.32f));
        Box(chest, "packFlap", Pack, new Vector3(0, 0.66f, -0.42f), new Vector3(0.76f, 0.12f, 0.36f));
        Box(chest, "scarf", Scarf, new Vector3(0, 0.66f, 0.04f), new Vector3(0.6f, 0.14f, 0.6f));
        var neck = Bone(chest, Neck, new Vector3(0, 0.72f, 0));
        var head = Bone(neck, Head, new Vector3(0, 0.08f, 0));
        Ball(head, "face", Skin, new Vector3(0, 0.3f, 0.02f), new Vector3(0.64f, 0.7f, 0.64f));
        Dot(head, "nose", Skin, new Vector3(0, 0.28f, 0.34f), new Vector3(0.12f, 0.14f, 0.12f));
        Disc(head, "hatBrim", Hat, new Vector3(0, 0.56f, 0), new Vector3(1.1f, 0.06f, 1.1f));
        Disc(head, "hatBand", HatBand, new Vector3(0, 0.63f, 0), new Vector3(0.64f, 0.08f, 0.64f));
        Disc(head, "hatTop", Hat, new Vector3(0, 0.74f, 0), new Vector3(0.6f, 0.2f, 0.6f));
        // The side, -1 or 1, mirrors the x offsets and picks the bone names; y and z are the same
        // for both.
        foreach (int side in new[] { -1, 1 })
        {
            var arm = Bone(chest, Arm(side), new Vector3(side * 0.6f, 0.55f, 0));
            Box(arm, "sleeve", Shirt, new Vector3(0, -0.22f, 0), new Vector3(0.28f, 0.48f, 0.3f));
            // The elbow sits at -0.48, just under the sleeve's lower end at -0.46, so the forearm
            // bends where the two boxes meet.
            var fore = Bone(arm, ForeArm(side), new Vector3(0, -0.48f, 0));
            Box(fore, "forearm", Skin, new Vector3(0, -0.2f, 0), new Vector3(0.22f, 0.42f, 0.24f));
            Dot(fore, "hand", Skin, new Vector3(0, -0.46f, 0), new Vector3(0.24f, 0.24f, 0.24f));
            var up = Bone(hips, UpLeg(side), new Vector3(side * 0.22f, -0.17f, 0));
            Box(up, "thigh", Shorts, new Vector3(0, -0.3f, 0), new Vector3(0.32f, 0.62f, 0.34f));
            var leg = Bone(up, Leg(side), new Vector3(0, -0.63f, 0));
            Box(leg, "shin", Skin, new Vector3(0, -0.26f, 0), new Vector3(0.26f, 0.46f, 0.28f));
            Box(leg, "boot", Boots, new Vector3(0, -0.55f, 0.08f), new Vector3(0.34f, 0.24f, 0.5f));
        }

        return Finish(root);
    }

    /// <summary>What every character on the runner's rig carries: the runner's animator, contact capsule and trigger relay.</summary>
    public static GameObject Finish(GameObject root)
    {
        var animator = root.AddComponent<AnimationStateMachine>();
        animator.Controller = Controller;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.IsTrigger = true;
        capsule.Radius = 0.79f;
        capsule.Height = 4.2f;
        // Measured from the root, whose origin is at the feet: a height of 4.2 about y 2.15 runs
        // from 0.05 to 4.25, past the hat's top at about 3.74.
        capsule.Center = new Vector3(0f, 2.15f, 0.04f);
        root.AddComponent<ColliderTrigger>();
        return root;
    }
}
