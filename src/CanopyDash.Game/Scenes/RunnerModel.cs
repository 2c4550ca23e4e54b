/*
 * Builds an explorer rig with one bone per arm and leg, out of ModelKit children and parts. Build
 * places the hips, spine and head, then the limbs of both sides, each child relative to its
 * parent, and last attaches an animator that uses the static Controller. The bones carry literal
 * names such as "hips" and "armL", so anything that finds them by name depends on these strings.
 */
using System.Numerics;
using CanopyDash.Engine.Animation;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.Scenes;

/// <summary>
/// The explorer the player runs with: a rig of named bones (hips, spine, head, arms, legs) with
/// coloured parts hanging from them, standing on its own origin and facing +z.
/// </summary>
public static class RunnerModel
{
    private static readonly Color Skin = Color.Hex("E0B48A");
    private static readonly Color Shirt = Color.Hex("E8862A");
    private static readonly Color Shorts = Color.Hex("5B4632");
    private static readonly Color Boots = Color.Hex("3A2A1C");
    private static readonly Color Hat = Color.Hex("C9A45C");
    private static readonly Color Pack = Color.Hex("2F6E5B");

    /// <summary>
    /// Receives only strings here, no clips: "runner" and then eight more, from "lookAround" to
    /// "death".
    /// </summary>
    public static readonly AnimationController Controller = new("runner", "lookAround", "run", "idle", "jump", "roll", "hiphop", "stumble", "death");

    public static GameObject Build(GameObject parent, string name)
    {
        var root = ModelKit.Child(parent, name);
        // Set by the leg offsets: 1.05 - 0.12 - 0.8 puts the boots' centres at y 0.13, and half
        // their 0.3 height brings the soles to about 0.
        var hips = ModelKit.Child(root, "hips", new Vector3(0, 1.05f, 0));
        ModelKit.Part(hips, "pelvis", Primitives.Box(Color.White), Shorts, Vector3.Zero, new Vector3(0.62f, 0.32f, 0.36f));
        var spine = ModelKit.Child(hips, "spine", new Vector3(0, 0.15f, 0));
        ModelKit.Part(spine, "torso", Primitives.Box(Color.White), Shirt, new Vector3(0, 0.38f, 0), new Vector3(0.7f, 0.72f, 0.4f));
        ModelKit.Part(spine, "backpack", Primitives.Box(Color.White), Pack, new Vector3(0, 0.42f, -0.3f), new Vector3(0.52f, 0.56f, 0.24f));
        var head = ModelKit.Child(spine, "head", new Vector3(0, 0.9f, 0));
        ModelKit.Part(head, "face", Primitives.Sphere(Color.White), Skin, new Vector3(0, 0.12f, 0), new Vector3(0.46f, 0.5f, 0.46f));
        ModelKit.Part(head, "hatBrim", Primitives.Cylinder(Color.White), Hat, new Vector3(0, 0.32f, 0), new Vector3(0.78f, 0.05f, 0.78f));
        ModelKit.Part(head, "hatTop", Primitives.Cylinder(Color.White), Hat, new Vector3(0, 0.44f, 0), new Vector3(0.44f, 0.22f, 0.44f));
        foreach (int side in new[] { -1, 1 })
        {
            // Keeps the bone names of the two passes apart: side -1 gives "armL" and "legL" at
            // negative x, side 1 gives "armR" and "legR" at positive x.
            string s = side < 0 ? "L" : "R";
            var arm = ModelKit.Child(spine, "arm" + s, new Vector3(side * 0.45f, 0.68f, 0));
            ModelKit.Part(arm, "sleeve", Primitives.Box(Color.White), Shirt, new Vector3(0, -0.15f, 0), new Vector3(0.2f, 0.32f, 0.22f));
            // Hangs on the arm itself, so there is no elbow to bend. Its top at -0.29 overlaps the
            // sleeve's end at -0.31, which closes the seam.
            ModelKit.Part(arm, "forearm", Primitives.Box(Color.White), Skin, new Vector3(0, -0.46f, 0), new Vector3(0.16f, 0.34f, 0.18f));
            var leg = ModelKit.Child(hips, "leg" + s, new Vector3(side * 0.17f, -0.12f, 0));
            ModelKit.Part(leg, "thigh", Primitives.Box(Color.White), Skin, new Vector3(0, -0.3f, 0), new Vector3(0.22f, 0.5f, 0.24f));
            ModelKit.Part(leg, "boot", Primitives.Box(Color.White), Boots, new Vector3(0, -0.8f, 0.06f), new Vector3(0.26f, 0.3f, 0.38f));
        }
        var animator = root.AddComponent<AnimationStateMachine>();
        animator.Controller = Controller;
        return root;
    }
}
