/*
 * Lets the bot play 900 frames in a visible window, then checks the exit code, the log and the
 * saved screenshot. The game must exit before the picture is read, and the picture is deleted
 * whether or not the checks pass.
 */
using Xunit;

namespace CanopyDash.Window.Tests;

/// <summary>The bot plays in a real window, through the window's own input path.</summary>
public class AutoplayWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    [Fact]
    public void Autoplay_starts_a_run_from_the_menu_and_the_frame_mid_run_is_drawn()
    {
        TestDisplay.Require();
        string shot = Path.Combine(Path.GetTempPath(), $"canopydash-autoplay-{Guid.NewGuid():N}.png");
        try
        {
            using var game = GameProcess.Start(["--autoplay", "--seed", "11", "--frames", "900", "--screenshot", shot]);
            Assert.True(game.WaitForExit(Timeout) == 0, game.Describe());
            Assert.Contains("entered state \"Game Loop\"", game.Log);
            Assert.DoesNotContain("threw", game.Log);
            Assert.Contains("closed cleanly", game.Log);
            var image = PngImage.Load(shot);
            Assert.Equal((1280, 720), (image.Width, image.Height));
            // A blank frame has one colour with a share of 1.0 and fails both halves.
            Assert.True(image.DistinctColours() >= 64 && image.LargestColourShare() < 0.9, game.Describe());
        }
        finally { File.Delete(shot); }
    }
}
