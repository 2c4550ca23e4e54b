/*
 * Builds the seven catalogue characters in code, as templates assembled from coloured primitives.
 * Each public builder creates a named root, has RigBones lay the skeleton under it, then fastens
 * parts to the bones at offsets local to each bone, with +z as the front. Six of them leave the
 * arms and legs to Limbs; Parrot shapes its own because its arms are wings. Each ends in Done,
 * which merges the parts and finishes the model, so a part has to be attached before that call.
 * Nothing is kept between calls: BuildAll makes new objects each time, and
 * CharacterModels.BuildAll appends them to its own three.
 */
using System.Numerics;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Scenes.Runner;
using static CanopyDash.Game.Scenes.Runner.RigBuilder;

namespace CanopyDash.Game.Scenes.Shop;

/// <summary>
/// The runners the shop sells after the first three. Each stands on the runner's skeleton, so the
/// runner's clips run it in the game and the shop's clips give it its own idle, and each bone's parts
/// are baked into one mesh: a character costs about a dozen draws, whatever its detail.
/// </summary>
public static class CatalogueModels
{
    /// <summary>
    /// The cylinder's long axis is its local y, as the antenna's scale (0.04, 0.34, 0.04) shows, so
    /// a tilt about x leans it forwards or back and 90 degrees about z lays it sideways. Leaving
    /// euler out passes a zero vector, which means no turn.
    /// </summary>
    private static GameObject Rod(GameObject bone, string name, Color color, Vector3 position, Vector3 scale, Vector3 euler = default) =>
        ModelKit.Part(bone, name, ModelKit.LowCylinder, color, position, scale, euler);

    /// <summary>
    /// The array order carries into the full roster: CharacterModels puts its three runners first,
    /// so Frog lands at index 3 and Guardian at index 9. A new builder has to be added here to
    /// reach the shop's list.
    /// </summary>
    public static GameObject[] BuildAll() => new[] { Frog(), Monkey(), Parrot(), Tortoise(), Astronaut(), Tiger(), Guardian() };

    /// <summary>
    /// Merging comes first and Finish last, on a root that already holds its whole skeleton and all
    /// its parts. Anything a builder added after this call would stay outside the merged meshes.
    /// </summary>
    private static GameObject Done(GameObject root)
    {
        RigBones.MergeParts(root);
        return RunnerModel.Finish(root);
    }

    /// <summary>Limbs of one colour with hands and feet of another: what most of the runners share.</summary>
    private static void Limbs(RigBones rig, Color upper, Color lower, Color hands, Color feet, float thickness = 1f)
    {
        // Thickness multiplies a part's size on all three axes, length included, but not its
        // offset from the joint. At the monkey's 0.9 the thigh shrinks from 0.62 to 0.558 long
        // while its centre stays 0.3 below the hip joint, so parts overlap less around the joints;
        // above 1 they overlap more.
        for (int i = 0; i < 2; i++)
        {
            // The upper colour also covers the thighs and the lower one the shins, so a two-colour
            // outfit changes at both elbow and knee.
            Box(rig.Arms[i], "upperArm", upper, new Vector3(0, -0.22f, 0), new Vector3(0.26f, 0.46f, 0.28f) * thickness);
            Box(rig.ForeArms[i], "forearm", lower, new Vector3(0, -0.2f, 0), new Vector3(0.22f, 0.4f, 0.24f) * thickness);
            Dot(rig.ForeArms[i], "hand", hands, new Vector3(0, -0.45f, 0), new Vector3(0.26f, 0.24f, 0.26f) * thickness);
            Box(rig.UpLegs[i], "thigh", upper, new Vector3(0, -0.3f, 0), new Vector3(0.32f, 0.62f, 0.34f) * thickness);
            Box(rig.Legs[i], "shin", lower, new Vector3(0, -0.26f, 0), new Vector3(0.26f, 0.46f, 0.28f) * thickness);
            // The foot hangs from the lower leg's bone, like the hand from the forearm's, so it
            // turns with the shin. The 0.1 shift along z makes the toes point forwards.
            Box(rig.Legs[i], "foot", feet, new Vector3(0, -0.55f, 0.1f), new Vector3(0.36f, 0.22f, 0.56f));
        }
    }

