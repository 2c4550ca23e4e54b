using Xunit;
using static CanopyDash.Window.Tests.TrackPixels;

namespace CanopyDash.Window.Tests;

/// <summary>
/// The tutorial's obstacles with the high-contrast track on, each pictured as the runner reaches its
/// lesson: the barrier to jump carries arrow heads pointing up, the one to roll under arrow heads
/// pointing down, the bale to go round none; each has a heavy dark outline and the coins a dark ring.
/// The shapes are found in the picture itself, and their contrasts and colours are measured again as
/// a red-, green- and blue-blind eye sees them. Frames and simulations stay in "contrast-shots" (or in
/// CANOPYDASH_TEST_SHOTS).
/// </summary>
public class HighContrastWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(150);
    private static readonly string Shots = Environment.GetEnvironmentVariable("CANOPYDASH_TEST_SHOTS") ?? Path.Combine(AppContext.BaseDirectory, "contrast-shots");

    private const int X0 = LessonX0, X1 = LessonX1, Y0 = LessonY0, Y1 = LessonY1;

    // The lighter red of the high-contrast jump in the haze; the runner's orange has far more green over its blue.
    private static bool Coral((byte R, byte G, byte B) p) => p.R > 150 && p.R - p.G > 40 && p.R - p.B > 60 && p.G - p.B < 35;

    private static readonly (string Lesson, string Asks)[] Lessons = [("handJump", "jump"), ("handRoll", "roll"), ("handSwipe", "round")];

    [Fact]
    public async Task Obstacles_differ_by_shape_and_outline_from_each_other_and_from_the_ringed_coins_in_every_colour_vision()
    {
        TestDisplay.Require();
        Directory.CreateDirectory(Shots);
        // The three first starts run side by side: none of them clicks or listens.
        var shots = Lessons.ToDictionary(l => l.Asks, l => Path.Combine(Shots, $"contrast-{l.Asks}.png"));
        var games = Lessons.Select(l =>
        {
            File.Delete(shots[l.Asks]);
            return (l.Lesson, Game: GameProcess.Start(["--play", "--autoplay", "--mute", "--seed", "3", "--screenshot", shots[l.Asks]],
                storedInts: new Dictionary<string, int> { ["highContrast"] = 1 }));
        }).ToList();
        try
        {
            // Each picture is taken as soon as its own lesson begins.
            await Task.WhenAll(games.Select(g => Task.Run(() =>
            {
                g.Game.WaitForLog($"Tutorial volume \"{g.Lesson}\" entered.", Timeout);
                g.Game.Terminate();
            }, TestContext.Current.CancellationToken)));
            foreach (var (_, game) in games) Assert.True(game.WaitForExit(Timeout) == 0, game.Describe());
        }
        finally
        {
            foreach (var (_, game) in games) game.Dispose();
        }
        var images = shots.ToDictionary(s => s.Key, s => PngImage.Load(s.Value));
        foreach (var (asks, image) in images)
            foreach (var kind in Enum.GetValues<ColourDeficiency>())
                ColourVision.WriteSimulated(image, kind, Path.Combine(Shots, $"contrast-{asks}-{kind.ToString().ToLowerInvariant()}.png"));

        var jump = Board(images["jump"], Coral, "jump");
        var roll = Board(images["roll"], Violet, "roll");
        var bale = Bale(images["round"]);

        // The arrow heads say which way: up over a jump, down under a roll; a bale has none.
        Assert.True(jump.Point > 1.0, $"The jump barrier's arrow heads do not point up ({jump.Point:0.0}).");
        Assert.True(roll.Point < -1.0, $"The roll barrier's arrow heads do not point down ({roll.Point:0.0}).");
        Assert.True(bale.Arrows.Count < 5, $"The bale to go round carries a pattern ({bale.Arrows.Count} white pixels on its face).");

        var coins = RingedCoins(images["round"], bale.Box);
        foreach (var kind in new ColourDeficiency?[] { null, ColourDeficiency.Protanopia, ColourDeficiency.Deuteranopia, ColourDeficiency.Tritanopia })
        {
            string eye = kind?.ToString() ?? "normal vision";
            foreach (var (name, part) in new[] { ("jump", jump), ("roll", roll), ("round", bale) })
            {
                // The outline stands out of the board and of the road, the arrows out of the board.
                Assert.True(ColourVision.Distance(part.Outline, part.Face, kind) > 40, $"{eye}: the {name} obstacle's outline {part.Outline} hardly differs from its face {part.Face}.");
                if (part.Arrows.Count > 0)
                    Assert.True(ColourVision.Distance(part.ArrowColour, part.Face, kind) > 60, $"{eye}: the {name} obstacle's arrows {part.ArrowColour} hardly differ from its face {part.Face}.");
                Assert.True(ColourVision.Distance(part.Face, coins.Gold, kind) > 35, $"{eye}: the {name} obstacle {part.Face} is near the coins' gold {coins.Gold}.");
            }
            Assert.True(ColourVision.Distance(jump.Face, roll.Face, kind) > 35, $"{eye}: the jump {jump.Face} and roll {roll.Face} boards look alike.");
            Assert.True(ColourVision.Distance(coins.Ring, coins.Gold, kind) > 60, $"{eye}: the coins' ring {coins.Ring} hardly differs from their gold {coins.Gold}.");
        }
    }

    private sealed record Part((byte R, byte G, byte B) Face, (byte R, byte G, byte B) Outline, List<(int X, int Y)> Arrows, (byte R, byte G, byte B) ArrowColour, double Point,
        (int X0, int Y0, int X1, int Y1) Box);

    /// <summary>
    /// The nearest barrier in the left lane (the runner and the tutorial's hand stand before the middle one):
    /// its coloured face, the white arrow heads on it, its dark rim, and which way the arrows point.
    /// </summary>
    private static Part Board(PngImage image, Func<(byte R, byte G, byte B), bool> colour, string name)
    {
        var all = Find(image, X0, Y0, X1, Y1, colour);
        Assert.True(all.Count > 100, $"No {name} barrier in the picture ({all.Count} pixels of its colour).");
        var face = LargestGroup(all);
        var (x0, y0, x1, y1) = Box(face);
        Assert.True(x1 - x0 > 30 && y1 - y0 > 5, $"The {name} barrier is too small to measure: {x0},{y0} to {x1},{y1}.");
        var arrows = Find(image, x0, y0, x1 + 1, y1 + 1, White);
        Assert.True(arrows.Count > 20, $"The {name} barrier carries no arrow heads ({arrows.Count} white pixels).");
        var rim = Rim(image, x0, y0, x1, y1);
        Assert.True(rim.Count(p => Dark(image[p.X, p.Y])) > rim.Count * 0.6, $"The {name} barrier has no heavy dark outline.");
        return new Part(Mean(image, face), Mean(image, rim), arrows, Mean(image, arrows), Pointing(arrows, x0, x1), (x0, y0, x1, y1));
    }

    private static Part Bale(PngImage image)
    {
        // The bale is the largest block of straw (the olive faces of coins are not far from it).
        var straw = LargestGroup(Find(image, X0, Y0, X1, Y1, Straw), anywhere: true);
        Assert.True(straw.Count > 300, $"No bale in the picture ({straw.Count} straw pixels).");
        var (x0, y0, x1, y1) = Box(straw);
        var rim = Rim(image, x0, y0, x1, y1);
        Assert.True(rim.Count(p => Dark(image[p.X, p.Y])) > rim.Count * 0.5, "The bale has no heavy dark outline.");
        // Its face inside the rim: one solid colour, nothing white on it.
        int mx = (x1 - x0) / 5, my = (y1 - y0) / 5;
        var arrows = Find(image, x0 + mx, y0 + my, x1 - mx, y1 - my, White);
        return new Part(Mean(image, straw), Mean(image, rim), arrows, default, 0, (x0, y0, x1, y1));
    }

    /// <summary>
    /// The largest group of pixels (left of the middle lane unless <paramref name="anywhere"/>), the
    /// pixels of a group lying within a few of each other, so that the white arrows on a face do not split it.
    /// </summary>
    private static List<(int X, int Y)> LargestGroup(List<(int X, int Y)> pixels, bool anywhere = false)
    {
        const int reach = 3;
        var left = pixels.Where(p => anywhere || p.X < 610).ToHashSet();
        var best = new List<(int X, int Y)>();
        while (left.Count > 0)
        {
            var first = left.First();
            left.Remove(first);
            var group = new List<(int X, int Y)> { first };
            for (int i = 0; i < group.Count; i++)
                for (int dy = -reach; dy <= reach; dy++)
                    for (int dx = -reach; dx <= reach; dx++)
                        if (left.Remove((group[i].X + dx, group[i].Y + dy))) group.Add((group[i].X + dx, group[i].Y + dy));
            if (group.Count > best.Count) best = group;
        }
        return best;
    }

    /// <summary>A band two pixels wide just outside and on the edge of a box.</summary>
    private static List<(int X, int Y)> Rim(PngImage image, int x0, int y0, int x1, int y1)
    {
        var rim = new List<(int, int)>();
        for (int x = x0 + 2; x <= x1 - 2; x++)
            foreach (int y in new[] { y0 - 2, y0 - 1, y1 + 1, y1 + 2 })
                rim.Add((x, y));
        return rim;
    }

    /// <summary>
    /// Which way the arrow heads across a face point: each takes a third of it; in a head pointing up
    /// the white near the middle of its third lies higher than the white near the ends (positive), in one
    /// pointing down lower (negative). In pixels.
    /// </summary>
    private static double Pointing(List<(int X, int Y)> arrows, int x0, int x1)
    {
        double cell = (x1 - x0 + 1) / 3.0;
        var middle = new List<int>();
        var ends = new List<int>();
        foreach (var (x, y) in arrows)
        {
            double at = (x - x0) / cell % 1.0 - 0.5;
            if (Math.Abs(at) < 0.15) middle.Add(y);
            else if (Math.Abs(at) > 0.25) ends.Add(y);
        }
        Assert.True(middle.Count > 3 && ends.Count > 3, $"The arrow heads are not where a row of three would stand ({middle.Count} middle, {ends.Count} end pixels).");
        return ends.Average() - middle.Average();
    }

    // A coin's face, lit from within in high contrast: gold, or near white-yellow on its lit rim; the
    // road near the camera has much less green over its blue, the jungle's greens no such red.
    private static bool CoinFace((byte R, byte G, byte B) p) =>
        (p.R > 150 && p.G > 120 && p.G - p.B > 80 && Math.Abs(p.R - p.G) < 45) || (p.R > 230 && p.G > 210 && p.B < 150 && p.R - p.B > 90);

    /// <summary>The coins on the road outside <paramref name="skip"/> (the bale): their faces, and the ring that lies round each.</summary>
    private static ((byte R, byte G, byte B) Gold, (byte R, byte G, byte B) Ring) RingedCoins(PngImage image, (int X0, int Y0, int X1, int Y1) skip)
    {
        const int x0 = 460, x1 = 820, y0 = 220;
        var faces = new List<(int X, int Y)>();
        for (int y = y0; y < image.Height; y++)
            for (int x = x0; x < x1; x++)
            {
                bool runner = x > 560 && x < 720 && y > 400;
                bool bale = x >= skip.X0 - 3 && x <= skip.X1 + 3 && y >= skip.Y0 - 3 && y <= skip.Y1 + 3;
                if (!runner && !bale && CoinFace(image[x, y])) faces.Add((x, y));
            }
        Assert.True(faces.Count > 100, $"No coins in the picture ({faces.Count} pixels of their faces).");
        var inCoin = faces.ToHashSet();
        // Just outside each face, within two pixels as the coins turn, lies the dark ring, not the road.
        var edge = new Dictionary<(int X, int Y), bool>();
        foreach (var (x, y) in faces)
            foreach (var (dx, dy) in new[] { (-1, 0), (1, 0), (0, -1), (0, 1) })
            {
                var n = (X: x + dx, Y: y + dy);
                if (inCoin.Contains(n) || n.X <= x0 + 1 || n.X >= x1 - 2 || n.Y <= y0 + 1 || n.Y >= image.Height - 2) continue;
                bool dark = Sum(image[n.X, n.Y]) < 380 || Sum(image[n.X + dx, n.Y + dy]) < 380;
                edge[n] = edge.GetValueOrDefault(n) || dark;
            }
        var ring = edge.Where(e => e.Value).Select(e => e.Key).Where(p => Sum(image[p.X, p.Y]) < 380).ToList();
        int ringed = edge.Count(e => e.Value);
        Assert.True(ringed > edge.Count * 0.6, $"The coins have no dark ring: dark within two pixels of {ringed} of the {edge.Count} pixels round their faces.");
        return (Mean(image, faces), Mean(image, ring));
    }

    private static int Sum((byte R, byte G, byte B) p) => p.R + p.G + p.B;
}
