/*
 * Starts the game executable headless and judges it from outside, by exit code, error output and
 * log. One test lets the bot play for a fixed time and counts log lines; the others pass bad
 * options and expect a refusal with exit code 2.
 */
using System.Text.RegularExpressions;
using Xunit;

namespace CanopyDash.Window.Tests;

/// <summary>The bot's and the frame cap's command-line options, in the executable; none needs a display.</summary>
public class AutoplayOptionTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    [Fact]
    public void With_autoplay_give_up_headless_runs_end_and_the_next_ones_start()
    {
        using var game = GameProcess.Start(["--headless", "--autoplay", "--autoplay-give-up", "15", "--seed", "5", "--seconds", "180"],
            display: TestDisplay.Missing(), storedInts: new Dictionary<string, int> { ["firstStart"] = 1, ["tutorial"] = 1 });
        Assert.Equal(0, game.WaitForExit(Timeout));
        string log = game.Log;
        // With 15 s a run, 180 s hold at most about twelve give-ups, so asking for three endings
        // leaves room for the time spent in menus and endings.
        int gaveUp = Regex.Matches(log, @"Autoplay: run \d+ given up after 15 s of game time").Count;
        int ended = Regex.Matches(log, @"Autoplay: run \d+ ended at z").Count;
        Assert.True(ended >= 3, $"only {ended} runs ended in 180 s\n{game.Describe()}");
        // A run may be given up just before time is out and never log its ending, so the counts
        // need not be equal.
        Assert.True(gaveUp >= ended, game.Describe());
        // After each ending the bot started the next run from the menu.
        int started = Regex.Matches(log, "Flow \"Game Flow\" entered state \"Game Loop\"").Count;
        Assert.True(started >= ended, $"{started} runs started, {ended} ended");
        Assert.Contains("closed cleanly", log);
    }

    [Theory]
    [InlineData("--autoplay-give-up", "0")]
    [InlineData("--autoplay-give-up", "-5")]
    [InlineData("--fps", "-1")]
    [InlineData("--fps", "fast")]
    public void A_bad_value_is_a_usage_error(string option, string value)
    {
        using var game = GameProcess.Start([option, value, "--headless", "--autoplay"], bare: true);
        Assert.Equal(2, game.WaitForExit(Timeout));
        // The message must name the offending option, so that a usage error for some other reason
        // does not pass.
        Assert.Contains(option, game.Stderr);
        Assert.Contains("Usage:", game.Stderr);
    }

    [Fact]
    public void Giving_up_needs_the_bot()
    {
        using var game = GameProcess.Start(["--headless", "--autoplay-give-up", "30"], bare: true);
        Assert.Equal(2, game.WaitForExit(Timeout));
        Assert.Contains("--autoplay-give-up is for the bot and needs --autoplay.", game.Stderr);
    }
}
