using Xunit;

namespace CanopyDash.Window.Tests;

/// <summary>
/// The game in a window asks the desktop whether animations are wanted, but only while the player has
/// not chosen: a GTK settings file that turns them off makes reduced motion the default, a stored
/// choice wins over it, and the start's log says which it is.
/// </summary>
public class MotionDefaultWindowTests
{
    [Theory]
    [InlineData(null, "Reduced motion is on: the desktop's setting")]
    [InlineData(0, "Reduced motion is off: the player's choice in the settings file")]
    public void The_desktops_animation_switch_sets_reduced_motion_until_the_player_chooses(int? stored, string expected)
    {
        TestDisplay.Require();
        var ints = new Dictionary<string, int> { ["tutorial"] = 1 };
        if (stored is int v) ints["reducedMotion"] = v;
        // A configuration folder of the test's own, whose GTK settings say: no animations.
        string config = Directory.CreateTempSubdirectory("canopydash-motion-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(config, "gtk-3.0"));
            File.WriteAllText(Path.Combine(config, "gtk-3.0", "settings.ini"), "[Settings]\ngtk-theme-name = Adwaita\ngtk-enable-animations = false\n");
            using var game = GameProcess.Start(["--mute"], storedInts: ints, environment: new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = config });
            game.WaitForLog("Reduced motion is", TimeSpan.FromSeconds(60));
            game.Terminate();
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)) == 0, game.Describe());
            var lines = game.Log.Split('\n').Where(l => l.Contains("Reduced motion is")).ToList();
            Assert.Single(lines);
            Assert.Contains(expected, lines[0]);
        }
        finally
        {
            Directory.Delete(config, true);
        }
    }
}
