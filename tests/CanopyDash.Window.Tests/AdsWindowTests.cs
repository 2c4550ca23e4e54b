using System.Diagnostics;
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
            using var game = GameProcess.Start(["--play", "--screenshot", shot]);
            // Nobody steers: the runner crashes into the tutorial's first obstacle.
            game.WaitForLog("gameover", Timeout);
            game.WaitForLog("House ad: showing an interstitial.", Timeout);
            Thread.Sleep(3500);
            Click(1185, 45); // Close, at the top right once the countdown is over
            game.WaitForLog("entered state \"Death Scene\"", Timeout);
            Thread.Sleep(300);
            Click(640, 352); // "WATCH A VIDEO TO CONTINUE"
            game.WaitForLog("entered state \"Watching Video\"", Timeout);
            game.WaitForLog("House ad: showing a rewarded video.", Timeout);
            Thread.Sleep(5600);
            Click(1185, 45);
            game.WaitForLog("entered state \"Continue Run\"", Timeout);
            game.WaitForLog("Continue: ", Timeout);
            int resumed = game.Log.Split("entered state \"Game Loop\"").Length - 1;
            var clock = Stopwatch.StartNew();
            while (game.Log.Split("entered state \"Game Loop\"").Length - 1 == resumed && clock.Elapsed < Timeout) Thread.Sleep(100);
            Assert.True(game.Log.Split("entered state \"Game Loop\"").Length - 1 > resumed, game.Describe());
            Thread.Sleep(500);
            game.Terminate();
            Assert.True(game.WaitForExit(Timeout) == 0, game.Describe());
            Assert.DoesNotContain("canopydash-house", game.Log); // identifiers stay out of the log
            File.Copy(shot, Path.Combine(Path.GetTempPath(), "canopydash-continued.png"), overwrite: true);
        }
        finally { File.Delete(shot); }
    }

    private static void Click(int x, int y)
    {
        Run("mousemove", x.ToString(), y.ToString());
        Run("mousedown", "1");
        Thread.Sleep(60);
        Run("mouseup", "1");
    }

    private static void Run(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        p.WaitForExit();
    }
}
