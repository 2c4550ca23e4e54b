using System.Numerics;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;
using static CanopyDash.Game.Scenes.Track.TrackPalette;

namespace CanopyDash.Game.Scenes.Track;

/// <summary>
/// The road and the jungle along both sides of a piece: a dirt road of three lanes with lane marks,
/// grass banks, trees, palms, bushes, flowers, rocks, hanging vines, now and then a vine arch over
/// the road, and hills in the haze. Laid out from a seed so that a piece always looks the same.
/// </summary>
internal static class TrackDecor
{
    /// <summary>
    /// Small things along the road stop being drawn where they are a few pixels in the haze: flowers
    /// early, bushes and rocks later; trees and hills go on to the fog.
    /// </summary>
    private const float FlowerDistance = 70f;
    private const float BushDistance = 130f;

    /// <summary>Road, ground collider and side decor for a piece of the given length.</summary>
    /// <param name="leadIn">Road and banks reaching this far back before the piece: the first piece of a run
    /// lies at z = 0 and the camera looks from behind it.</param>
    public static void Build(GameObject piece, float length, int seed, bool arch, float leadIn = 0f)
    {
        var rng = new LayoutNoise(seed);
        var geometry = ModelKit.Child(piece, "geometry");
        float total = length + leadIn;
        float half = total / 2f - leadIn;

        Ground(piece, length);
        var hills = new List<(Vector3 At, Vector3 Size)>();

        for (int side = -1; side <= 1; side += 2)
        {
            for (float z = rng.Range(0f, 6f); z < length; z += rng.Range(11f, 17f))
            {
                var at = new Vector3(side * rng.Range(15f, 32f), 0, z);
                if (rng.Range(0, 3) == 0) Palm(geometry, at, ref rng);
                else Tree(geometry, at, ref rng);
            }
            for (float z = rng.Range(0f, 4f); z < length; z += rng.Range(6f, 10f))
            {
                float r = rng.Range(1.0f, 2.0f);
                Detail(TrackKit.Decor(geometry, "bush", ModelKit.Blob, rng.Range(0, 2) == 0 ? Leaf : LeafLight,
                    new Vector3(side * rng.Range(11.5f, 14f), r * 0.5f, z), new Vector3(r * 2.2f, r * 1.5f, r * 2.2f)), BushDistance);
            }
            for (float z = rng.Range(0f, 8f); z < length; z += rng.Range(9f, 15f))
            {
                float x = side * rng.Range(11.2f, 16f);
                var petal = rng.Range(0, 3) switch { 0 => Color.Hex("E84A5F"), 1 => Color.Hex("F5C542"), _ => Color.Hex("F28DB2") };
                Detail(TrackKit.Decor(geometry, "stem", ModelKit.Stick, LeafDark, new Vector3(x, 0.4f, z), new Vector3(0.08f, 0.8f, 0.08f)), FlowerDistance);
                Detail(TrackKit.Decor(geometry, "flower", ModelKit.Bud, petal, new Vector3(x, 0.9f, z), new Vector3(0.5f, 0.35f, 0.5f)), FlowerDistance);
            }
            for (float z = rng.Range(0f, 20f); z < length; z += rng.Range(25f, 45f))
            {
                float s = rng.Range(0.8f, 1.8f);
                var at = new Vector3(side * rng.Range(10.8f, 13f), 0.25f * s, z);
                Detail(TrackKit.Decor(geometry, "rock", ModelKit.Blob, Stone, at, new Vector3(s * 1.4f, s * 0.9f, s * 1.1f)), BushDistance);
                Detail(TrackKit.Decor(geometry, "moss", ModelKit.Blob, Moss, at + new Vector3(0, 0.35f * s, 0), new Vector3(s * 0.9f, s * 0.3f, s * 0.8f)), BushDistance);
            }
            for (float z = rng.Range(30f, 70f); z < length; z += rng.Range(60f, 90f))
            {
                float hr = rng.Range(25f, 40f);
                hills.Add((new Vector3(side * rng.Range(75f, 95f), -hr * 0.3f, z), new Vector3(hr * 2, hr, hr * 2.2f)));
            }
        }

        if (arch) VineArch(geometry, rng.Range(length * 0.3f, length * 0.7f));

        // The road's top, its lane marks and the banks' tops are flat slabs (their sides are never seen);
        // the raised verges along the road are kerbs. They come after the decor standing on them and before
        // the hills sunk behind them, so that in a slice's one draw what lies behind fails the depth test
        // instead of being shaded first.
        TrackKit.Slab(geometry, "road", Dirt, new Vector3(0, 0, half), TrackKit.RoadWidth, total);
        foreach (float x in new[] { -3f, 3f })
            TrackKit.Slab(geometry, "laneMark", DirtLight, new Vector3(x, 0.02f, half), 0.35f, total);
        foreach (int side in new[] { -1, 1 })
        {
            TrackKit.Slab(geometry, "bank", Grass, new Vector3(side * 40f, 0.05f, half), 60f, total);
            TrackKit.Kerb(geometry, "verge", GrassDark, new Vector3(side * 10.6f, -0.2f, half), new Vector3(1.2f, 0.6f, total));
        }
        foreach (var (at, size) in hills) TrackKit.Decor(geometry, "hill", ModelKit.HillDome, Hill, at, size);
    }