    /// <summary>A tree frog: bright green with a pale belly, eyes on top of its head and wide orange feet.</summary>
    public static GameObject Frog()
    {
        var green = Color.Hex("3FBF4A");
        var belly = Color.Hex("D8F0A0");
        var orange = Color.Hex("FF8A2A");
        var root = GameObject.CreateTemplate("frog");
        var rig = RigBones.Build(root, 0.58f);
        Ball(rig.Hips, "rump", green, Vector3.Zero, new Vector3(0.9f, 0.5f, 0.6f));
        Ball(rig.Spine, "belly", belly, new Vector3(0, 0.22f, 0.06f), new Vector3(0.82f, 0.6f, 0.54f));
        Ball(rig.Chest, "chest", green, new Vector3(0, 0.3f, 0), new Vector3(0.96f, 0.7f, 0.6f));
        Ball(rig.Head, "skull", green, new Vector3(0, 0.22f, 0.04f), new Vector3(0.92f, 0.5f, 0.7f));
        Box(rig.Head, "mouth", Color.Hex("1E5E24"), new Vector3(0, 0.12f, 0.38f), new Vector3(0.6f, 0.05f, 0.04f));
        for (int i = 0; i < 2; i++)
        {
            // Side(i) gives the factor that mirrors x, so one offset serves both eyes; y and z are
            // the same on either side.
            int s = RigBones.Side(i);
            Dot(rig.Head, "eye", Color.Hex("F4F4E8"), new Vector3(s * 0.26f, 0.5f, 0.16f), new Vector3(0.3f, 0.3f, 0.3f));
            // The pupil is a flat dot 0.14 further forward than the eye's centre, which brings it
            // to the front of the eyeball instead of leaving it buried inside.
            Dot(rig.Head, "pupil", Color.Hex("16161A"), new Vector3(s * 0.27f, 0.52f, 0.3f), new Vector3(0.14f, 0.16f, 0.06f));
        }
        Limbs(rig, green, green, orange, orange);
        return Done(root);
    }

    /// <summary>A monkey: brown fur, a tan face with big round ears, and a tail curled up behind.</summary>
    public static GameObject Monkey()
    {
        var fur = Color.Hex("7A4A2A");
        var face = Color.Hex("E8C08C");
        var root = GameObject.CreateTemplate("monkey");
        var rig = RigBones.Build(root, 0.58f);
        Box(rig.Hips, "pelvis", fur, Vector3.Zero, new Vector3(0.8f, 0.42f, 0.5f));
        // Tilting by -50 degrees about x turns the rod's upper end backwards, to about (0, 0.64,
        // -0.77) per unit of length. The tip below has coordinates of its own, so a change to the
        // tail's tilt or length means moving the tip too.
        Rod(rig.Hips, "tail", fur, new Vector3(0, 0.2f, -0.5f), new Vector3(0.12f, 0.8f, 0.12f), new Vector3(-50, 0, 0));
        Dot(rig.Hips, "tailTip", fur, new Vector3(0, 0.62f, -0.78f), new Vector3(0.2f, 0.2f, 0.2f));
        Box(rig.Spine, "belly", face, new Vector3(0, 0.2f, 0.04f), new Vector3(0.7f, 0.44f, 0.46f));
        Box(rig.Chest, "chest", fur, new Vector3(0, 0.3f, 0), new Vector3(0.9f, 0.66f, 0.54f));
        Ball(rig.Head, "skull", fur, new Vector3(0, 0.32f, 0), new Vector3(0.7f, 0.68f, 0.66f));
        Ball(rig.Head, "face", face, new Vector3(0, 0.26f, 0.22f), new Vector3(0.5f, 0.46f, 0.3f));
        for (int i = 0; i < 2; i++)
        {
            int s = RigBones.Side(i);
            // Scale applies before rotation, so the 0.06 along y is the disc's thickness; the
            // quarter turn about z points that thin axis sideways and leaves a round ear 0.26
            // across standing upright.
            Rod(rig.Head, "ear", face, new Vector3(s * 0.38f, 0.36f, 0), new Vector3(0.26f, 0.06f, 0.26f), new Vector3(0, 0, 90));
            Dot(rig.Head, "eye", Color.Hex("1A1410"), new Vector3(s * 0.1f, 0.36f, 0.36f), new Vector3(0.08f, 0.1f, 0.05f));
        }
        Limbs(rig, fur, fur, face, face, 0.9f);
        return Done(root);
    }

