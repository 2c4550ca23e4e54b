using System.Numerics;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Powerups;
using CanopyDash.Game.Track;
using static CanopyDash.Game.Scenes.Track.TrackPalette;
using Type = CanopyDash.Game.Track.TrackObject.ObjectType;
using Group = CanopyDash.Game.Track.TrackObject.ObjectGroup;

namespace CanopyDash.Game.Scenes.Track;

/// <summary>
/// The pickups on the road (vacuum, bomb, letter, fruit) and the vacuum the runner carries. A letter
/// pickup holds one block-letter model per letter under "letters", a fruit pickup its fruit looks
/// under "fruits"; the power-up controller switches one of them on. Each look is merged on its own.
/// </summary>
internal static class PowerupTemplates
{
    /// <summary>Height of a pickup's centre above the road.</summary>
    private const float Lift = 1.7f;

    private static readonly Color Tile = Color.Hex("2E6FB8");
    private static readonly Color TileEdge = Color.Hex("F5C542");
    private static readonly Color Glyph = Color.Hex("FFF6DC");

    private static readonly Lazy<GameObject> vacuumModel = new(BuildVacuumModel);

    /// <summary>The vacuum fixed to the runner's back (shared template; it is cloned, never changed).</summary>
    public static GameObject VacuumModel => vacuumModel.Value;

    private static GameObject Root(string name, string id, Type type, Group group)
    {
        var root = GameObject.CreateTemplate(name);
        var record = root.AddComponent<TrackObject>();
        record.ID = id;
        record.objectType = type;
        record.objectGroup = group;
        root.AddComponent<Powerup>();
        TrackKit.Collider(root, "trigger", "powerup", new Vector3(0, Lift, 0), new Vector3(2.4f, 2.6f, 2f), trigger: true);
        Glow(root);
        return root;
    }

    /// <summary>
    /// A disc of light behind the pickup. It is what sets every pickup apart from the obstacles, whose
    /// edges are dark, and being self-lit it cuts through the haze so a pickup is seen from afar.
    /// </summary>
    private static void Glow(GameObject root)
    {
        var disc = TrackKit.Rod(root, "glow", PickupGlow, new Vector3(0, Lift, 0.7f), new Vector3(3f, 0.05f, 3f), new Vector3(90, 0, 0));
        disc.GetComponent<MeshRenderer>()!.Material = GlowMaterial;
    }

    private static readonly Material GlowMaterial = new("pickupGlow", PickupGlow, new Color(0.55f, 0.5f, 0.3f));

    private static GameObject Pickup(string name, string id, Type type, Group group, Action<GameObject> look)
    {
        var root = Root(name, id, type, group);
        var mesh = ModelKit.Child(root, "mesh", new Vector3(0, Lift, 0));
        look(mesh);
        TrackKit.Merge(mesh);
        return root;
    }

    public static GameObject Vacuum() => Pickup("powerupVacuum", "vacuum", Type.PowerupVacuum, Group.PowerUps, m =>
    {
        // A big horseshoe magnet: two red arms and a bend, silver pole tips, a glow between the poles.
        foreach (int s in new[] { -1, 1 })
        {
            TrackKit.Box(m, "arm", Red, new Vector3(s * 0.55f, 0.05f, 0), new Vector3(0.45f, 1.1f, 0.45f));
            TrackKit.Box(m, "tip", Metal, new Vector3(s * 0.55f, -0.65f, 0), new Vector3(0.47f, 0.35f, 0.47f));
        }
        TrackKit.Rod(m, "bend", Red, new Vector3(0, 0.62f, 0), new Vector3(1.55f, 0.45f, 1.55f), new Vector3(90, 0, 0));
        TrackKit.Rod(m, "bendHole", Black, new Vector3(0, 0.62f, -0.02f), new Vector3(0.62f, 0.5f, 0.62f), new Vector3(90, 0, 0));
        TrackKit.Ball(m, "spark", Color.Hex("8FE8FF"), new Vector3(0, -0.7f, -0.1f), new Vector3(0.3f, 0.3f, 0.3f));
    });

