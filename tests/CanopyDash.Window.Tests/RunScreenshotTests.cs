using Xunit;

namespace CanopyDash.Window.Tests;

/// <summary>A run started from the command line, pictured mid-run in a real window.</summary>
public class RunScreenshotTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    private static bool IsFur((byte R, byte G, byte B) p) => p.R > 200 && p.R - p.B > 115 && p.G > 120 && p.G < 225;

    [Fact]
    public void A_run_started_with_play_draws_the_runner_on_the_track()
    {
        TestDisplay.Require();
        string? keep = Environment.GetEnvironmentVariable("CANOPYDASH_TEST_SHOTS");
        string shot = Path.Combine(keep ?? Path.GetTempPath(), keep != null ? "run.png" : $"canopydash-run-{Guid.NewGuid():N}.png");
        try
        {
            using var game = GameProcess.Start(["--play", "--mute", "--screenshot", shot]);
            game.WaitForLog("entered state \"Game Loop\"", Timeout);
            game.WaitForLog("HUD is on screen.", Timeout);
            game.Terminate();
            Assert.True(game.WaitForExit(Timeout) == 0, game.Describe());
            var image = PngImage.Load(shot);
            Assert.True(image.DistinctColours() >= 64 && image.LargestColourShare() < 0.6,
                $"The run's frame does not look like a drawn scene.\n{game.Describe()}");
            // The first character (the dog) in the middle lane, below the screen's centre: its orange fur
            // stands there, and not on the road beside it. How much of it shows depends on the step of its
            // run the picture catches (395 to well over 400 pixels seen), so the bar sits well below that.
            int runner = image.Count(595, 430, 690, 570, IsFur);
            int road = image.Count(300, 600, 500, 720, IsFur);
            Assert.True(runner > 200 && road < 20, $"No runner in the middle lane: {runner} fur pixels where it runs, {road} on the road beside it.");
        }
        finally
        {
            if (keep == null) File.Delete(shot);
        }
    }
}
