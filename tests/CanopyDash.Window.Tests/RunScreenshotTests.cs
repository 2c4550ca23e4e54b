using Xunit;

namespace CanopyDash.Window.Tests;

/// <summary>A run started from the command line, pictured mid-run in a real window.</summary>
public class RunScreenshotTests
{
    [Fact]
    public void A_run_started_with_play_draws_the_runner_on_the_track()
    {
        TestDisplay.Require();
        string? keep = Environment.GetEnvironmentVariable("CANOPYDASH_TEST_SHOTS");
        string shot = Path.Combine(keep ?? Path.GetTempPath(), keep != null ? "run.png" : $"canopydash-run-{Guid.NewGuid():N}.png");
        try
        {
            using var game = GameProcess.Start(["--play", "--frames", "420", "--screenshot", shot]);
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(90)) == 0, game.Describe());
            Assert.Contains("entered state \"Game Loop\"", game.Log);
            var image = PngImage.Load(shot);
            Assert.True(image.DistinctColours() >= 64 && image.LargestColourShare() < 0.6,
                $"The run's frame does not look like a drawn scene.\n{game.Describe()}");
        }
        finally
        {
            if (keep == null) File.Delete(shot);
        }
    }
}
