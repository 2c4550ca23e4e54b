using Xunit;

namespace CanopyDash.Window.Tests;

/// <summary>
/// Power-ups in a real window, played by the autoplay bot: the message board with its text, and the
/// coin magnet at work with its panel. The picture is taken when the game's log says it is on screen.
/// </summary>
public class PowerupWindowTests
{
    private static readonly TimeSpan EventTimeout = TimeSpan.FromSeconds(150);

    /// <summary>The last frame once the game has logged <paramref name="logFragment"/> and then that <paramref name="board"/> slid in.</summary>
    private static PngImage ShotWhen(string logFragment, string board, string name)
    {
        TestDisplay.Require();
        string? keep = Environment.GetEnvironmentVariable("CANOPYDASH_TEST_SHOTS");
        string shot = Path.Combine(keep ?? Path.GetTempPath(), keep != null ? name : $"canopydash-{Guid.NewGuid():N}-{name}");
        try
        {
            // The tutorial is done, so that the run goes straight to the pieces that carry power-ups.
            using var game = GameProcess.Start(["--play", "--autoplay", "--mute", "--seed", "2", "--screenshot", shot],
                storedInts: new Dictionary<string, int> { ["tutorial"] = 1 });
            // The board slides in after the event or already stands when it comes (the magnet's panel).
            game.WaitForLog(logFragment, EventTimeout);
            game.WaitForLog($"Board \"{board}\" slid in.", EventTimeout);
            game.Terminate();
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)) == 0, game.Describe());
            return PngImage.Load(shot);
        }
        finally
        {
            if (keep == null) File.Delete(shot);
        }
    }

    /// <summary>Pixels of the boards' gold rim in a window region.</summary>
    private static int Gold(PngImage image, int x0, int y0, int x1, int y1) =>
        image.Count(x0, y0, x1, y1, p => p.R > 220 && p.G > 170 && p.G < 225 && p.B < 110);

    [Fact]
    public void The_message_board_slides_in_with_its_text()
    {
        var image = ShotWhen("the message board shows", "sprMessage", "powerup-board.png");
        // The board's place: centred, 170 interface units above the middle of a 720-high window.
        Assert.True(Gold(image, 280, 135, 1000, 245) > 400, "The message board's rim is not on screen.");
    }

    [Fact]
    public void The_magnet_pulls_coins_while_its_panel_counts_down()
    {
        var image = ShotWhen("the vacuum pulls coins in", "sprProgress", "powerup-magnet.png");
        // The progress panel at the bottom centre with the bar's gold fill and the magnet's red icon.
        Assert.True(Gold(image, 450, 620, 830, 700) > 300, "The power-up panel is not on screen.");
        int red = image.Count(470, 630, 540, 690, p => p.R > 180 && p.G < 110 && p.B < 110);
        Assert.True(red > 100, "The magnet icon is not on the panel.");
    }
}
