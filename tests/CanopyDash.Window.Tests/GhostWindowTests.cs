using Xunit;

namespace CanopyDash.Window.Tests;

/// <summary>
/// The menu's DAILY in a real window: it starts the day's run, and a later daily run races the best one
/// of the day, whose see-through runner shows in its lane once this run leaves it.
/// </summary>
public class GhostWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    /// <summary>The ghost's pale blue, blended over the road or the runner: blue well above red.</summary>
    private static bool IsGhost((byte R, byte G, byte B) p) => p.B > 150 && p.B - p.R > 30;

    /// <summary>Starts the game on the menu of a 1280×720 window and clicks DAILY (across from SHOP, in PLAY's row).</summary>
    private static GameProcess StartDaily(string replays, params string[] extra)
    {
        var game = GameProcess.Start(["--mute", "--size", "1280x720", "--ads-fill", "0", .. extra],
            environment: new Dictionary<string, string> { ["CANOPYDASH_REPLAYS"] = replays },
            storedInts: new Dictionary<string, int> { ["firstStart"] = 1, ["tutorial"] = 1 });
        game.WaitForLog("Main menu is on screen.", Timeout);
        WindowInput.ClickInGameWindow(950, 350);
        game.WaitForLog("entered state \"Game Loop\"", Timeout);
        return game;
    }

    [Fact]
    public void Daily_starts_the_days_run_and_the_next_daily_run_shows_the_ghost_of_the_best_one()
    {
        TestDisplay.Require();
        TestDisplay.RequireTool("xdotool");
        string replays = Directory.CreateTempSubdirectory("canopydash-ghost-").FullName;
        string? keep = Environment.GetEnvironmentVariable("CANOPYDASH_TEST_SHOTS");
        string shot = Path.Combine(keep ?? replays, "ghost.png");
        try
        {
            string today = DateTime.UtcNow.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
            // The first run runs straight on in the middle lane until it is caught, and is kept as the day's best.
            using (var first = StartDaily(replays))
            {
                Assert.Contains($"Daily run of {today}: seed ", first.Log);
                first.WaitForLog("Runner hit ", Timeout);
                first.Terminate();
                Assert.True(first.WaitForExit(Timeout) == 0, first.Describe());
                Assert.Contains("Replay of the run saved", first.Log);
            }
            Assert.True(File.Exists(Path.Combine(replays, $"daily-{today.Replace("-", "")}.cdghost")));

            // The second steps into the right lane at once: the ghost runs on in the middle one.
            using var second = StartDaily(replays, "--screenshot", shot);
            second.WaitForLog($"Ghost: racing the best daily run of {today}", Timeout);
            WindowInput.Key("Right");
            second.WaitForLog("Ghost: the best run and this one part ways", Timeout);
            second.Terminate();
            Assert.True(second.WaitForExit(Timeout) == 0, second.Describe());
            Assert.DoesNotContain("[error]", second.Log);
            var image = PngImage.Load(shot);
            // Where the runner ran before it stepped aside, and the road beside it.
            int ghost = image.Count(560, 400, 720, 600, IsGhost);
            int road = image.Count(200, 600, 420, 720, IsGhost);
            Assert.True(ghost > 300 && road < 20, $"No ghost in the middle lane: {ghost} ghost pixels there, {road} on the road beside it.\n{second.Describe()}");
        }
        finally
        {
            if (keep == null) Directory.Delete(replays, recursive: true);
        }
    }
}