    /// <summary>A scarlet macaw: red body, blue-and-gold wings for arms, a hooked beak and a crest.</summary>
    public static GameObject Parrot()
    {
        var red = Color.Hex("E0302A");
        var blue = Color.Hex("2F6FD8");
        var gold = Color.Hex("F2C230");
        var beak = Color.Hex("EDE6D0");
        var root = GameObject.CreateTemplate("parrot");
        var rig = RigBones.Build(root, 0.56f);
        Ball(rig.Hips, "rump", red, Vector3.Zero, new Vector3(0.8f, 0.5f, 0.6f));
        // At -150 degrees the cone's y axis ends up pointing down and back, roughly (0, -0.87,
        // -0.5), so the feathers trail below the rump.
        Cone(rig.Hips, "tailFeathers", blue, new Vector3(0, -0.2f, -0.42f), new Vector3(0.3f, 0.9f, 0.12f), new Vector3(-150, 0, 0));
        Ball(rig.Spine, "belly", red, new Vector3(0, 0.2f, 0.02f), new Vector3(0.78f, 0.56f, 0.56f));
        Ball(rig.Chest, "chest", red, new Vector3(0, 0.3f, 0), new Vector3(0.86f, 0.72f, 0.6f));
        Ball(rig.Head, "skull", red, new Vector3(0, 0.3f, 0), new Vector3(0.62f, 0.62f, 0.62f));
        // One wide dot centred on x = 0 shows as a pale patch on both sides of the beak, so it
        // needs no mirrored pair.
        Dot(rig.Head, "cheek", Color.Hex("F4F0E6"), new Vector3(0, 0.3f, 0.2f), new Vector3(0.5f, 0.3f, 0.3f));
        // Turning 120 degrees about x takes the y axis past straight ahead, to about (0, -0.5,
        // 0.87), so the beak points forwards and 30 degrees downwards.
        Cone(rig.Head, "beak", beak, new Vector3(0, 0.22f, 0.38f), new Vector3(0.22f, 0.34f, 0.24f), new Vector3(120, 0, 0));
        // Three feathers step back from z = -0.08 to -0.20 and -0.32 and lean over by 20, 40 and
        // 60 degrees, which fans them out; only the middle one, k = 1, is gold.
        for (int k = 0; k < 3; k++)
            Cone(rig.Head, "crest", k == 1 ? gold : red, new Vector3(0, 0.66f, -0.08f - k * 0.12f), new Vector3(0.12f, 0.3f, 0.08f), new Vector3(-20 - k * 20, 0, 0));
        for (int i = 0; i < 2; i++)
        {
            // The loop builds all four limbs because Limbs is not called here. The index that
            // picks the arm bone also picks the side, so the s offsets push each wing outwards
            // from its own shoulder; the legs are centred on their bones and need no mirroring.
            int s = RigBones.Side(i);
            Dot(rig.Head, "eye", Color.Hex("16161A"), new Vector3(s * 0.2f, 0.38f, 0.22f), new Vector3(0.08f, 0.08f, 0.05f));
            Box(rig.Arms[i], "wing", blue, new Vector3(s * 0.1f, -0.3f, -0.04f), new Vector3(0.4f, 0.62f, 0.22f));
            Box(rig.ForeArms[i], "flight", gold, new Vector3(s * 0.12f, -0.28f, -0.04f), new Vector3(0.44f, 0.6f, 0.16f));
            Box(rig.UpLegs[i], "thigh", red, new Vector3(0, -0.3f, 0), new Vector3(0.28f, 0.6f, 0.3f));
            Rod(rig.Legs[i], "shin", Color.Hex("5A5A60"), new Vector3(0, -0.28f, 0), new Vector3(0.14f, 0.5f, 0.14f));
            Box(rig.Legs[i], "claw", Color.Hex("5A5A60"), new Vector3(0, -0.56f, 0.12f), new Vector3(0.34f, 0.12f, 0.5f));
        }
        return Done(root);
    }

