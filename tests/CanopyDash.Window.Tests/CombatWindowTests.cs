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
            // The zones come when the generator lays them; a loaded machine runs the game slower than the clock.
            // In each zone, click away (the left button is "Fire1") until a villain falls or the zone is over;
            // outside the zones nothing is clicked (the death panel's buttons sit where the clicks go).
            static int Count(string log, string fragment) => log.Split(fragment).Length - 1;
            Waiting.Until(() =>
            {
                string now = Log();
                if (now.Contains("Villain beaten in combat")) return true;
                if (Count(now, "Combat mode on") > Count(now, "Combat mode over"))
                {
                    WindowInput.Click(640, 500);
                    Thread.Sleep(80);
                }
                return false;
            }, TimeSpan.FromSeconds(600), "A villain beaten in a combat zone", () =>
                string.Join("\n", Log().Split('\n').Where(l => l.Contains("Combat mode") || l.Contains("Autoplay:"))) + "\n" + game.Describe());
            // The panel of the zone the villain fell in is up (earlier zones' panels came and went); a letter
            // board that comes with it rests below it.
            bool PanelUp() => Count(Log(), "Board \"sprCombatZone\" slid in.") > Count(Log(), "Board \"sprCombatZone\" slid out.");
            Waiting.Until(PanelUp, TimeSpan.FromSeconds(30), "The combat panel's slide", game.Describe);
            game.Terminate();
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)) == 0, game.Describe());
            Assert.True(PanelUp(), "The zone was over before the last frame.\n" + game.Describe());
            // The panel below the score: its yellow title on the left, the red count of beaten villains on the right.
            var image = PngImage.Load(shot);
            int title = image.Count(490, 75, 670, 110, p => p.R > 220 && p.G > 170 && p.G < 225 && p.B < 110);
            int count = image.Count(705, 85, 785, 140, p => p.R > 180 && p.G < 110 && p.B < 110);
            Assert.True(title > 300 && count > 200, $"The combat panel is not in its place: {title} title pixels, {count} counter pixels.");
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
}
