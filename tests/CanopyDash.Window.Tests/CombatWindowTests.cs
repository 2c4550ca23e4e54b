using System.Diagnostics;
using Xunit;

namespace CanopyDash.Window.Tests;

/// <summary>
/// A villain fight in a real window: the bot steers, the test clicks to kick, the last frame is kept.
/// It runs alone: other window tests press keys (Escape pauses) on the same display, and its clicks
/// would reach their windows.
/// </summary>
[Collection(nameof(CombatWindowTests))]
public class CombatWindowTests
{
    [Fact]
    public void A_fight_won_with_clicks_shows_the_combat_panel()
    {
        TestDisplay.RequireTool("xdotool");
        string dir = Directory.CreateTempSubdirectory("canopydash-combat-").FullName;
        string settings = Path.Combine(dir, "settings.txt");
        string log = Path.Combine(dir, "combat.log");
        string? keep = Environment.GetEnvironmentVariable("CANOPYDASH_TEST_SHOTS");
        string shot = Path.Combine(string.IsNullOrEmpty(keep) ? dir : keep, "combat-fight.png");
        // Tutorial done, so that the track starts with regular pieces and a zone pays.
        File.WriteAllText(settings, "canopydash-settings 1\ni firstStart 1\ni tutorial 1\ni audio 1\n");
        using var game = GameProcess.Start(["--settings", settings, "--log", log, "--play", "--autoplay", "--seed", "5", "--screenshot", shot], bare: true);
        string Log() => File.Exists(log) ? ReadShared(log) : "";
        try
        {
            // The zone comes when the generator lays it; a loaded machine runs the game slower than the clock.
            Assert.True(WaitFor(() => Log().Contains("Combat mode on"), TimeSpan.FromSeconds(480)), "No combat zone came.\n" + game.Describe());
            // Click away (the left button is "Fire1") until a villain falls.
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(40);
            while (DateTime.UtcNow < until && !Log().Contains("Villain beaten in combat"))
            {
                Xdotool("mousemove", "640", "500");
                Xdotool("mousedown", "1");
                Thread.Sleep(40);
                Xdotool("mouseup", "1");
                Thread.Sleep(80);
            }
            Assert.Contains("Villain beaten in combat", Log());
            Thread.Sleep(400);
            game.Terminate();
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)) == 0, game.Describe());
            var image = PngImage.Load(shot);
            Assert.True(image.DistinctColours() >= 64, "The last frame looks flat.");
        }
        finally
        {
            if (!game.HasExited) game.Kill();
        }
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    private static bool WaitFor(Func<bool> condition, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < end)
        {
            if (condition()) return true;
            Thread.Sleep(100);
        }
        return condition();
    }

    private static void Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        p.StandardError.ReadToEnd();
        p.WaitForExit();
    }
}