    /// <summary>A tortoise on two feet: olive skin, a high patterned shell on its back and a bandana.</summary>
    public static GameObject Tortoise()
    {
        var skin = Color.Hex("8AAE5A");
        var shell = Color.Hex("6B4A22");
        var plate = Color.Hex("C89A4A");
        var root = GameObject.CreateTemplate("tortoise");
        var rig = RigBones.Build(root, 0.66f);
        Box(rig.Hips, "pelvis", skin, Vector3.Zero, new Vector3(0.86f, 0.42f, 0.54f));
        Ball(rig.Spine, "belly", Color.Hex("E6D39A"), new Vector3(0, 0.24f, 0.12f), new Vector3(0.9f, 0.7f, 0.4f));
        // The shell takes the place of a chest part and hangs from the chest bone, centred 0.26
        // behind it, so it leans with the upper body. The belly is pushed forwards to show in
        // front of it.
        Ball(rig.Chest, "shell", shell, new Vector3(0, 0.12f, -0.26f), new Vector3(1.3f, 1.3f, 0.9f));
        // The plates sit at x = -0.34, 0 and 0.34, with the middle one raised from y = 0.2 to 0.4,
        // so they form an arch across the back. Their z of -0.66 is tied to the shell's position
        // and depth.
        for (int k = -1; k <= 1; k++)
            Ball(rig.Chest, "plate", plate, new Vector3(k * 0.34f, 0.2f + (k == 0 ? 0.2f : 0f), -0.66f), new Vector3(0.36f, 0.36f, 0.14f));
        Box(rig.Chest, "bandana", Color.Hex("D83A8A"), new Vector3(0, 0.64f, 0.06f), new Vector3(0.56f, 0.12f, 0.5f));
        Ball(rig.Head, "skull", skin, new Vector3(0, 0.26f, 0.1f), new Vector3(0.56f, 0.52f, 0.66f));
        for (int i = 0; i < 2; i++)
            Dot(rig.Head, "eye", Color.Hex("1A1A12"), new Vector3(RigBones.Side(i) * 0.18f, 0.34f, 0.38f), new Vector3(0.08f, 0.1f, 0.05f));
        Limbs(rig, skin, skin, skin, skin, 1.1f);
        return Done(root);
    }

