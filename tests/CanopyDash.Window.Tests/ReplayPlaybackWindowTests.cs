using System.Text.RegularExpressions;
using Xunit;

namespace CanopyDash.Window.Tests;

/// <summary>
/// Replays in the window: WATCH on the end-of-run panel shows the crash slowed down with the obstacle
/// outlined and comes back to the tally; a run played in the window re-simulates headless and plays
/// back in the window to the same end.
/// </summary>
[Collection(KeyTimedCollection.Name)]
public class ReplayPlaybackWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private static readonly Dictionary<string, int> PastTutorial = new() { ["firstStart"] = 1, ["tutorial"] = 1 };

    /// <summary>The bot runs 8 s and then stops dodging, so that its run ends in a crash after the five seconds WATCH shows.</summary>
    private static GameProcess BotRun(string replays, string? screenshot = null, int seed = 3)
    {
        var args = new List<string> { "--autoplay", "--autoplay-give-up", "8", "--mute", "--seed", seed.ToString(), "--ads-fill", "0" };
        if (screenshot != null) args.AddRange(["--screenshot", screenshot]);
        return GameProcess.Start(args, environment: new Dictionary<string, string> { ["CANOPYDASH_REPLAYS"] = replays }, storedInts: PastTutorial);
    }

    /// <summary>Every stored byte of the player's: settings and replays.</summary>
    private static string Stored(GameProcess game, string replays) =>
        File.ReadAllText(game.SettingsPath) + string.Concat(Directory.GetFiles(replays).Order().Select(f => f + Convert.ToBase64String(File.ReadAllBytes(f))));

    // The outline's magenta (FF2BD6), lit or in the fog: nothing else of the game is this colour.
    private static bool IsOutline((byte R, byte G, byte B) c) => c.R > 190 && c.B > 150 && c.G < 120 && c.R - c.G > 100;
    private static bool IsSun((byte R, byte G, byte B) c) => c.R > 210 && c.G > 160 && c.G < 230 && c.B < 110;

    [Theory]
    [InlineData("crash")]
    [InlineData("tally")]
    public void Watch_shows_the_crash_slowed_down_with_the_obstacle_outlined_then_the_tally(string until)
    {
        TestDisplay.RequireTool("xdotool");
        string replays = Directory.CreateTempSubdirectory("canopydash-replays-").FullName;
        string shot = Path.Combine(replays, "..", $"canopydash-watch-{Guid.NewGuid():N}.png");
        try
        {
            using (var game = BotRun(replays, shot))
            {
                game.WaitForLog("Tally panel is on screen.", Timeout);
                string stored = Stored(game, replays);
                WindowInput.ClickInGameWindow(640, 600); // WATCH, under the tally
                game.WaitForLog("Replay: showing the last seconds before the crash", Timeout);
                Assert.Contains("outlined", game.Log);
                if (until == "crash") game.WaitForLog("Replay: the watched run crashes", Timeout);
                else
                {
                    game.WaitForLog("Replay: watched; back to the tally.", Timeout);
                    game.WaitForLogCount("Tally panel is on screen.", 2, Timeout);
                }
                Assert.Equal(stored, Stored(game, replays));
                game.Terminate();
                Assert.True(game.WaitForExit(Timeout) == 0, game.Describe());
            }
            var png = PngImage.Load(shot);
            File.Copy(shot, Path.Combine(Path.GetTempPath(), $"canopydash-watch-{until}.png"), overwrite: true);
            int outline = png.Count(0, 0, png.Width, png.Height, IsOutline);
            if (until == "tally")
            {
                Assert.True(outline < 20, $"{outline} outline pixels on the tally");
                Assert.True(png.Count(440, 150, 840, 270, IsSun) > 200, "the tally's title is not in view");
                return;
            }
            // The frame stands around the obstacle in view: many pixels, in one place of the picture.
            Assert.True(outline > 300, $"only {outline} outline pixels at the crash");
            var (left, right) = Columns(png, IsOutline);
            Assert.True(right - left < png.Width * 0.6, $"the outline spreads over x {left}..{right}");
        }
        finally
        {
            Directory.Delete(replays, recursive: true);
            File.Delete(shot);
        }
    }

    /// <summary>The outermost columns holding a matching pixel, ignoring stray ones (fewer than three a column).</summary>
    private static (int Left, int Right) Columns(PngImage png, Func<(byte R, byte G, byte B), bool> match)
    {
        int left = -1, right = -1;
        for (int x = 0; x < png.Width; x++)
        {
            if (png.Count(x, 0, x + 1, png.Height, match) < 3) continue;
            if (left < 0) left = x;
            right = x;
        }
        return (left, right);
    }

    /// <summary>A file the game cannot play is refused before the window opens, as headless: one line and exit 2.</summary>
    [Fact]
    public void A_refused_replay_file_in_the_window_exits_2_with_one_message()
    {
        TestDisplay.Require();
        string path = Path.Combine(Path.GetTempPath(), $"canopydash-{Guid.NewGuid():N}.cdreplay");
        File.WriteAllBytes(path, "not a replay at all, but long enough to be read as one......"u8.ToArray());
        try
        {
            using var game = GameProcess.Start(["--replay", path]);
            Assert.Equal(2, game.WaitForExit(Timeout));
            Assert.Single(game.Stderr.Split('\n'), l => l.Contains($"The replay {path} is refused: "));
            Assert.DoesNotContain("Window open", game.Log);
            Assert.Equal("", game.Stdout.Trim());
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_run_played_in_the_window_re_simulates_headless_and_plays_back_in_the_window_to_the_same_end()
    {
        TestDisplay.Require();
        string replays = Directory.CreateTempSubdirectory("canopydash-replays-").FullName;
        try
        {
            string recorded;
            using (var game = BotRun(replays, seed: 5))
            {
                game.WaitForLog("Replay of the run saved", Timeout);
                recorded = Regex.Match(game.Log, @"Replay of the run saved in .* \(\d+ inputs, (.*)\)\.").Groups[1].Value;
                game.Terminate();
                game.WaitForExit(Timeout);
            }
            // Score, distance, coins and crash step; the tally's step follows the frames, which differ.
            string Decisive(string result) => Regex.Match(result, @"^score \d+ distance [\d.]+ coins \d+ crash step \d+").Value;
            Assert.NotEqual("", Decisive(recorded));
            string last = Path.Combine(replays, "last.cdreplay");

            using (var headless = GameProcess.Start(["--headless", "--replay", last], display: TestDisplay.Missing()))
            {
                Assert.True(headless.WaitForExit(Timeout) == 0, headless.Describe());
                Assert.Equal(Decisive(recorded), Decisive(headless.Stdout.Trim()));
            }
            using var window = GameProcess.Start(["--replay", last, "--mute"]);
            window.WaitForLog("Replay: playing.", Timeout);
            Assert.True(window.WaitForExit(Timeout) == 0, window.Describe());
            Assert.Equal(Decisive(recorded), Decisive(window.Stdout.Trim()));
            Assert.Contains("Replay: the replay is over; closing.", window.Log);
        }
        finally { Directory.Delete(replays, recursive: true); }
    }
}
