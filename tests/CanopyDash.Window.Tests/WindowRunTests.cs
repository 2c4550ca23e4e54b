using System.Diagnostics;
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
            using var game = GameProcess.Start(["--frames", "240", "--screenshot", shot]);
            Assert.True(game.WaitForExit(Timeout) == 0, game.Describe());
            Assert.True(File.Exists(shot), $"No screenshot at {shot}.\n{game.Describe()}");
            var image = PngImage.Load(shot);
            Assert.Equal((1280, 720), (image.Width, image.Height));
            int colours = image.DistinctColours();
            double flat = image.LargestColourShare();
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
        game.WaitForLog("Scene 'Loading' is active.", Timeout);
        game.Terminate();
        Assert.True(game.WaitForExit(Timeout) == 0, game.Describe());
        Assert.Contains("Stop signal received", game.Log);
        Assert.Contains("closed cleanly", game.Log);
    }

    [Fact]
    public void The_menu_starts_a_run_and_escape_pauses_it()
    {
        TestDisplay.RequireTool("xdotool");
        using var game = GameProcess.Start([]);
        game.WaitForLog("Scene 'Main' is active.", TimeSpan.FromSeconds(60));
        Thread.Sleep(1000);

        // Window pixel (640, 350) is the Play button's centre; without a window manager the window sits at 0,0.
        Xdotool("mousemove", "640", "350");
        Xdotool("mousedown", "1");
        Thread.Sleep(60);
        Xdotool("mouseup", "1");
        game.WaitForLog("entered state \"Game Loop\"", TimeSpan.FromSeconds(30));

        Xdotool("keydown", "Escape");
        Thread.Sleep(40);
        Xdotool("keyup", "Escape");
        game.WaitForLog("entered state \"Game Pause\"", TimeSpan.FromSeconds(30));

        game.Terminate();
        Assert.True(game.WaitForExit(Timeout) == 0, game.Describe());
    }

    private static void Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {error}");
    }
}