    /// <summary>An astronaut: a white suit with an orange stripe, a round helmet with a gold visor, a life-support pack.</summary>
    public static GameObject Astronaut()
    {
        var suit = Color.Hex("F2F2F6");
        var trim = Color.Hex("FF6A1A");
        var visor = Color.Hex("E0A82A");
        var grey = Color.Hex("8A90A0");
        var root = GameObject.CreateTemplate("astronaut");
        var rig = RigBones.Build(root, 0.64f);
        Box(rig.Hips, "pelvis", suit, Vector3.Zero, new Vector3(0.9f, 0.44f, 0.56f));
        Box(rig.Spine, "belly", suit, new Vector3(0, 0.2f, 0), new Vector3(0.92f, 0.46f, 0.58f));
        Box(rig.Chest, "chest", suit, new Vector3(0, 0.3f, 0), new Vector3(1.02f, 0.68f, 0.62f));
        // The stripe is a little wider than the chest, 1.04 against 1.02, so its ends do not lie
        // in the same plane as the chest's sides, where the two surfaces would flicker.
        Box(rig.Chest, "stripe", trim, new Vector3(0, 0.3f, 0.32f), new Vector3(1.04f, 0.12f, 0.04f));
        Box(rig.Chest, "panel", Color.Hex("3A78D8"), new Vector3(0.22f, 0.46f, 0.32f), new Vector3(0.2f, 0.14f, 0.04f));
        Box(rig.Chest, "pack", grey, new Vector3(0, 0.32f, -0.46f), new Vector3(0.8f, 0.86f, 0.34f));
        Ball(rig.Head, "helmet", suit, new Vector3(0, 0.32f, 0), new Vector3(0.86f, 0.82f, 0.82f));
        Ball(rig.Head, "visor", visor, new Vector3(0, 0.34f, 0.22f), new Vector3(0.6f, 0.44f, 0.44f));
        Rod(rig.Head, "antenna", grey, new Vector3(0.3f, 0.8f, -0.1f), new Vector3(0.04f, 0.34f, 0.04f));
        Limbs(rig, suit, suit, grey, grey, 1.1f);
        // The cuffs have to beat the thickened forearm: at 1.1 it measures 0.242 by 0.264, and the
        // cuff is 0.28 across. Raising the thickness given to Limbs would start to hide them.
        for (int i = 0; i < 2; i++)
            Rod(rig.ForeArms[i], "cuff", trim, new Vector3(0, -0.34f, 0), new Vector3(0.28f, 0.08f, 0.28f));
        return Done(root);
    }

    /// <summary>A tiger in a black gi with a red belt and a headband whose ends fly behind.</summary>
    public static GameObject Tiger()
    {
        var orange = Color.Hex("F08A24");
        var stripe = Color.Hex("1C1A1A");
        var gi = Color.Hex("26262E");
        var red = Color.Hex("D8282A");
        var white = Color.Hex("F6F0E4");
        var root = GameObject.CreateTemplate("tiger");
        // The second argument is left to its default here, while the other catalogue runners pass
        // their own value.
        var rig = RigBones.Build(root);
        Box(rig.Hips, "pelvis", gi, Vector3.Zero, new Vector3(0.86f, 0.42f, 0.52f));
        // The belt is 0.04 larger than the pelvis in both width and depth, so it shows as a band
        // all the way round.
        Box(rig.Hips, "belt", red, new Vector3(0, 0.2f, 0), new Vector3(0.9f, 0.1f, 0.56f));
        Box(rig.Hips, "beltEnd", red, new Vector3(0.22f, 0.02f, 0.28f), new Vector3(0.1f, 0.34f, 0.04f));
        Rod(rig.Hips, "tail", orange, new Vector3(0, 0.0f, -0.52f), new Vector3(0.12f, 0.8f, 0.12f), new Vector3(-60, 0, 0));
        Box(rig.Spine, "belly", gi, new Vector3(0, 0.2f, 0), new Vector3(0.86f, 0.46f, 0.5f));
        Box(rig.Chest, "chest", gi, new Vector3(0, 0.3f, 0), new Vector3(0.98f, 0.66f, 0.56f));
        Box(rig.Chest, "lapel", white, new Vector3(0, 0.4f, 0.28f), new Vector3(0.2f, 0.5f, 0.04f), new Vector3(0, 0, 25));
        Ball(rig.Head, "skull", orange, new Vector3(0, 0.3f, 0), new Vector3(0.72f, 0.68f, 0.66f));
        Ball(rig.Head, "muzzle", white, new Vector3(0, 0.2f, 0.28f), new Vector3(0.42f, 0.3f, 0.24f));
        // The band is wider and deeper than the skull, 0.74 by 0.70 against 0.72 by 0.66, so the
        // head does not swallow it.
        Box(rig.Head, "headband", red, new Vector3(0, 0.48f, 0), new Vector3(0.74f, 0.1f, 0.7f));
        Box(rig.Head, "bandTail", red, new Vector3(0.12f, 0.4f, -0.46f), new Vector3(0.08f, 0.08f, 0.4f), new Vector3(30, 20, 0));
        for (int k = -1; k <= 1; k++)
            Box(rig.Head, "forehead", stripe, new Vector3(k * 0.14f, 0.6f, 0.26f), new Vector3(0.05f, 0.14f, 0.1f));
        for (int i = 0; i < 2; i++)
        {
            int s = RigBones.Side(i);
            Cone(rig.Head, "ear", orange, new Vector3(s * 0.26f, 0.66f, -0.04f), new Vector3(0.2f, 0.2f, 0.12f));
            Dot(rig.Head, "eye", Color.Hex("2A8A3A"), new Vector3(s * 0.15f, 0.38f, 0.3f), new Vector3(0.09f, 0.08f, 0.05f));
        }
        Limbs(rig, gi, orange, orange, orange);
        // Each stripe shares the forearm's centre and is only 0.01 wider and deeper, 0.23 by 0.25
        // against 0.22 by 0.24. That works because Limbs ran at thickness 1; at 1.1 the forearm
        // would be 0.242 by 0.264 and cover it.
        for (int i = 0; i < 2; i++)
            Box(rig.ForeArms[i], "stripes", stripe, new Vector3(0, -0.2f, 0), new Vector3(0.23f, 0.06f, 0.25f));
        return Done(root);
    }

