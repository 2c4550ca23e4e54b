/*
 * Drives the game from outside as a process of its own and judges it by its exit code, its log, a
 * screenshot and the settings file. The tests share no state but the time limit: each starts its
 * own game, and those that send input or a stop signal first wait for a log line showing that the
 * game has got that far. Files the game writes are read only after it has exited with code 0.
 */
using Xunit;

namespace CanopyDash.Window.Tests;

/// <summary>The real game in a real window (an X display is needed; see <see cref="TestDisplay"/>).</summary>
public class WindowRunTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    [Fact]
    public void A_screenshot_of_the_last_frame_shows_a_drawn_scene()
    {
        TestDisplay.Require();
        string shot = Path.Combine(Path.GetTempPath(), $"canopydash-shot-{Guid.NewGuid():N}.png");
        try
        {
            // No stop signal is sent here: the run has to end by itself after its 240 frames, or
            // the wait below times out.
            using var game = GameProcess.Start(["--frames", "240", "--screenshot", shot]);
            Assert.True(game.WaitForExit(Timeout) == 0, game.Describe());
            Assert.True(File.Exists(shot), $"No screenshot at {shot}.\n{game.Describe()}");
            var image = PngImage.Load(shot);
            Assert.Equal((1280, 720), (image.Width, image.Height));
            int colours = image.DistinctColours();
            double flat = image.LargestColourShare();
            // Both bounds must hold: 100 colours with one of them covering 95% of the picture
            // still fails.
            Assert.True(colours >= 64 && flat < 0.9,
                $"The last frame looks like a flat fill: {colours} distinct colours, the commonest covers {flat:P0}.");
        }
        finally { File.Delete(shot); }
    }

    [Fact]
    public void A_stop_signal_ends_the_game_cleanly()
    {
        TestDisplay.Require();
        using var game = GameProcess.Start([]);
        // Without this wait the signal could arrive while the game is still starting up.
        game.WaitForLog("Scene 'Loading' is active.", Timeout);
        game.Terminate();
        Assert.True(game.WaitForExit(Timeout) == 0, game.Describe());
        Assert.Contains("Stop signal received", game.Log);
        Assert.Contains("closed cleanly", game.Log);
    }

    [Fact]
    public void A_click_with_no_hold_starts_a_run_and_a_stop_signal_mid_run_stores_its_score()
    {
        TestDisplay.RequireTool("xdotool");
        using var game = GameProcess.Start([], storedInts: new Dictionary<string, int> { ["firstStart"] = 1, ["tutorial"] = 1, ["highscore"] = 5 });
        game.WaitForLog("Main menu is on screen.", TimeSpan.FromSeconds(60));

        // Press and release at once, as a quick tap does: both reach the game within one frame.
        WindowInput.Xdotool("mousemove", "640", "350");
        WindowInput.Xdotool("click", "1");
        game.WaitForLog("entered state \"Game Loop\"", TimeSpan.FromSeconds(30));
        game.WaitForLog("HUD is on screen.", TimeSpan.FromSeconds(30));
        game.Terminate();
        Assert.True(game.WaitForExit(Timeout) == 0, game.Describe());

        // Single also fails the test when the run is reported as ended twice, or not at all.
        var line = game.Log.Split('\n').Single(l => l.Contains("Run ended: ", StringComparison.Ordinal));
        var m = System.Text.RegularExpressions.Regex.Match(line, @"Run ended: score (\d+), coins (\d+), distance (\d+) m, time (\d+\.\d) s");
        Assert.True(m.Success, line);
        int score = int.Parse(m.Groups[1].Value), coins = int.Parse(m.Groups[2].Value);
        // However far the run got before the signal, what it earned is in the file: the totals were not
        // there before, and a beaten high score replaces the stored one.
        string stored = File.ReadAllText(game.SettingsPath);
        // With score 12 and coins 3 the file must hold totalPoints 3, totalScore 12 + 2 * 3 = 18
        // and highscore 12; with score 4 the highscore stays at the stored 5.
        Assert.Contains($"i totalPoints {coins}\n", stored);
        Assert.Contains($"i totalScore {score + 2 * coins}\n", stored);
        Assert.Contains($"i highscore {Math.Max(5, score)}\n", stored);
    }

    [Fact]
    public void The_menu_starts_a_run_and_escape_pauses_it()
    {
        TestDisplay.RequireTool("xdotool");
        using var game = GameProcess.Start([]);
        game.WaitForLog("Main menu is on screen.", TimeSpan.FromSeconds(60));

        WindowInput.Click(640, 350); // Play
        game.WaitForLog("entered state \"Game Loop\"", TimeSpan.FromSeconds(30));

        // Sent only once the log shows the run going, since it is the run that Escape has to
        // pause.
        WindowInput.Key("Escape");
        game.WaitForLog("entered state \"Game Pause\"", TimeSpan.FromSeconds(30));

        game.Terminate();
        Assert.True(game.WaitForExit(Timeout) == 0, game.Describe());
    }
}
