using System.Text;
using System.Text.RegularExpressions;
using Xunit;

namespace CanopyDash.Window.Tests;

/// <summary>
/// The game played from the keyboard alone: a key rebound in the stored settings jumps in a run, and
/// the menu and the shop are driven with arrows, Enter and Escape, no mouse. Each step waits for what
/// the game reports (the focus it moved, the state it entered).
/// </summary>
public partial class KeyboardWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    [Fact]
    public void A_jump_rebound_to_J_in_the_settings_jumps_in_a_run()
    {
        TestDisplay.RequireTool("xdotool");
        using var game = Start("s keyJump1 " + Base64("J") + "\n", out _, "--play");
        game.WaitForLog("entered state \"Game Loop\"", Timeout);
        game.WaitForLog("HUD is on screen.", Timeout);
        WindowInput.Key("j");
        game.WaitForLog("First jump of the run asked for.", Timeout);
        game.Terminate();
        Assert.True(game.WaitForExit(Timeout) == 0, game.Describe());
    }

    [Fact]
    public void The_menu_and_the_shop_work_from_the_keyboard_alone()
    {
        TestDisplay.RequireTool("xdotool");
        using var game = Start("i totalPoints 1000000\n", out string settings);
        game.WaitForLog("Main menu is on screen.", Timeout);
        // The first arrow shows the focus on PLAY, the default; SHOP is to its left.
        Press(game, "Left", "btnPlay");
        Press(game, "Left", "btnShop");
        WindowInput.Key("Return");
        game.WaitForLog("entered state \"Shop\"", Timeout);
        game.WaitForLog("Shop is on screen.", Timeout);
        // The first arrow puts the focus on a card in view, not the first: the one left of it is
        // a runner not owned yet (only the first is owned).
        Press(game, "Down", "btnAction");
        Press(game, "Left", "btnAction");
        WindowInput.Key("Return");
        game.WaitForLog("Shop: asks whether to buy", Timeout);
        game.WaitForLog("Dialog: shown, its buttons take clicks.", Timeout);
        string on = Press(game, "Left", null);
        if (on != "btnDialogYes") Press(game, "Left", "btnDialogYes");
        WindowInput.Key("Return");
        game.WaitForLog("Shop: bought", Timeout);
        game.WaitForLog("Dialog: hidden.", Timeout);
        WindowInput.Key("Escape");
        game.WaitForLogAfter("Shop: bought", "entered state \"Opening Scene\"", Timeout);
        game.WaitForLogAfter("Shop: bought", "Main menu is on screen.", Timeout);
        WindowInput.Key("Return"); // PLAY, the default
        game.WaitForLog("entered state \"Game Loop\"", Timeout);
        game.Terminate();
        Assert.True(game.WaitForExit(Timeout) == 0, game.Describe());
        // What the purchase left is what is stored.
        var bought = Regex.Match(game.Log, @"Shop: bought .+; (\d+) coins left\.");
        Assert.True(bought.Success, game.Describe());
        Assert.Contains($"i totalPoints {bought.Groups[1].Value}\n", File.ReadAllText(settings));
    }

    /// <summary>Starts the game on a settings file of its own: past the first start and the tutorial, plus the given lines.</summary>
    private static GameProcess Start(string storedLines, out string settings, params string[] args)
    {
        string dir = Directory.CreateTempSubdirectory("canopydash-keys-").FullName;
        settings = Path.Combine(dir, "settings.txt");
        File.WriteAllText(settings, "canopydash-settings 1\ni firstStart 1\ni tutorial 1\n" + storedLines);
        return GameProcess.Start(["--settings", settings, "--log", "game.log", .. args], bare: true);
    }

    /// <summary>Presses a key and waits for the focus to move; returns the button it went to, which must be the expected one when given.</summary>
    private static string Press(GameProcess game, string key, string? expected)
    {
        int before = FocusLines().Matches(game.Log).Count;
        WindowInput.Key(key);
        Waiting.Until(() => FocusLines().Matches(game.Log).Count > before, Timeout, $"the focus to move on {key}", game.Describe);
        string on = FocusLines().Matches(game.Log)[^1].Groups[1].Value;
        if (expected != null) Assert.True(on == expected, $"{key} moved the focus to \"{on}\", not \"{expected}\".\n{game.Describe()}");
        return on;
    }

    private static string Base64(string s) => Convert.ToBase64String(Encoding.UTF8.GetBytes(s));

    [GeneratedRegex("Focus on \"([^\"]+)\"")]
    private static partial Regex FocusLines();
}