    public static GameObject Bomb() => Pickup("powerupBomb", "bomb", Type.PowerupBomb, Group.PowerUps, m =>
    {
        TrackKit.Ball(m, "shell", Black, Vector3.Zero, new Vector3(1.6f, 1.6f, 1.6f));
        TrackKit.Ball(m, "shine", Color.Hex("6A6A78"), new Vector3(-0.35f, 0.35f, -0.55f), new Vector3(0.35f, 0.3f, 0.2f));
        TrackKit.Rod(m, "cap", Metal, new Vector3(0, 0.85f, 0), new Vector3(0.5f, 0.25f, 0.5f));
        TrackKit.Rod(m, "fuse", Rope, new Vector3(0.12f, 1.15f, 0), new Vector3(0.1f, 0.45f, 0.1f), new Vector3(0, 0, -25));
        TrackKit.Ball(m, "flame", Warning, new Vector3(0.25f, 1.42f, 0), new Vector3(0.32f, 0.4f, 0.32f));
        TrackKit.Ball(m, "flameCore", Color.Hex("FFE680"), new Vector3(0.25f, 1.42f, -0.1f), new Vector3(0.16f, 0.2f, 0.16f));
    });

    /// <summary>A blue tile with a gold rim; the letter it shows stands on its front face.</summary>
    public static GameObject Letter()
    {
        var root = Root("pickableLetter", "letter", Type.PickableLetter, Group.Pickables);
        var mesh = ModelKit.Child(root, "mesh", new Vector3(0, Lift, 0));
        TrackKit.Box(mesh, "rim", TileEdge, Vector3.Zero, new Vector3(2.1f, 2.5f, 0.3f));
        TrackKit.Box(mesh, "tile", Tile, new Vector3(0, 0, -0.06f), new Vector3(1.85f, 2.25f, 0.3f));
        TrackKit.Merge(mesh);
        var letters = ModelKit.Child(root, "letters", new Vector3(0, Lift, -0.24f));
        for (int i = 0; i < BlockFont.Rows.Length; i++)
        {
            var letter = ModelKit.Child(letters, ((char)('A' + i)).ToString());
            BlockFont.Build(letter, i, Glyph, 0.27f, 0.12f);
            TrackKit.Merge(letter);
            // The controller shows the letter the word needs next.
            letter.SetActive(i == 0);
        }
        return root;
    }

