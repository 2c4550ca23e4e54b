using System.Globalization;
using System.Text.RegularExpressions;
using Xunit;

namespace CanopyDash.Window.Tests;

/// <summary>
/// A fruit far down the road in a real window: the run is seeded and cut at a moment when a fruit
/// stands about a hundred metres ahead, and the game logs at the close where that fruit was seen. At
/// that place the picture carries the fruit's colour and its glow, set apart from the road around it.
/// The frame stays in "fruit-shots" (or in CANOPYDASH_TEST_SHOTS).
/// </summary>
public partial class FruitFromAfarWindowTests
{
    private static readonly string Shots = Environment.GetEnvironmentVariable("CANOPYDASH_TEST_SHOTS") ?? Path.Combine(AppContext.BaseDirectory, "fruit-shots");

    // Seed 1 past the tutorial: a banana comes into sight a minute in and stands about 100-125 m ahead
    // at 67 s (how long the window takes to load moves it by a few metres). A change of the track moves
    // it: the bounds below then say so, and another moment must be chosen.
    private const string Seed = "1";
    private const string Seconds = "67";

    /// <summary>The fruits' own colours, as built.</summary>
    private static readonly Dictionary<string, (byte R, byte G, byte B)> Colours = new()
    {
        ["mango"] = (0xF2, 0x9A, 0x2E),
        ["banana"] = (0xF4, 0xD6, 0x4A),
        ["apple"] = (0xD2, 0x3A, 0x32),
        ["grapes"] = (0x7A, 0x3A, 0xA0),
        ["pineapple"] = (0xE0, 0xA8, 0x32),
    };

    [GeneratedRegex(@"at the close a fruit \((\w+)\) stood (\d+) m ahead, seen at \((-?\d+), (-?\d+)\) in a (\d+)x(\d+) window")]
    private static partial Regex SeenAt();

    [Fact]
    public void A_fruit_a_hundred_metres_ahead_shows_its_colour_and_glow_where_it_stands()
    {
        TestDisplay.Require();
        Directory.CreateDirectory(Shots);
        string shot = Path.Combine(Shots, "fruit-far.png");
        File.Delete(shot);
        string log;
        using (var game = GameProcess.Start(["--play", "--autoplay", "--mute", "--seed", Seed, "--seconds", Seconds, "--screenshot", shot],
                   storedInts: new Dictionary<string, int> { ["tutorial"] = 1 }))
        {
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(150)) == 0, game.Describe());
            log = game.Log;
        }
        var seen = SeenAt().Match(log);
        Assert.True(seen.Success, "No fruit on the road at the close:\n" + log);
        string fruit = seen.Groups[1].Value;
        int ahead = Int(seen, 2), fx = Int(seen, 3), fy = Int(seen, 4);
        Assert.True(ahead is >= 80 and <= 200, $"The fruit stood {ahead} m ahead, not about a hundred: the track changed, choose another moment.");
        var image = PngImage.Load(shot);
        Assert.Equal((Int(seen, 5), Int(seen, 6)), (image.Width, image.Height));

        // The road and haze round the fruit: a ring well outside its glow.
        var around = Median(Ring(fx, fy, 16, 24).Where(p => Inside(image, p)).Select(p => image[p.X, p.Y]).ToList());
        var own = Colours[fruit];
        var toward = (X: own.R - around.R, Y: own.G - around.G, Z: own.B - around.B);
        double reach = Math.Sqrt(toward.X * toward.X + toward.Y * toward.Y + toward.Z * toward.Z);
        int coloured = 0, glowing = 0;
        foreach (var (x, y) in Ring(fx, fy, 0, 9))
        {
            if (!Inside(image, (x, y))) continue;
            var p = image[x, y];
            // How far the pixel has moved from the surroundings towards the fruit's own colour.
            double along = ((p.R - around.R) * toward.X + (p.G - around.G) * toward.Y + (p.B - around.B) * toward.Z) / reach;
            if (along > 25) coloured++;
            if (p.R + p.G + p.B > around.R + around.G + around.B + 60) glowing++;
        }
        string what = $"{fruit} {ahead} m ahead at ({fx}, {fy}): {coloured} pixels of its colour, {glowing} of its glow, road around {around}";
        File.WriteAllText(Path.ChangeExtension(shot, ".txt"), what + "\n");
        Assert.True(coloured >= 12, "The fruit's colour does not show where it stands: " + what);
        Assert.True(glowing >= 12, "The fruit's glow does not show where it stands: " + what);
    }

    private static int Int(Match m, int group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    private static bool Inside(PngImage image, (int X, int Y) p) => p.X >= 0 && p.Y >= 0 && p.X < image.Width && p.Y < image.Height;

    private static IEnumerable<(int X, int Y)> Ring(int cx, int cy, int inner, int outer)
    {
        for (int y = cy - outer; y <= cy + outer; y++)
            for (int x = cx - outer; x <= cx + outer; x++)
            {
                int d2 = (x - cx) * (x - cx) + (y - cy) * (y - cy);
                if (d2 >= inner * inner && d2 <= outer * outer) yield return (x, y);
            }
    }

    private static (byte R, byte G, byte B) Median(List<(byte R, byte G, byte B)> pixels)
    {
        static byte Mid(IEnumerable<byte> v) => v.OrderBy(b => b).ElementAt(v.Count() / 2);
        return (Mid(pixels.Select(p => p.R)), Mid(pixels.Select(p => p.G)), Mid(pixels.Select(p => p.B)));
    }
}
