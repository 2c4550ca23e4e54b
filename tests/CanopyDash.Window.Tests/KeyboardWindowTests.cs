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
        JumpWithJAndQuit(game);
    }

    /// <summary>In the run: J asks for a jump, which the game reports; then the game quits cleanly.</summary>
    private static void JumpWithJAndQuit(GameProcess game)
    {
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

    /// <summary>
    /// The controls screen reached and used by keys, on a French (AZERTY) layout: keys are read by
    /// their place, so the key printed Z, where W is on a US board, is the engine's W, and the screen
    /// names it as printed. A key another action has is refused; the new jump key plays the run.
    /// </summary>
    [Fact]
    public void Keys_rebound_on_the_controls_screen_by_keys_play_the_next_run()
    {
        TestDisplay.RequireTool("xdotool");
        TestDisplay.RequireTool("setxkbmap");
        try
        {
            using var game = Start("", out string settings);
            game.WaitForLog("Main menu is on screen.", Timeout);
            // Only while the game holds a connection: the display resets its keymap when its last client leaves.
            Layout("fr");
            Press(game, "Up", "btnPlay");
            Press(game, "Up", "btnSound");
            Press(game, "Down", "btnOptions");
            WindowInput.Key("Return");
            game.WaitForLog("Options opened from MainMenu.", Timeout);
            Press(game, "Down", "btnOptionsBack");
            // Up the first page to its tab, along the tabs to the controls page, down into it.
            Press(game, "Up", "btnEffectsDown");
            Press(game, "Up", "btnMusicDown");
            Press(game, "Up", "btnOptionsSound");
            Press(game, "Up", "btnOptionsTabSound");
            Press(game, "Right", "btnOptionsTabDisplay");
            Press(game, "Right", "btnOptionsTabAccessibility");
            Press(game, "Right", "btnOptionsTabControls");
            Press(game, "Down", "btnOptionsControls");
            WindowInput.Key("Return");
            game.WaitForLog("Controls opened.", Timeout);
            Waiting.Until(() => LastFocus(game) == "btnKeyLeft1", Timeout, "the focus on the first key", game.Describe);
            Press(game, "Down", "btnKeyRight1");
            Press(game, "Down", "btnKeyJump1");
            WindowInput.Key("Return");
            WindowInput.Key("j");
            game.WaitForLog("Key J bound to Jump (1), shown as \"J\".", Timeout);
            Waiting.Until(() => LastFocus(game) == "btnKeyJump1", Timeout, "the focus back on the key", game.Describe);
            Press(game, "Right", "btnKeyJump2");
            WindowInput.Key("Return");
            WindowInput.Key("d");
            game.WaitForLog("Key D refused for Jump: Right has it.", Timeout);
            Press(game, "Left", "btnKeyJump1");
            Press(game, "Down", "btnKeyRoll1");
            WindowInput.Key("Return");
            WindowInput.Key("z"); // where W is on a US board
            game.WaitForLog("Key W bound to Roll (1), shown as \"Z\".", Timeout);
            WindowInput.Key("Escape");
            game.WaitForLog("Controls closed.", Timeout);
            // Back on the options screen, Enter presses its default, BACK (a second Escape this soon
            // would fall in the back key's debounce).
            WindowInput.Key("Return");
            game.WaitForLog("Options closed.", Timeout);
            WindowInput.Key("Return"); // PLAY
            JumpWithJAndQuit(game);
            string stored = File.ReadAllText(settings);
            Assert.Contains("s keyJump1 " + Base64("J") + "\n", stored);
            Assert.Contains("s keyRoll1 " + Base64("W") + "\n", stored);
        }
        finally { Layout("us"); }
    }

    private static void Layout(string name)
    {
        using var p = System.Diagnostics.Process.Start("setxkbmap", [name])!;
        Assert.True(p.WaitForExit(20_000) && p.ExitCode == 0, $"setxkbmap {name} failed.");
    }

    private static string LastFocus(GameProcess game)
    {
        var all = FocusLines().Matches(game.Log);
        return all.Count == 0 ? "" : all[^1].Groups[1].Value;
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
