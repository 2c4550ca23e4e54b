using System.Diagnostics;
using Xunit;

namespace CanopyDash.Window.Tests;

/// <summary>
/// A runner of the catalogue in a real window: the row scrolled with the mouse wheel to the frog, the
/// frog bought with stored coins, its card then showing it chosen and the frog idling on it, and the
/// next run played with the frog. Screenshots stay in "shop-shots" to be looked at.
/// </summary>
public class ShopCatalogueWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private static readonly string Shots = Environment.GetEnvironmentVariable("CANOPYDASH_TEST_SHOTS") ?? Path.Combine(AppContext.BaseDirectory, "shop-shots");

    // Cards are 480 wide and the first is centred at x = 240; sixteen wheel notches of 80 bring the
    // fourth card (the frog, 300 coins) to x = 400, where before the scroll there is no button at all,
    // so a click that came too early buys nothing.
    private const int WheelNotches = 16;
    private const int FrogX = 400;

    private static bool FrogGreen((byte R, byte G, byte B) p) => p.G > 120 && p.G - p.R > 60 && p.G - p.B > 60;

    [Fact]
    public void A_runner_bought_from_the_catalogue_is_chosen_on_its_card_idles_there_and_runs_the_next_run()
    {
        TestDisplay.RequireTool("xdotool");
        Directory.CreateDirectory(Shots);
        string dir = Directory.CreateTempSubdirectory("canopydash-catalogue-").FullName;
        string settings = Path.Combine(dir, "settings.txt");
        File.WriteAllText(settings, "canopydash-settings 1\ni firstStart 1\ni tutorial 1\ni totalPoints 1000\n");
        string shopShot = Path.Combine(Shots, "catalogue-shop.png");
        string runShot = Path.Combine(Shots, "catalogue-run.png");
        File.Delete(shopShot);
        File.Delete(runShot);

        using (var game = GameProcess.Start(["--settings", settings, "--log", "game.log", "--mute", "--screenshot", shopShot], bare: true))
        {
            game.WaitForLog("Main menu is on screen.", Timeout);
            WindowInput.Click(330, 350); // SHOP
            game.WaitForLog("Shop is on screen.", Timeout);
            WindowInput.Xdotool("mousemove", "640", "300");
            for (int i = 0; i < WheelNotches; i++) WindowInput.Xdotool("click", "5");
            WindowInput.Click(FrogX, 570); // the frog's Buy
            game.WaitForLog("Shop: asks whether to buy Pip for 300 coins.", Timeout);
            game.WaitForLog("Dialog: shown, its buttons take clicks.", Timeout);
            WindowInput.Click(500, 430); // Yes
            game.WaitForLog("Shop: bought Pip; 700 coins left.", Timeout);
            game.WaitForLog("Shop: Pip idles again.", Timeout);
            game.Terminate();
            Assert.True(game.WaitForExit(Timeout) == 0, game.Describe());
        }
        Assert.Contains("i totalPoints 700", File.ReadAllText(settings));

        var shop = PngImage.Load(shopShot);
        var button = shop[FrogX - 102, 552];
        Assert.True(Near(button, (63, 181, 251)), $"The frog's button does not show Selected: {button}.");
        var badge = shop[FrogX + 32, 233];
        Assert.True(Near(badge, (0, 114, 171)), $"The frog's card has no SELECTED badge beside its price: {badge}.");
        var frog = Pixels(shop, FrogX - 90, 280, FrogX + 90, 530, FrogGreen);
        Assert.True(frog.Count > 400, $"No frog on its card ({frog.Count} green pixels).");
        // Idling, not standing with its arms straight out: the figure is much taller than wide.
        int width = frog.Max(p => p.X) - frog.Min(p => p.X), height = frog.Max(p => p.Y) - frog.Min(p => p.Y);
        Assert.True(width < height * 0.9, $"The frog is {width} wide and {height} tall: arms out as in a T-pose.");

        // A run a few seconds in, once the road is laid round the runner.
        using (var game = GameProcess.Start(["--settings", settings, "--log", "game.log", "--mute", "--play", "--frames", "300", "--screenshot", runShot], bare: true))
        {
            Assert.True(game.WaitForExit(Timeout) == 0, game.Describe());
            Assert.Contains("entered state \"Game Loop\"", game.Log);
        }
        var run = PngImage.Load(runShot);
        int runner = Pixels(run, 560, 400, 720, 620, FrogGreen).Count;
        Assert.True(runner > 300, $"The runner is not the frog ({runner} green pixels where it runs).");
    }

    private static bool Near((byte R, byte G, byte B) p, (int R, int G, int B) want) =>
        Math.Abs(p.R - want.R) < 14 && Math.Abs(p.G - want.G) < 14 && Math.Abs(p.B - want.B) < 14;

    private static List<(int X, int Y)> Pixels(PngImage image, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> match)
    {
        var found = new List<(int, int)>();
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (match(image[x, y])) found.Add((x, y));
        return found;
    }
}