    /// <summary>
    /// The decor's stand-ins from <see cref="TrackKit.FarDistance"/> on: coarser blobs, trunks and fronds,
    /// and no thin sticks (vines a pixel wide there); everything else as it is.
    /// </summary>
    public static Mesh? FarStandIn(Mesh mesh) =>
        mesh == ModelKit.Blob ? ModelKit.FarBlob
        : mesh == ModelKit.StandingTrunk ? ModelKit.FarStandingTrunk
        : mesh == ModelKit.Trunk ? ModelKit.FarTrunk
        : mesh == ModelKit.Frond ? ModelKit.FarFrond
        : mesh == ModelKit.Stick ? null
        : mesh;

    /// <summary>
    /// Whether a triangle of a piece lies wholly under the ground its road and banks cover: a camera above
    /// that ground could only see it through the ground. The buried rings of the hills past the banks'
    /// outer edge stay, as they show there.
    /// </summary>
    public static bool UnderGround(Vector3 a, Vector3 b, Vector3 c)
    {
        static bool Under(Vector3 p) => p.Y < 0f && MathF.Abs(p.X) <= TrackKit.GroundHalfWidth;
        return Under(a) && Under(b) && Under(c);
    }

    private static void Detail(GameObject part, float drawDistance) =>
        part.GetComponent<MeshRenderer>()!.DrawDistance = drawDistance;

    /// <summary>The solid ground under the road, a box tagged "ground" that the runner stands on.</summary>
    public static void Ground(GameObject piece, float length) =>
        TrackKit.Collider(piece, "ground", "ground", new Vector3(0, -0.5f, length / 2f), new Vector3(TrackKit.RoadWidth, 1f, length));

    private static void VineArch(GameObject root, float z)
    {
        foreach (int side in new[] { -1, 1 })
            TrackKit.Rod(root, "archPost", BarkDark, new Vector3(side * 12.5f, 7f, z), new Vector3(1.2f, 14f, 1.2f));
        TrackKit.Rod(root, "archBeam", Bark, new Vector3(0, 14f, z), new Vector3(1.0f, 27f, 1.0f), new Vector3(0, 0, 90));
        for (int i = -4; i <= 4; i++)
            TrackKit.Decor(root, "vine", ModelKit.Stick, LeafDark, new Vector3(i * 2.6f, 12.2f - MathF.Abs(i) * 0.2f, z), new Vector3(0.18f, 3.4f, 0.18f));
        for (int i = -3; i <= 3; i++)
            TrackKit.Decor(root, "canopy", ModelKit.Blob, i % 2 == 0 ? Leaf : LeafLight, new Vector3(i * 4f, 15f, z), new Vector3(5f, 2.6f, 4f));
    }

    private static void Tree(GameObject root, Vector3 at, ref LayoutNoise rng)
    {
        float h = rng.Range(7f, 13f);
        float w = rng.Range(0.7f, 1.1f);
        TrackKit.Decor(root, "trunk", ModelKit.StandingTrunk, Bark, at + new Vector3(0, h / 2f, 0), new Vector3(w, h, w));
        int blobs = rng.Range(2, 4);
        for (int b = 0; b < blobs; b++)
        {
            float r = rng.Range(3f, 5f);
            var offset = new Vector3(rng.Range(-1.5f, 1.5f), h + rng.Range(-1f, 1.5f), rng.Range(-1.5f, 1.5f));
            var colour = b == 0 ? Leaf : rng.Range(0, 2) == 0 ? LeafDark : LeafLight;
            TrackKit.Decor(root, "foliage", ModelKit.Blob, colour, at + offset, new Vector3(r * 2f, r * 1.6f, r * 2f));
        }
        // Trees next to the road drop a vine towards it.
        if (MathF.Abs(at.X) < 20f && rng.Range(0, 2) == 0)
        {
            float x = at.X - MathF.Sign(at.X) * 2.5f;
            float len = rng.Range(3f, 6f);
            TrackKit.Decor(root, "hangingVine", ModelKit.Stick, LeafDark, new Vector3(x, h - len / 2f, at.Z), new Vector3(0.15f, len, 0.15f));
        }
    }

    private static void Palm(GameObject root, Vector3 at, ref LayoutNoise rng)
    {
        float h = rng.Range(8f, 12f);
        float lean = rng.Range(-8f, 8f);
        TrackKit.Decor(root, "palmTrunk", ModelKit.Trunk, BarkDark, at + new Vector3(0, h / 2f, 0), new Vector3(0.6f, h, 0.6f), new Vector3(0, 0, lean));
        var top = at + new Vector3(-MathF.Sin(lean * MathF.PI / 180f) * h / 2f, h, 0);
        for (int i = 0; i < 6; i++)
        {
            float yaw = i * 60f + rng.Range(-10f, 10f);
            var dir = new Vector3(MathF.Sin(yaw * MathF.PI / 180f), 0, MathF.Cos(yaw * MathF.PI / 180f));
            TrackKit.Decor(root, "frond", ModelKit.Frond, i % 2 == 0 ? Leaf : LeafLight, top + dir * 2.2f + new Vector3(0, -0.5f, 0),
                new Vector3(1.2f, 0.15f, 4.8f), new Vector3(20f, yaw, 0));
        }
        TrackKit.Decor(root, "coconuts", ModelKit.Bud, Color.Hex("5A3D1E"), top + new Vector3(0, -0.4f, 0), new Vector3(1.0f, 0.8f, 1.0f));
    }
}