    /// <summary>Fruit looks, one shown at a time; every one counts the same.</summary>
    public static GameObject Fruit()
    {
        var root = Root("pickableFruit", "fruit", Type.PickableFruit, Group.Pickables);
        var fruits = ModelKit.Child(root, "fruits", new Vector3(0, Lift, 0));
        // Bigger than life, so that it reads from as far as a coin line does.
        fruits.Transform.LocalScale = new Vector3(1.35f, 1.35f, 1.35f);
        AddFruit(fruits, "mango", m =>
        {
            TrackKit.Ball(m, "mango", Color.Hex("F29A2E"), Vector3.Zero, new Vector3(1.2f, 1.45f, 1.1f), new Vector3(0, 0, 15));
            TrackKit.Ball(m, "blush", Red, new Vector3(0.25f, 0.2f, -0.25f), new Vector3(0.65f, 0.75f, 0.65f));
            TrackKit.Box(m, "leaf", LeafLight, new Vector3(0.2f, 0.82f, 0), new Vector3(0.55f, 0.08f, 0.28f), new Vector3(0, 0, 25));
        });
        AddFruit(fruits, "banana", m =>
        {
            for (int i = -2; i <= 2; i++)
                TrackKit.Pill(m, "finger", Color.Hex("F4D64A"), new Vector3(i * 0.26f, -0.05f * i * i, 0), new Vector3(0.32f, 0.55f, 0.32f), new Vector3(0, 0, i * 22));
            TrackKit.Rod(m, "stem", Color.Hex("6B8A2A"), new Vector3(0, 0.62f, 0), new Vector3(0.18f, 0.35f, 0.18f));
        });
        AddFruit(fruits, "apple", m =>
        {
            TrackKit.Ball(m, "apple", Color.Hex("D23A32"), Vector3.Zero, new Vector3(1.3f, 1.2f, 1.3f));
            TrackKit.Ball(m, "shine", Color.Hex("F08A80"), new Vector3(-0.3f, 0.25f, -0.5f), new Vector3(0.3f, 0.3f, 0.15f));
            TrackKit.Rod(m, "stem", Bark, new Vector3(0, 0.7f, 0), new Vector3(0.1f, 0.3f, 0.1f));
            TrackKit.Box(m, "leaf", Leaf, new Vector3(0.22f, 0.72f, 0), new Vector3(0.4f, 0.06f, 0.22f), new Vector3(0, 0, -20));
        });
        AddFruit(fruits, "grapes", m =>
        {
            var purple = Color.Hex("7A3AA0");
            int n = 0;
            for (int row = 0; row < 4; row++)
                for (int i = 0; i < 4 - row; i++)
                    TrackKit.Ball(m, "grape" + n++, row % 2 == 0 ? purple : Color.Hex("9050B8"),
                        new Vector3((i - (3 - row) / 2f) * 0.36f, 0.45f - row * 0.34f, (i % 2) * 0.1f - 0.05f), new Vector3(0.42f, 0.42f, 0.42f));
            TrackKit.Rod(m, "stem", Bark, new Vector3(0, 0.78f, 0), new Vector3(0.1f, 0.3f, 0.1f));
        });
        AddFruit(fruits, "pineapple", m =>
        {
            TrackKit.Ball(m, "body", Color.Hex("E0A832"), new Vector3(0, -0.15f, 0), new Vector3(0.95f, 1.3f, 0.95f));
            for (int i = 0; i < 3; i++)
                TrackKit.Box(m, "band", Color.Hex("B07A22"), new Vector3(0, -0.55f + i * 0.38f, -0.45f), new Vector3(0.8f, 0.06f, 0.06f), new Vector3(0, 0, i % 2 == 0 ? 30 : -30));
            foreach (int s in new[] { -1, 0, 1 })
                TrackKit.Cone(m, "crown", Leaf, new Vector3(s * 0.16f, 0.75f, 0), new Vector3(0.22f, 0.6f, 0.22f), new Vector3(0, 0, -s * 25));
        });
        return root;
    }

    private static void AddFruit(GameObject fruits, string name, Action<GameObject> look)
    {
        var fruit = ModelKit.Child(fruits, name);
        look(fruit);
        TrackKit.Merge(fruit);
        fruit.SetActive(fruits.Transform.ChildCount == 1);
    }

    /// <summary>
    /// A canister with a hose over the shoulder. The model is turned half a turn when it is fixed to
    /// the runner, so its -z points the way the runner runs; coins fly into "magnetPos" at the nozzle.
    /// </summary>
    private static GameObject BuildVacuumModel()
    {
        var root = GameObject.CreateTemplate("vacuum");
        var tank = Color.Hex("C8402F");
        TrackKit.Rod(root, "tank", tank, new Vector3(0, 0, 0.05f), new Vector3(0.62f, 0.95f, 0.62f));
        TrackKit.Rod(root, "bandLow", Metal, new Vector3(0, -0.3f, 0.05f), new Vector3(0.66f, 0.1f, 0.66f));
        TrackKit.Rod(root, "bandHigh", Metal, new Vector3(0, 0.3f, 0.05f), new Vector3(0.66f, 0.1f, 0.66f));
        TrackKit.Ball(root, "dome", Metal, new Vector3(0, 0.5f, 0.05f), new Vector3(0.6f, 0.3f, 0.6f));
        TrackKit.Rod(root, "hoseUp", Black, new Vector3(0.28f, 0.7f, -0.1f), new Vector3(0.16f, 0.5f, 0.16f), new Vector3(-30, 0, 0));
        TrackKit.Rod(root, "hoseOver", Black, new Vector3(0.28f, 0.92f, -0.45f), new Vector3(0.16f, 0.55f, 0.16f), new Vector3(-80, 0, 0));
        TrackKit.Cone(root, "nozzle", Metal, new Vector3(0.28f, 0.92f, -0.82f), new Vector3(0.42f, 0.34f, 0.42f), new Vector3(90, 0, 0));
        TrackKit.Merge(root);
        ModelKit.Child(root, "magnetPos", new Vector3(0.28f, 0.92f, -1.0f));
        return root;
    }
}
