using Xunit;

namespace CanopyDash.Window.Tests;

/// <summary>The first-run tutorial in a real window, played with the keys.</summary>
[Collection(KeyTimedCollection.Name)]
public class TutorialWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    [Fact]
    public void A_first_start_plays_the_tutorial_to_ready_and_the_next_start_skips_it()
    {
        TestDisplay.RequireTool("xdotool");
        string shot = Path.Combine(Path.GetTempPath(), $"canopydash-tutorial-{Guid.NewGuid():N}.png");
        string settings = Path.Combine(Path.GetTempPath(), $"canopydash-tutorial-{Guid.NewGuid():N}.txt");
        try
        {
            using (var game = GameProcess.Start(["--play", "--screenshot", shot]))
            {
                // Each move a little after its hand shows it, so that it clears the obstacle that follows.
                (string Volume, int DelayMs, string Key)[] lessons =
                {
                    ("handSwipe", 0, "Left"), ("handRoll", 450, "Down"), ("handJump", 600, "Up"), ("great3", 450, "Up"),
                };
                foreach (var (volume, delay, key) in lessons)
                {
                    game.WaitForLog($"Tutorial volume \"{volume}\" entered.", Timeout);
                    Thread.Sleep(delay);
                    WindowInput.Key(key);
                }
                game.WaitForLog("Tutorial volume \"ready\" entered.", Timeout);
                game.Terminate();
                Assert.True(game.WaitForExit(Timeout) == 0, game.Describe());
                // The game's folder goes with the process: the second start gets a copy of its settings.
                File.Copy(game.SettingsPath, settings);
                Assert.Contains("i tutorial 1", File.ReadAllText(settings));
                var image = PngImage.Load(shot);
                Assert.True(image.DistinctColours() >= 64, "the last frame is drawn");
                File.Copy(shot, Path.Combine(Path.GetTempPath(), "canopydash-tutorial-ready.png"), overwrite: true);
            }

            using var again = GameProcess.Start(["--play", "--settings", settings, "--seconds", "6"], bare: true);
            Assert.True(again.WaitForExit(Timeout) == 0, again.Describe());
            Assert.Contains("entered state \"Game Loop\"", again.Stdout + again.Stderr);
            Assert.DoesNotContain("Tutorial volume", again.Stdout + again.Stderr);
        }
        finally
        {
            File.Delete(shot);
            File.Delete(settings);
        }
    }
}
