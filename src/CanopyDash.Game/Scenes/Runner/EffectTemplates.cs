using System.Numerics;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Runner;

namespace CanopyDash.Game.Scenes.Runner;

/// <summary>
/// The runner's one-shot effects, as templates outside the scene: dust puffs, sparkles, stars, the
/// quick-score numbers and the bomb's flash. Each carries an <see cref="EffetcController"/> with its
/// ID and lifetime, and an <see cref="EffectBurst"/> that moves its pieces.
/// </summary>
public static class EffectTemplates
{
    private static readonly Color Dust = Color.Hex("C8A878");
    private static readonly Color DustLight = Color.Hex("E2CDA2");
    private static readonly Color Gold = Color.Hex("FFD34A");
    private static readonly Color GoldLight = Color.Hex("FFF0A0");
    private static readonly Color Blood = Color.Hex("B83A2A");
    private static readonly Color Smoke = Color.Hex("6E6A64");
    private static readonly Color Star = Color.Hex("FFE860");
    private static readonly Color Leaf = Color.Hex("6FE08A");
    private static readonly Color Cyan = Color.Hex("7FE6F0");
    private static readonly Color Flash = Color.Hex("FFF4D0");
    private static readonly Color Fire = Color.Hex("FF9A3A");

    public static GameObject[] BuildAll() =>
    [
        Puff(), Point(), Death(), Stumple(), Powerup(), QuickScore(), CameraExplosion(),
    ];

    /// <summary>A ring of dust balls spreading at the feet on landing.</summary>
    public static GameObject Puff()
    {
        var root = Effect("fxPuff", "puff", 0.5f);
        Ring(root, 8, 0.6f, 0.15f, i => i % 2 == 0 ? Dust : DustLight, 0.55f);
        Burst(root, spread: 4f, rise: 1.2f, start: 0.8f, end: 0.1f, life: 0.5f);
        return root;
    }

    /// <summary>Golden sparkles rising around the runner when a coin is picked up.</summary>
    public static GameObject Point()
    {
        var root = Effect("fxPoint", "point", 0.45f);
        Ring(root, 6, 0.5f, 2.2f, i => i % 2 == 0 ? Gold : GoldLight, 0.3f, box: true);
        Burst(root, spread: 2.5f, rise: 4f, start: 1f, end: 0f, life: 0.45f, spin: 360f);
        return root;
    }

    /// <summary>A heavy cloud of smoke and red bits on a crash.</summary>
    public static GameObject Death()
    {
        var root = Effect("fxDeath", "death", 0.9f);
        Ring(root, 10, 0.8f, 1.5f, i => i % 3 == 0 ? Blood : Smoke, 0.9f);
        Ring(root, 6, 0.4f, 2.6f, _ => Smoke, 0.7f);
        Burst(root, spread: 5f, rise: 3f, start: 1f, end: 0.2f, life: 0.9f, gravity: 4f);
        return root;
    }

    /// <summary>Stars circling over the head after a stumble.</summary>
    public static GameObject Stumple()
    {
        var root = Effect("fxStumple", "stumple", 0.8f);
        Ring(root, 5, 0.9f, 3.9f, _ => Star, 0.32f, box: true);
        Burst(root, spread: 0.4f, rise: 0.6f, start: 1f, end: 0.3f, life: 0.8f, spin: 540f);
        return root;
    }

    /// <summary>Green and cyan sparkles fountaining up when a power-up is taken.</summary>
    public static GameObject Powerup()
    {
        var root = Effect("fxPowerup", "powerup", 0.7f);
        Ring(root, 10, 0.7f, 1f, i => i % 2 == 0 ? Leaf : Cyan, 0.35f, box: true);
        Burst(root, spread: 2f, rise: 7f, start: 1f, end: 0f, life: 0.7f, gravity: 6f, spin: 270f);
        return root;
    }

    /// <summary>The bonus of a villain beaten on the run, shown as a golden number over the runner.</summary>
    public static GameObject QuickScore()
    {
        var root = Effect("fxQuickScore", "quickscore", 1f);
        var group = ModelKit.Child(root, "pointsGroup", new Vector3(0f, 5f, 0f));
        foreach (string value in new[] { "5", "10", "20", "50" })
        {
            var number = ModelKit.Child(group, value);
            SegmentDigits.Write(number, "+" + value, Gold, 0.5f);
            number.SetActive(false);
        }
        Burst(root, spread: 0f, rise: 2f, start: 1f, end: 1.2f, life: 1f);
        return root;
    }

    /// <summary>The bomb's flash: a bright ball with fire around it, swelling in front of the camera.</summary>
    public static GameObject CameraExplosion()
    {
        var root = Effect("fxCameraExplosion", "cameraExplosion", 0.6f);
        ModelKit.Part(root, "flash", ModelKit.LowSphere, Flash, Vector3.Zero, new Vector3(1.2f, 1.2f, 1.2f));
        Ring(root, 8, 0.5f, 0f, _ => Fire, 0.6f);
        Burst(root, spread: 3f, rise: 0f, start: 0.5f, end: 2.5f, life: 0.6f);
        return root;
    }

    private static GameObject Effect(string name, string id, float lifetime)
    {
        var root = GameObject.CreateTemplate(name);
        var fx = root.AddComponent<EffetcController>();
        fx.ID = id;
        fx.customDestroyTime = lifetime;
        return root;
    }

    private static void Burst(GameObject root, float spread, float rise, float start, float end, float life, float gravity = 0f, float spin = 0f)
    {
        var b = root.AddComponent<EffectBurst>();
        b.spread = spread;
        b.rise = rise;
        b.startScale = start;
        b.endScale = end;
        b.lifetime = life;
        b.gravity = gravity;
        b.spin = spin;
    }

    /// <summary>Pieces on a horizontal ring at a height; the burst flies them outwards from its centre.</summary>
    private static void Ring(GameObject root, int count, float radius, float height, Func<int, Color> color, float size, bool box = false)
    {
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count;
            var p = new Vector3(MathF.Cos(a) * radius, height, MathF.Sin(a) * radius);
            var mesh = box ? Primitives.Box(Color.White) : ModelKit.LowSphere;
            ModelKit.Part(root, "bit" + i, mesh, color(i), p, new Vector3(size, size, size), box ? new Vector3(45, a * MathUtil.Rad2Deg, 45) : default);
        }
    }
}
