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
                // Each move when it clears the obstacle that follows, timed by the game's own clock: the
                // swipe and the roll under the bar at once, the roll under the boards and the jump over
                // the fences when the hand that showed them fades out.
                (string Volume, string? Then, string Key)[] lessons =
                {
                    ("handSwipe", null, "Left"), ("handRoll", "Tutorial hand: fading out.", "Down"),
                    ("handJump", "Tutorial hand: fading out.", "Up"), ("great3", null, "Down"),
                };
                foreach (var (volume, then, key) in lessons)
                {
                    string entered = $"Tutorial volume \"{volume}\" entered.";
                    game.WaitForLog(entered, Timeout);
                    if (then != null) game.WaitForLogAfter(entered, then, Timeout);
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
