using Xunit;

namespace CanopyDash.Window.Tests;

/// <summary>How the executable ends when it is told to and when its settings cannot be kept; headless, no display needed.</summary>
public class ExitStatusTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    [Fact]
    public void A_closed_terminal_quits_the_game_cleanly()
    {
        using var game = GameProcess.Start(["--headless"], display: TestDisplay.Missing());
        game.WaitForLog("Scene 'Main' is active.", Timeout);
        game.Hangup();
        int code = game.WaitForExit(Timeout);
        Assert.True(code == 0, $"exit code {code}\n{game.Describe()}");
        Assert.Contains("Stop signal received", game.Log);
        Assert.Contains("closed cleanly", game.Log);
    }

    [Theory]
    [InlineData("a dangling link")]
    [InlineData("a failing write")]
    public void Settings_that_could_not_be_saved_are_reported_at_exit_with_status_4(string setup)
    {
        string dir = Directory.CreateTempSubdirectory("canopydash-exit-").FullName;
        try
        {
            string settings = Path.Combine(dir, "settings.txt");
            if (setup == "a dangling link") File.CreateSymbolicLink(settings, Path.Combine(dir, "gone", "settings.txt"));
            else Directory.CreateDirectory(settings + ".tmp"); // no temporary file can be written, as on a full disk

            // The game stores its first-start values once the game scene is up.
            using var game = GameProcess.Start(["--headless", "--frames", "600", "--settings", settings], display: TestDisplay.Missing(), bare: true);
            int code = game.WaitForExit(Timeout);

            Assert.True(code == 4, $"exit code {code}\n{game.Describe()}");
            Assert.Contains("settings could not be saved", game.Stderr);
            Assert.DoesNotContain("closed cleanly", game.Stderr);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