    /// <summary>A jade temple guardian with gold armour, a tall crest and glowing eyes: the shop's crown piece.</summary>
    public static GameObject Guardian()
    {
        var jade = Color.Hex("2FA88A");
        var jadeDark = Color.Hex("1C6E5A");
        var gold = Color.Hex("E8B830");
        // Glow is passed on like any other colour, to the gem and the eyes; no light is created
        // here.
        var glow = Color.Hex("9AF4FF");
        var root = GameObject.CreateTemplate("guardian");
        var rig = RigBones.Build(root, 0.66f);
        Box(rig.Hips, "pelvis", jadeDark, Vector3.Zero, new Vector3(0.9f, 0.44f, 0.56f));
        Box(rig.Hips, "skirt", gold, new Vector3(0, -0.18f, 0.24f), new Vector3(0.5f, 0.5f, 0.06f));
        Box(rig.Spine, "belly", jade, new Vector3(0, 0.2f, 0), new Vector3(0.88f, 0.46f, 0.52f));
        Box(rig.Chest, "chest", jade, new Vector3(0, 0.3f, 0), new Vector3(1.04f, 0.7f, 0.6f));
        Box(rig.Chest, "breastplate", gold, new Vector3(0, 0.34f, 0.3f), new Vector3(0.7f, 0.46f, 0.06f));
        Dot(rig.Chest, "gem", glow, new Vector3(0, 0.36f, 0.34f), new Vector3(0.16f, 0.16f, 0.06f));
        Box(rig.Head, "mask", jade, new Vector3(0, 0.3f, 0), new Vector3(0.62f, 0.62f, 0.6f));
        Box(rig.Head, "brow", gold, new Vector3(0, 0.44f, 0.3f), new Vector3(0.66f, 0.08f, 0.06f));
        Cone(rig.Head, "crest", gold, new Vector3(0, 0.86f, -0.04f), new Vector3(0.34f, 0.5f, 0.3f));
        for (int i = 0; i < 2; i++)
        {
            int s = RigBones.Side(i);
            Box(rig.Head, "eye", glow, new Vector3(s * 0.14f, 0.34f, 0.31f), new Vector3(0.14f, 0.06f, 0.03f));
            // The shoulder plates hang from the arm bones, not the chest, so they swing with the
            // arms. At 0.42 across they stay clear of the upper arm, which is 0.273 wide at
            // thickness 1.05.
            Box(rig.Arms[i], "pauldron", gold, new Vector3(s * 0.04f, 0.02f, 0), new Vector3(0.42f, 0.18f, 0.42f));
        }
        Limbs(rig, jade, jadeDark, gold, gold, 1.05f);
        return Done(root);
    }
}
