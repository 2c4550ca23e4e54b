/*
 * Runs the built game as a child process with various arguments and compares its exit code, then
 * its output: 0 for a clean end, 2 for a usage error, 3 for a missing display. Each test calls
 * WaitForExit before reading Stderr, Stdout or Log, because that call also drains the redirected
 * output. Usage and help tests start the game bare and read its streams; those that check the log
 * need the --log argument a non-bare start adds.
 */
using Xunit;

namespace CanopyDash.Window.Tests;

/// <summary>The executable's command line and exit codes; none of these needs a working display.</summary>
public class ExecutableTests
{
    /// <summary>
    /// Limit for one child run; past it WaitForExit kills the game and throws with the tails of its
    /// log and output, so a hang becomes a failure.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [Fact]
    public void An_unknown_option_is_a_usage_error_with_the_usage_text()
    {
        using var game = GameProcess.Start(["--bogus"], bare: true);
        Assert.Equal(2, game.WaitForExit(Timeout));
        Assert.Contains("--bogus", game.Stderr);
        Assert.Contains("Usage:", game.Stderr);
        Assert.Contains("--headless", game.Stderr);
    }

    [Theory]
    [InlineData("--frames", "abc")]
    [InlineData("--frames", "0")]
    [InlineData("--seconds", "-1")]
    [InlineData("--seed", "x")]
    [InlineData("--size", "800")]
    [InlineData("--size", "800x")]
    [InlineData("--size", "100x600")]
    [InlineData("--size", "-800x600")]
    [InlineData("--data", " ")]
    public void A_bad_value_is_a_usage_error(string option, string value)
    {
        using var game = GameProcess.Start([option, value, "--headless"], bare: true);
        Assert.Equal(2, game.WaitForExit(Timeout));
        // The message has to name the option at fault, not just show the usage text.
        Assert.Contains(option, game.Stderr);
        Assert.Contains("Usage:", game.Stderr);
    }

    [Fact]
    public void Help_lists_the_options_and_exits_cleanly()
    {
        using var game = GameProcess.Start(["--help"], bare: true);
        Assert.Equal(0, game.WaitForExit(Timeout));
        foreach (var option in new[] { "--headless", "--frames", "--seconds", "--seed", "--settings", "--data", "--screenshot", "--mute", "--log" })
            Assert.Contains(option, game.Stdout);
    }

    [Fact]
    public void Without_a_display_the_game_says_so_in_one_sentence_and_exits_3()
    {
        string display = TestDisplay.Missing();
        using var game = GameProcess.Start(["--frames", "5"], display: display);
        Assert.Equal(3, game.WaitForExit(Timeout));
        string message = game.Stderr.Trim();
        // Captured lines each end in a line break; Trim removed the last, so a single piece means
        // one line.
        Assert.Single(message.Split('\n'));
        Assert.Contains($"DISPLAY={display}", message);
        Assert.EndsWith(".", message);
    }

    [Fact]
    public void Headless_runs_the_frames_quits_cleanly_and_logs_its_seed()
    {
        // The unreachable display shows that a headless run does not depend on one.
        using var game = GameProcess.Start(["--headless", "--frames", "120", "--seed", "42"], display: TestDisplay.Missing());
        Assert.Equal(0, game.WaitForExit(Timeout));
        Assert.Contains("random seed 42", game.Log);
        Assert.Contains("Scene 'Loading' is active.", game.Log);
        // 120 frames in 2 s puts the game clock at 60 frames per second.
        Assert.Contains("after 120 frames (2 s of game time)", game.Log);
        Assert.Contains("closed cleanly", game.Log);
    }

    [Fact]
    public void Headless_with_a_seconds_limit_stops_on_the_game_clock()
    {
        using var game = GameProcess.Start(["--headless", "--seconds", "0.5"]);
        Assert.Equal(0, game.WaitForExit(Timeout));
        // At 60 frames per second, 0.5 s gives 30 frames.
        Assert.Contains("after 30 frames", game.Log);
    }

    [Fact]
    public void A_screenshot_needs_a_window()
    {
        using var game = GameProcess.Start(["--headless", "--screenshot", "x.png"], bare: true);
        Assert.Equal(2, game.WaitForExit(Timeout));
        Assert.Contains("--screenshot needs a window", game.Stderr);
    }
}
