/*
 * Assembles one stretch of roadside from simple boxes, cylinders and spheres, then merges them
 * into a single mesh. BuildChunkTemplate lays the fixed road and banks first, scatters plants,
 * stones and a hill on each side, and adds an arch for even variants. Tree and Palm hang their
 * parts on the same root and draw from the same random source as their caller. The order of the
 * draws therefore decides the layout: one draw added, removed or moved shifts everything scattered
 * after it.
 */
using System.Numerics;
using CanopyDash.Engine.Randomness;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.Scenes;

/// <summary>
/// The jungle around the track: a dirt road of three lanes with grass, trees, palms, bushes and
/// flowers on both sides and hills in the haze. Built as one template chunk, merged into a single
/// mesh, and laid several times along the road.
/// </summary>
public static class JungleScenery
{
    /// <summary>
    /// Extent along z. A chunk runs from z = 0 to this value and is not centred on its origin.
    /// </summary>
    public const float ChunkLength = 60f;

    private static readonly Color Dirt = Color.Hex("9C7A52");
    private static readonly Color DirtLight = Color.Hex("B8946A");
    private static readonly Color Grass = Color.Hex("4E8F3A");
    private static readonly Color GrassDark = Color.Hex("3C7330");
    private static readonly Color Bark = Color.Hex("6B4A2F");
    private static readonly Color BarkDark = Color.Hex("4F3722");
    private static readonly Color Leaf = Color.Hex("2F7D32");
    private static readonly Color LeafLight = Color.Hex("5DA845");
    private static readonly Color LeafDark = Color.Hex("1F5E2A");
    private static readonly Color Stone = Color.Hex("8A8A80");
    private static readonly Color Hill = Color.Hex("3F6F4A");

    /// <summary>One chunk of scenery as a merged template, the same for every seed.</summary>
    public static GameObject BuildChunkTemplate(int variant)
    {
        var root = GameObject.CreateTemplate($"jungleChunk{variant}");
        // The seed depends on the variant alone, so a variant looks the same in every run.
        var rng = new RandomSource(1000 + variant);
        // Parts are placed by their centre, so ground pieces of full length sit at half to span 0
        // to 60.
        float half = ChunkLength / 2f;

        // Road and lane marks.
        ModelKit.Part(root, "road", Primitives.Box(Color.White), Dirt, new Vector3(0, -0.5f, half), new Vector3(20, 1, ChunkLength));
        // The marks leave a middle lane 6 wide and, on a road reaching x = ±10, outer lanes of 7.
        // Their tops stand 0.04 above the road, which keeps the two surfaces from coinciding.
        foreach (float x in new[] { -3f, 3f })
            ModelKit.Part(root, "laneMark", Primitives.Box(Color.White), DirtLight, new Vector3(x, 0.02f, half), new Vector3(0.35f, 0.04f, ChunkLength));
        // Grass banks.
        foreach (int side in new[] { -1, 1 })
        {
            // Spans x = 10 to 70 with its top at 0.05, starting right at the road's edge.
            ModelKit.Part(root, "bank", Primitives.Box(Color.White), Grass, new Vector3(side * 40f, -0.45f, half), new Vector3(60, 1, ChunkLength));
            ModelKit.Part(root, "verge", Primitives.Box(Color.White), GrassDark, new Vector3(side * 10.6f, -0.2f, half), new Vector3(1.2f, 0.6f, ChunkLength));
        }

        for (int side = -1; side <= 1; side += 2)
        {
            for (int i = 0; i < 6; i++)
            {
                // Each tree gets its own slot of 10 units and stays a tenth off its ends: i = 2
                // gives z between 21 and 29. This keeps trunks from bunching up.
                float z = (i + rng.Range(0.1f, 0.9f)) * ChunkLength / 6f;
                float x = side * rng.Range(15f, 34f);
                if (rng.Range(0, 3) == 0) Palm(root, new Vector3(x, 0, z), rng);
                else Tree(root, new Vector3(x, 0, z), rng);
            }
            for (int i = 0; i < 10; i++)
            {
                float z = rng.Range(0f, ChunkLength);
                float x = side * rng.Range(11.5f, 14f);
                float r = rng.Range(1.0f, 2.0f);
                // The centre is lower than half the height, so the bush sits in the ground: r = 1
                // puts the centre at 0.5 and the underside at -0.25.
                ModelKit.Part(root, "bush", ModelKit.LowSphere, rng.Range(0, 2) == 0 ? Leaf : LeafLight,
                    new Vector3(x, r * 0.5f, z), new Vector3(r * 2.2f, r * 1.5f, r * 2.2f));
            }
            for (int i = 0; i < 8; i++)
            {
                float z = rng.Range(0f, ChunkLength);
                float x = side * rng.Range(11.2f, 16f);
                var petal = rng.Range(0, 3) switch { 0 => Color.Hex("E84A5F"), 1 => Color.Hex("F5C542"), _ => Color.Hex("F28DB2") };
                ModelKit.Part(root, "stem", ModelKit.LowCylinder, LeafDark, new Vector3(x, 0.4f, z), new Vector3(0.08f, 0.8f, 0.08f));
                ModelKit.Part(root, "flower", ModelKit.LowSphere, petal, new Vector3(x, 0.9f, z), new Vector3(0.5f, 0.35f, 0.5f));
            }
            for (int i = 0; i < 3; i++)
            {
                float z = rng.Range(0f, ChunkLength);
                float s = rng.Range(0.8f, 1.6f);
                ModelKit.Part(root, "stone", ModelKit.LowSphere, Stone, new Vector3(side * rng.Range(10.8f, 12f), 0.2f, z), new Vector3(s * 1.3f, s * 0.8f, s));
            }
            // Hills far out, mostly lost in the haze.
            float hr = rng.Range(25f, 40f);
            // The centre lies below ground, so just a cap shows: hr = 30 gives a centre at -9, a
            // half height of 15 and a top at 6.
            ModelKit.Part(root, "hill", ModelKit.LowSphere, Hill, new Vector3(side * rng.Range(75f, 95f), -hr * 0.3f, half), new Vector3(hr * 2, hr, hr * 2.2f));
        }

        // Every other chunk has a vine arch over the road.
        if (variant % 2 == 0)
        {
            float z = half;
            foreach (int side in new[] { -1, 1 })
                ModelKit.Part(root, "archPost", ModelKit.LowCylinder, BarkDark, new Vector3(side * 12.5f, 7f, z), new Vector3(1.2f, 14f, 1.2f));
            // Turned 90 degrees about z, the cylinder lies across the road and reaches x = ±13.5,
            // one unit past each post.
            ModelKit.Part(root, "archBeam", ModelKit.LowCylinder, Bark, new Vector3(0, 14f, z), new Vector3(1.0f, 27f, 1.0f), new Vector3(0, 0, 90));
            // The outermost vines hang lowest: i = ±4 has its centre at 11.4 and its tip at 9.7
            // above the road.
            for (int i = -4; i <= 4; i++)
                ModelKit.Part(root, "vine", ModelKit.LowCylinder, LeafDark, new Vector3(i * 2.6f, 12.2f - MathF.Abs(i) * 0.2f, z), new Vector3(0.18f, 3.4f, 0.18f));
            for (int i = -3; i <= 3; i++)
                ModelKit.Part(root, "canopy", ModelKit.LowSphere, i % 2 == 0 ? Leaf : LeafLight, new Vector3(i * 4f, 15f, z), new Vector3(5f, 2.6f, 4f));
        }

        // Comes last, since a part added afterwards would be left out of the merged mesh.
        MeshMerger.Merge(root);
        return root;
    }

