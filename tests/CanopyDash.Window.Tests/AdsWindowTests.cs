using Xunit;

namespace CanopyDash.Window.Tests;

/// <summary>The house ads in a real window: the interstitial at a game over and a continue by video.</summary>
[Collection(KeyTimedCollection.Name)]
public class AdsWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    [Fact]
    public void A_game_over_shows_the_interstitial_and_a_watched_video_resumes_the_run()
    {
        TestDisplay.RequireTool("xdotool");
        string shot = Path.Combine(Path.GetTempPath(), $"canopydash-continue-{Guid.NewGuid():N}.png");
        try
        {
            // Past the tutorial, whose crashes are second tries; nobody steers, so the runner crashes soon.
            using var game = GameProcess.Start(["--play", "--screenshot", shot], storedInts: new Dictionary<string, int> { ["tutorial"] = 1 });
            game.WaitForLog("gameover", Timeout);
            game.WaitForLog("House ad: showing an interstitial.", Timeout);
            game.WaitForLog("House ad: the countdown is over.", Timeout);
            WindowInput.Click(1185, 45); // Close, at the top right once the countdown is over
            game.WaitForLog("entered state \"Death Scene\"", Timeout);
            game.WaitForLog("Death panel is on screen.", Timeout);
            WindowInput.Click(640, 352); // "WATCH A VIDEO TO CONTINUE"
            game.WaitForLog("entered state \"Watching Video\"", Timeout);
            game.WaitForLog("House ad: showing a rewarded video.", Timeout);
            // The video's Close takes clicks all along; only after its countdown does it pay the reward.
            game.WaitForLogCount("House ad: the countdown is over.", 2, Timeout);
            WindowInput.Click(1185, 45);
            game.WaitForLog("entered state \"Continue Run\"", Timeout);
            game.WaitForLog("Continue: ", Timeout);
            game.WaitForLogCount("entered state \"Game Loop\"", 2, Timeout);
            game.Terminate();
            Assert.True(game.WaitForExit(Timeout) == 0, game.Describe());
            Assert.DoesNotContain("canopydash-house", game.Log); // identifiers stay out of the log
            File.Copy(shot, Path.Combine(Path.GetTempPath(), "canopydash-continued.png"), overwrite: true);
        }
        finally { File.Delete(shot); }
    }
}
