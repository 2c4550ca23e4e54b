using Xunit;
using static CanopyDash.Window.Tests.UiColours;

namespace CanopyDash.Window.Tests;

/// <summary>
/// The options screen in the window: opened from the menu and from the pause screen, its pages leafed
/// through with the arrows, BACK returning to where it came from; and a lower music volume heard in
/// the game's recorded output.
/// </summary>
[Collection(KeyTimedCollection.Name)]
public class OptionsWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private static readonly TimeSpan Soon = TimeSpan.FromSeconds(15);
    private static readonly InterfaceGeometry Ui = new(1280, 720);

    [Fact]
    public void From_the_menu_it_opens_leafs_through_its_pages_by_keys_and_back_returns_to_the_menu()
    {
        TestDisplay.RequireTool("xdotool");
        var png = Shoot("canopydash-options-menu.png", [], game =>
        {
            game.WaitForLog("Main menu is on screen", Timeout);
            var corner = Ui.TopRight(115, 120);
            WindowInput.ClickInGameWindow(corner.X, corner.Y);
            game.WaitForLog("Options opened from MainMenu.", Soon);
            game.WaitForLog("Options is on screen", Soon);
            // Down lands on BACK; up goes row by row to the page's tab. On each page down walks its rows to
            // BACK and up walks them back to the tab; right leafs to the next page, left back from the last.
            PressFor(game, "Down", "btnOptionsBack");
            string[][] rows =
            [
                ["btnOptionsSound", "btnMusicDown", "btnEffectsDown"],
                ["btnWindow", "btnFrameRateDown", "btnTextSize", "btnGhost"],
                ["btnReducedMotion", "btnRelaxedSpeed", "btnHighContrast"],
                ["btnOptionsControls"],
            ];
            for (int page = 0; page < rows.Length; page++)
            {
                string tab = "btnOptionsTab" + OptionsLayout.Tabs[page];
                if (page == 0)
                {
                    foreach (var row in rows[0].Reverse()) PressFor(game, "Up", row);
                    PressFor(game, "Up", tab);
                    continue;
                }
                PressFor(game, "Right", tab);
                game.WaitForLog($"Options page \"{OptionsLayout.Tabs[page]}\" shown.", Soon);
                foreach (var row in rows[page]) PressFor(game, "Down", row);
                PressFor(game, "Down", "btnOptionsBack");
                foreach (var row in rows[page].Reverse()) PressFor(game, "Up", row);
                PressFor(game, "Up", tab);
            }
            PressFor(game, "Left", "btnOptionsTabAccessibility");
            game.WaitForLogCount("Options page \"Accessibility\" shown.", 2, Soon);
        });
        // The Accessibility page is shown, its tab green and focused, the other tabs slate.
        foreach (var tab in OptionsLayout.Tabs)
        {
            var (x, y) = OptionsLayout.TabFace(tab);
            var p = Ui.Pixel(x, y);
            Func<(byte R, byte G, byte B), bool> expected = tab == "Accessibility" ? IsLeaf : IsSlate;
            Assert.True(expected(png[p.X, p.Y]), $"the {tab} tab is {png[p.X, p.Y]}");
        }
        // Its three switches in the first rows, nothing in the fourth.
        for (int row = 0; row < 3; row++)
        {
            var p = Ui.Pixel(OptionsLayout.ControlX - 140, OptionsLayout.RowY(row));
            Assert.True(IsSlate(png[p.X, p.Y]), $"the switch in row {row} is {png[p.X, p.Y]}");
        }
        var empty = Ui.Pixel(OptionsLayout.ControlX - 140, OptionsLayout.RowY(3));
        Assert.True(IsOptionsBox(png[empty.X, empty.Y]), $"the fourth row holds {png[empty.X, empty.Y]}");
        // A white focus ring around the focused tab: just above its top edge.
        var ring = Ui.Pixel(OptionsLayout.TabX("Accessibility"), OptionsLayout.TabY + OptionsLayout.TabHeight * 0.5f + 2);
        var c = png[ring.X, ring.Y];
        Assert.True(c.R > 200 && c.G > 200 && c.B > 200, $"no focus ring over the Accessibility tab: {c}");
    }

    [Fact]
    public void A_key_pressed_again_within_a_frame_of_its_release_moves_the_focus_again()
    {
        TestDisplay.RequireTool("xdotool");
        using var game = GameProcess.Start([], storedInts: new Dictionary<string, int> { ["tutorial"] = 1 });
        game.WaitForLog("Main menu is on screen", Timeout);
        var corner = Ui.TopRight(115, 120);
        WindowInput.ClickInGameWindow(corner.X, corner.Y);
        game.WaitForLog("Options is on screen", Soon);
        PressFor(game, "Down", "btnOptionsBack");
        WindowInput.Xdotool("keydown", "Up");
        try
        {
            game.WaitForLog("Focus on \"btnEffectsDown\".", Soon);
            // Released and pressed again at once (no delay between the two): the game sees the key down
            // at both polls, and only the queue of presses tells the second press from a hold.
            foreach (var focus in new[] { "btnMusicDown", "btnOptionsSound", "btnOptionsTabSound" })
            {
                WindowInput.Xdotool("keyup", "--delay", "0", "Up", "keydown", "--delay", "0", "Up");
                game.WaitForLog($"Focus on \"{focus}\".", Soon);
            }
        }
        finally { WindowInput.Xdotool("keyup", "Up"); }
        game.Terminate();
        Assert.True(game.WaitForExit(Timeout) == 0, game.Describe());
    }

    [Fact]
    public void From_the_pause_screen_it_opens_over_the_run_and_back_returns_to_the_pause()
    {
        TestDisplay.RequireTool("xdotool");
        var png = Shoot("canopydash-options-pause.png", ["--play"], game =>
        {
            game.WaitForLog("HUD is on screen", Timeout);
            // Only a run in play pauses.
            game.WaitForLog("entered state \"Game Loop\"", Soon);
            WindowInput.Key("Escape");
            game.WaitForLog("entered state \"Game Pause\"", Soon);
            var options = Ui.Pixel(0, -310);
            WindowInput.ClickInGameWindow(options.X, options.Y);
            game.WaitForLog("Options opened from PauseMenu.", Soon);
            game.WaitForLog("Options is on screen", Soon);
            var back = Ui.Pixel(170, -288);
            WindowInput.ClickInGameWindow(back.X, back.Y);
            game.WaitForLog("Options closed.", Soon);
            game.WaitForLogCount("Pause menu is on screen.", 2, Soon);
            Assert.Equal(1, game.LogCount("entered state \"Game Pause\""));
            Assert.DoesNotContain("entered state \"Game Loop\"", game.Log[game.Log.IndexOf("Options opened", StringComparison.Ordinal)..]);
        });
        // The pause screen is back: RESUME green, OPTIONS slate under it, no options box.
        var resume = Ui.Pixel(-100, 0);
        var found = Enumerable.Range(-200, 400).Select(dy => png[resume.X, resume.Y + dy]).Count(IsLeaf);
        Assert.True(found > 20, "RESUME is not on the pause screen after BACK");
        var options = Ui.Pixel(-120, -310);
        Assert.True(IsSlate(png[options.X, options.Y]), $"OPTIONS is {png[options.X, options.Y]}");
        // No yellow edge of the options box down its left side.
        var (top, bottom) = (Ui.Pixel(-410, 300), Ui.Pixel(-410, -300));
        int edge = png.Count(top.X - 3, top.Y, top.X + 3, bottom.Y, IsSun);
        Assert.True(edge < 100, $"{edge} yellow pixels where the options box's edge would be: it is still on screen");
    }

    [Fact]
    public void Music_turned_down_in_the_options_is_heard_quieter()
    {
        TestDisplay.RequireTool("xdotool");
        SoundServer.Require();
        using var sink = new SoundServer.NullSink();
        // Effects off, so that only the menu's music is heard and the taps of the clicks are not.
        using var game = GameProcess.Start([], environment: new Dictionary<string, string> { ["PULSE_SINK"] = sink.Name },
            storedInts: new Dictionary<string, int> { ["tutorial"] = 1, ["effectsVolume"] = 0 });
        game.WaitForLog("Main menu is on screen", Timeout);
        Assert.Contains("Sound device opened.", game.Log);
        game.WaitForLog("Music \"MusicStart\" started.", Soon);
        double loud = SoundServer.RecordRms(sink.Name, TimeSpan.FromSeconds(4));

        var corner = Ui.TopRight(115, 120);
        WindowInput.ClickInGameWindow(corner.X, corner.Y);
        game.WaitForLog("Options is on screen", Soon);
        var down = Ui.Pixel(OptionsLayout.ControlX - OptionsLayout.StepOffset, OptionsLayout.RowY(1)); // Music: step down, 100 to 20 in eight steps
        for (int volume = 90; volume >= 20; volume -= 10)
        {
            WindowInput.ClickInGameWindow(down.X, down.Y);
            string stored = $"i musicVolume {volume}\n";
            Waiting.Until(() => File.ReadAllText(game.SettingsPath).Contains(stored), Soon, $"the music volume stored at {volume}", game.Describe);
        }
        double quiet = SoundServer.RecordRms(sink.Name, TimeSpan.FromSeconds(4));
        TestContext.Current.TestOutputHelper?.WriteLine($"music at 100: {loud:0.0} dBFS, at 20: {quiet:0.0} dBFS");

        Assert.True(loud > -50, $"the menu's music was not heard ({loud:0.0} dBFS)");
        // 20% of the amplitude is 14 dB down; allow for the music's own ups and downs.
        Assert.True(loud - quiet > 8, $"the music at 20 ({quiet:0.0} dBFS) is not clearly quieter than at 100 ({loud:0.0} dBFS)");
        Assert.True(quiet > -80, $"the music at 20 went silent ({quiet:0.0} dBFS) rather than quieter");
        game.Terminate();
        Assert.True(game.WaitForExit(Timeout) == 0, game.Describe());
    }

    /// <summary>Presses a key and waits for the focus to move where it should.</summary>
    private static void PressFor(GameProcess game, string key, string focus)
    {
        string line = $"Focus on \"{focus}\".";
        int before = game.LogCount(line);
        WindowInput.Key(key);
        game.WaitForLogCount(line, before + 1, Soon);
    }

    private static PngImage Shoot(string keepAs, string[] args, Action<GameProcess> drive)
    {
        string shot = Path.Combine(Path.GetTempPath(), $"canopydash-{Guid.NewGuid():N}.png");
        try
        {
            using var game = GameProcess.Start([.. args, "--size", "1280x720", "--screenshot", shot], storedInts: new Dictionary<string, int> { ["tutorial"] = 1 });
            drive(game);
            game.Terminate();
            Assert.True(game.WaitForExit(Timeout) == 0, game.Describe());
            File.Copy(shot, Path.Combine(Path.GetTempPath(), keepAs), overwrite: true);
            return PngImage.Load(shot);
        }
        finally { File.Delete(shot); }
    }
}
