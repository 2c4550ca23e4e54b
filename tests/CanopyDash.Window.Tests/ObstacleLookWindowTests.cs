using Xunit;
using static CanopyDash.Window.Tests.TrackPixels;

namespace CanopyDash.Window.Tests;

/// <summary>
/// The tutorial's obstacles in a real window, each pictured as the runner reaches the lesson that
/// shows it: a barrier to jump is red and white, one to roll under is violet and white over an open
/// gap, a bar that allows both is red and white over violet, and a bale to go round is a solid block
/// with a dark outline; none of them is mistaken for a coin by a red-, green- or blue-blind eye. The
/// frames and their colour-blind simulations stay in "obstacle-shots" to be looked at.
/// </summary>
public class ObstacleLookWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(150);
    private static readonly string Shots = Environment.GetEnvironmentVariable("CANOPYDASH_TEST_SHOTS") ?? Path.Combine(AppContext.BaseDirectory, "obstacle-shots");

    // Enough coin pixels for a mean colour of the coins' own: the frames show 27 and more (the fewest at the roll lesson, whose coins turn behind the hand).
    private const int MinCoinPixels = 12;

    private const int X0 = LessonX0, X1 = LessonX1, Y0 = LessonY0, Y1 = LessonY1;

    private static List<(int X, int Y)> Find(PngImage image, Func<(byte R, byte G, byte B), bool> match) => TrackPixels.Find(image, X0, Y0, X1, Y1, match);

    /// <summary>
    /// The volume whose log line shows the obstacle, what it asks for, and the volume whose frame shows
    /// the coins to take their colour from. The bar to take either way has its coins behind it, some
    /// 40 m down the road as its lesson begins, a pixel or two in the haze: the coins before the jump
    /// fences stand in for them, pictured in a run of their own as the jump lesson opens, at about the
    /// bar's distance. (Past the bar they soon pass into the runner's part of the frame, which the count leaves out.)
    /// </summary>
    public static TheoryData<string, string, string> Lessons() => new()
    {
        { "handSwipe", "round", "handSwipe" },
        { "handRoll", "roll", "handRoll" },
        { "handJump", "jump", "handJump" },
        { "great3", "either", "jumpInfo" },
    };

    [Theory]
    [MemberData(nameof(Lessons))]
    public void Each_obstacle_says_by_colour_shape_and_outline_what_it_asks_for(string lesson, string asks, string coinsAt)
    {
        TestDisplay.Require();
        Directory.CreateDirectory(Shots);
        var image = Picture(lesson, Path.Combine(Shots, $"obstacle-{asks}.png"));
        foreach (var kind in Enum.GetValues<ColourDeficiency>())
            ColourVision.WriteSimulated(image, kind, Path.Combine(Shots, $"obstacle-{asks}-{kind.ToString().ToLowerInvariant()}.png"));
        var coinImage = coinsAt == lesson ? image : Picture(coinsAt, Path.Combine(Shots, $"obstacle-{asks}-coins.png"));

        var red = Find(image, Red);
        var violet = Find(image, Violet);
        var coin = Coins(coinImage);
        string counts = $"{asks}: red {red.Count}, violet {violet.Count}, coin {coin.Count}{(coinsAt == lesson ? "" : $" (at \"{coinsAt}\")")}, white {Find(image, White).Count}, dark {Find(image, Dark).Count}, straw {Find(image, Straw).Count}";
        File.WriteAllText(Path.Combine(Shots, $"obstacle-{asks}.txt"), counts + "\n");
        Assert.True(coin.Count >= MinCoinPixels, "No coins to compare with. " + counts);
        var coinColour = Mean(coinImage, coin);
        switch (asks)
        {
            case "jump":
                // Nothing violet rests on the barrier: column by column, the few pixels right over its top.
                // (Roll boards further down the road may stand higher in the picture, well clear of it.)
                var jumpTop = red.GroupBy(p => p.X).ToDictionary(g => g.Key, g => g.Min(p => p.Y));
                Assert.True(red.Count > 150 && violet.Count(p => jumpTop.TryGetValue(p.X, out int top) && p.Y < top && p.Y >= top - 15) < 10,
                    "The jump barrier has something violet over it. " + counts);
                Assert.True(Alternations(image, red, Red) >= 4, "The jump barrier's bands do not alternate red and white. " + counts);
                AssertApartFromCoins(image, red, coinColour);
                break;
            case "roll":
                Assert.True(violet.Count > 150 && red.Count < 20, counts);
                Assert.True(Alternations(image, violet, Violet) >= 4, "The roll barrier's bands do not alternate violet and white. " + counts);
                AssertGapBelow(image, violet, counts);
                AssertApartFromCoins(image, violet, coinColour);
                break;
            case "either":
                Assert.True(red.Count > 100 && violet.Count > 100, counts);
                // Column by column the red band begins above the violet one (the runner's red scarf may show lower down).
                var redTop = red.GroupBy(p => p.X).ToDictionary(g => g.Key, g => g.Min(p => p.Y));
                var violetTop = violet.GroupBy(p => p.X).ToDictionary(g => g.Key, g => g.Min(p => p.Y));
                var both = redTop.Keys.Where(violetTop.ContainsKey).ToList();
                Assert.True(both.Count > 40 && both.Count(x => redTop[x] < violetTop[x]) > both.Count * 0.8,
                    "The red top does not sit over the violet underside. " + counts);
                AssertGapBelow(image, violet, counts);
                AssertApartFromCoins(image, red, coinColour);
                AssertApartFromCoins(image, violet, coinColour);
                break;
            default:
                var straw = Find(image, Straw);
                Assert.True(straw.Count > 300 && red.Count < 20 && violet.Count < 20, counts);
                // The bale's outline: dark pixels along the rim of its face.
                var (bx0, by0, bx1, by1) = Box(straw);
                int rim = 0;
                for (int x = bx0 - 3; x <= bx1 + 3; x++)
                    for (int y = by0 - 3; y <= by1 + 3; y++)
                        if ((x < bx0 + 3 || x > bx1 - 3 || y < by0 + 3 || y > by1 - 3) && Dark(image[x, y])) rim++;
                Assert.True(rim > 40, $"The bale has no dark outline ({rim} dark rim pixels). " + counts);
                AssertApartFromCoins(image, straw, coinColour);
                break;
        }
    }

    /// <summary>
    /// The frame on screen as the runner enters the tutorial volume: a first start, so the run begins
    /// on the tutorial track, whose lessons come in a fixed order.
    /// </summary>
    private static PngImage Picture(string volume, string shot)
    {
        File.Delete(shot);
        using (var game = GameProcess.Start(["--play", "--autoplay", "--mute", "--seed", "3", "--screenshot", shot]))
        {
            game.WaitForLog($"Tutorial volume \"{volume}\" entered.", Timeout);
            game.Terminate();
            Assert.True(game.WaitForExit(Timeout) == 0, game.Describe());
        }
        return PngImage.Load(shot);
    }

    /// <summary>Along the busiest row of the coloured band, how often it turns from the colour to white and back.</summary>
    private static int Alternations(PngImage image, List<(int X, int Y)> pixels, Func<(byte R, byte G, byte B), bool> colour)
    {
        int row = pixels.GroupBy(p => p.Y).OrderByDescending(g => g.Count()).First().Key;
        int turns = 0;
        int last = 0; // 1 colour, 2 white
        for (int x = X0; x < X1; x++)
        {
            var p = image[x, row];
            int now = colour(p) ? 1 : White(p) ? 2 : 0;
            if (now == 0) continue;
            if (last != 0 && now != last) turns++;
            last = now;
        }
        return turns;
    }

    /// <summary>
    /// Under the lowest violet rows, at the outer lanes (the middle one has coins under it), the road
    /// shows through: nothing but the thin posts stands between the band and the ground.
    /// </summary>
    private static void AssertGapBelow(PngImage image, List<(int X, int Y)> violet, string counts)
    {
        var (x0, y0, x1, y1) = Box(violet);
        int height = Math.Max(y1 - y0, 6);
        int top = y1 + 3 + height / 3, bottom = y1 + 3 + height * 2 / 3;
        int open = 0, all = 0;
        int third = (x1 - x0) / 3;
        for (int x = x0 + 4; x < x1 - 4; x++)
        {
            if (x > x0 + third && x < x1 - third) continue;
            if (Dark(image[x, (top + bottom) / 2])) continue; // a post
            for (int y = top; y <= bottom; y++)
            {
                all++;
                var p = image[x, y];
                if (!Violet(p) && !Red(p) && !Dark(p) && !White(p)) open++;
            }
        }
        Assert.True(all > 0 && open > all * 0.85, $"No open gap under the overhead band: {open} of {all} pixels show the road. " + counts);
    }

    /// <summary>The obstacle's colour and the coins' colour, as each kind of eye sees them, stay well apart.</summary>
    private static void AssertApartFromCoins(PngImage image, List<(int X, int Y)> obstacle, (byte R, byte G, byte B) b)
    {
        var a = Mean(image, obstacle);
        Assert.True(ColourVision.Distance(a, b) > 45, $"obstacle {a} vs coin {b}");
        foreach (var kind in Enum.GetValues<ColourDeficiency>())
        {
            double d = ColourVision.Distance(a, b, kind);
            Assert.True(d > 35, $"Under {kind} the obstacle {ColourVision.Simulate(a, kind)} is {d:0} from the coins {ColourVision.Simulate(b, kind)}.");
        }
    }
}