    private static void Tree(GameObject root, Vector3 at, RandomSource rng)
    {
        float h = rng.Range(7f, 13f);
        float w = rng.Range(0.7f, 1.1f);
        ModelKit.Part(root, "trunk", ModelKit.LowCylinder, Bark, at + new Vector3(0, h / 2f, 0), new Vector3(w, h, w));
        int blobs = rng.Range(2, 4);
        for (int b = 0; b < blobs; b++)
        {
            float r = rng.Range(3f, 5f);
            // Blobs gather around the trunk's top at height h. Even the smallest, r = 3, reaches
            // 2.4 up and down, more than the highest lift of 1.5, so the top stays covered.
            var offset = new Vector3(rng.Range(-1.5f, 1.5f), h + rng.Range(-1f, 1.5f), rng.Range(-1.5f, 1.5f));
            // The first blob takes its colour without a draw, so the number of draws depends on
            // the blob count.
            var colour = b == 0 ? Leaf : rng.Range(0, 2) == 0 ? LeafDark : LeafLight;
            ModelKit.Part(root, "foliage", ModelKit.LowSphere, colour, at + offset, new Vector3(r * 2f, r * 1.6f, r * 2f));
        }
    }

    private static void Palm(GameObject root, Vector3 at, RandomSource rng)
    {
        float h = rng.Range(8f, 12f);
        float lean = rng.Range(-8f, 8f);
        ModelKit.Part(root, "palmTrunk", ModelKit.LowCylinder, BarkDark, at + new Vector3(0, h / 2f, 0), new Vector3(0.6f, h, 0.6f), new Vector3(0, 0, lean));
        // The trunk tilts about its middle, so its top moves sideways by sin(lean) times half the
        // height: lean 8 and h = 10 give about -0.7 in x. The tiny loss of height is ignored.
        var top = at + new Vector3(-MathF.Sin(lean * MathF.PI / 180f) * h / 2f, h, 0);
        for (int i = 0; i < 6; i++)
        {
            float yaw = i * 60f + rng.Range(-10f, 10f);
            var dir = new Vector3(MathF.Sin(yaw * MathF.PI / 180f), 0, MathF.Cos(yaw * MathF.PI / 180f));
            // The box's long side points along dir. Half its length, 2.4, slightly exceeds the 2.2
            // offset, so the inner ends meet at the trunk while the 20 degree pitch lets the outer
            // ends droop.
            ModelKit.Part(root, "frond", Primitives.Box(Color.White), i % 2 == 0 ? Leaf : LeafLight, top + dir * 2.2f + new Vector3(0, -0.5f, 0),
                new Vector3(1.2f, 0.15f, 4.8f), new Vector3(20f, yaw, 0));
        }
        ModelKit.Part(root, "coconuts", ModelKit.LowSphere, Color.Hex("5A3D1E"), top + new Vector3(0, -0.4f, 0), new Vector3(1.0f, 0.8f, 1.0f));
    }
}
