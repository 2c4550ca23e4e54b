using System.Globalization;
using Xunit;

namespace CanopyDash.Window.Tests;

/// <summary>
/// Windowed, borderless and fullscreen as the X server sees the game's window: F11 and Alt+Enter
/// toggle to the chosen fullscreen mode and back to the same size and place, the mode chosen in the
/// options screen takes the window at once, and every choice is in the settings file for the next start.
/// </summary>
[Collection(KeyTimedCollection.Name)]
public class WindowModeWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private static readonly TimeSpan Soon = TimeSpan.FromSeconds(15);

    [Theory]
    [InlineData("F11")]
    [InlineData("alt+Return")]
    public void The_fullscreen_key_covers_the_screen_and_brings_the_window_back(string keys)
    {
        TestDisplay.RequireTool("xdotool");
        TestDisplay.RequireTool("xwininfo");
        var screen = XWindow.Screen();
        string shot = Path.Combine(Path.GetTempPath(), $"canopydash-{Guid.NewGuid():N}.png");
        using var game = GameProcess.Start(["--size", "800x600", "--screenshot", shot], storedInts: new Dictionary<string, int> { ["tutorial"] = 1 });
        try
        {
            game.WaitForLog("Main menu is on screen", Timeout);
            string window = XWindow.Game();
            var before = XWindow.WaitFor(window, b => b.Width == 800 && b.Height == 600, "the window opening at 800x600", Soon);

            Press(game, keys);
            game.WaitForLog("Window mode: borderless fullscreen", Soon);
            var full = XWindow.WaitFor(window, b => b == new XWindow.Box(screen.X, screen.Y, screen.Width, screen.Height),
                $"the window covering the {screen.Width}x{screen.Height} screen", Soon);
            // The game draws to the whole of it: the interface lays out for the new size.
            game.WaitForLog($"Window resized to", Soon);

            Press(game, keys);
            game.WaitForLog("Window mode: windowed, 800x600", Soon);
            var back = XWindow.WaitFor(window, b => b.Width == 800 && b.Height == 600, "the window back at 800x600", Soon);
            Assert.Equal((before.X, before.Y), (back.X, back.Y));
            Assert.Equal(2, game.LogCount(keys == "F11" ? "F11 pressed" : "Alt+Enter pressed"));
            // The Enter of Alt+Enter is the window's: it pressed no button (PLAY would start a run).
            Assert.DoesNotContain("entered state \"Start Game\"", game.Log);
            TestContext.Current.TestOutputHelper?.WriteLine($"windowed {before}, fullscreen {full}, back {back}");

            game.Terminate();
            Assert.True(game.WaitForExit(Timeout) == 0, game.Describe());
            var png = PngImage.Load(shot);
            Assert.Equal((800, 600), (png.Width, png.Height));
            // Back at 800x600 the menu is laid out for it: PLAY green in the middle.
            Assert.True(UiColours.IsLeaf(png[400 - 100, 300 - 8]), $"PLAY is {png[300, 292]} after the way back");
            // Windowed again, and F11 still leads to borderless, for the next start.
            string settings = File.ReadAllText(game.SettingsPath);
            Assert.Contains("i windowMode 0\n", settings);
            Assert.Contains("i fullscreenMode 1\n", settings);
        }
        finally { File.Delete(shot); }
    }

    [Fact]
    public void Fullscreen_chosen_in_the_options_takes_the_window_and_holds_at_the_next_start()
    {
        TestDisplay.RequireTool("xdotool");
        TestDisplay.RequireTool("xwininfo");
        var screen = XWindow.Screen();
        const int w = 960, h = 540;
        string shot = Path.Combine(Path.GetTempPath(), $"canopydash-{Guid.NewGuid():N}.png");
        string settingsText;
        using (var game = GameProcess.Start(["--size", $"{w}x{h}"], storedInts: new Dictionary<string, int> { ["tutorial"] = 1 }))
        {
            game.WaitForLog("Main menu is on screen", Timeout);
            string window = XWindow.Game();
            XWindow.WaitFor(window, b => b.Width == w, "the window opening", Soon);
            var ui = new InterfaceGeometry(w, h);
            WindowInput.ClickInGameWindow(ui.TopRight(115, 120).X, ui.TopRight(115, 120).Y); // OPTIONS
            game.WaitForLog("Options is on screen", Timeout);
            var k = ui.Fit(OptionsLayout.ContentWidth);
            Click(ui.Pixel(OptionsLayout.TabX("Display"), OptionsLayout.TabY, k));
            game.WaitForLog("Options page \"Display\" shown.", Soon);
            Click(ui.Pixel(OptionsLayout.ControlX, OptionsLayout.RowY(0), k)); // Window: borderless
            game.WaitForLog("Window mode: borderless fullscreen", Soon);
            XWindow.WaitFor(window, b => b.Width == screen.Width && b.Height == screen.Height, "the borderless window covering the screen", Soon);
            // The screen is laid out again for the new size: the same button is at its new place.
            ui = new InterfaceGeometry(screen.Width, screen.Height);
            k = ui.Fit(OptionsLayout.ContentWidth);
            game.WaitForLog($"Window resized to {screen.Width}x{screen.Height}.", Soon);
            Click(ui.Pixel(OptionsLayout.ControlX, OptionsLayout.RowY(0), k)); // Window: fullscreen
            game.WaitForLog("Window mode: fullscreen,", Soon);
            XWindow.WaitFor(window, b => b.Width == screen.Width && b.Height == screen.Height, "the fullscreen window covering the screen", Soon);
            game.Terminate();
            Assert.True(game.WaitForExit(Timeout) == 0, game.Describe());
            settingsText = File.ReadAllText(game.SettingsPath);
        }
        Assert.Contains("i windowMode 2\n", settingsText);
        Assert.Contains("i fullscreenMode 2\n", settingsText);

        // The next start opens fullscreen; F11 goes back to a window.
        try
        {
            using var next = GameProcess.Start(["--screenshot", shot], storedInts: new Dictionary<string, int>
            {
                ["tutorial"] = 1, ["windowMode"] = 2, ["fullscreenMode"] = 2, ["windowWidth"] = 800, ["windowHeight"] = 600,
            });
            next.WaitForLog("Window mode: fullscreen,", Timeout);
            next.WaitForLog("Main menu is on screen", Timeout);
            string again = XWindow.Game();
            XWindow.WaitFor(again, b => b.Width == screen.Width && b.Height == screen.Height, "the window opening fullscreen", Soon);
            next.Terminate();
            Assert.True(next.WaitForExit(Timeout) == 0, next.Describe());
            var png = PngImage.Load(shot);
            Assert.Equal((screen.Width, screen.Height), (png.Width, png.Height));
            var play = new InterfaceGeometry(screen.Width, screen.Height);
            var at = play.Pixel(-100, 10, play.Fit(MenuContentWidth));
            Assert.True(UiColours.IsLeaf(png[at.X, at.Y]), $"PLAY is {png[at.X, at.Y]} at {at} of the fullscreen menu");
        }
        finally { File.Delete(shot); }
    }

    internal const float MenuContentWidth = 860f;

    private static void Click((int X, int Y) at) => WindowInput.ClickInGameWindow(at.X, at.Y);

    /// <summary>Presses the fullscreen key (F11, or a chord such as alt+Return) and waits for the game to tell it came.</summary>
    private static void Press(GameProcess game, string keys)
    {
        string line = keys == "F11" ? "F11 pressed" : "Alt+Enter pressed";
        int before = game.LogCount(line);
        void Seen() => game.WaitForLogCount(line, before + 1, Soon);
        if (keys.StartsWith("alt+", StringComparison.Ordinal)) XWindow.Chord("alt", keys[4..], Seen);
        else
        {
            WindowInput.Key(keys);
            Seen();
        }
    }
}

/// <summary>
/// Where interface units land in a window: the interface is 720 units high (720 wide when the window
/// is taller than wide), the origin in the middle, y up; a panel that fits itself to the width scales
/// by <see cref="Fit"/>.
/// </summary>
internal readonly record struct InterfaceGeometry(int Width, int Height)
{
    public float PixelsPerUnit => Math.Min(Width, Height) / 720f;
    public float InterfaceWidth => Width / PixelsPerUnit;

    /// <summary>The scale of a FitWidth panel whose content is this wide (margin 10 units).</summary>
    public float Fit(float contentWidth, float margin = 10f) => Math.Clamp((InterfaceWidth - 2f * margin) / contentWidth, 0.3f, 1f);

    public (int X, int Y) Pixel(float x, float y, float scale = 1f) =>
        ((int)MathF.Round(Width / 2f + x * scale * PixelsPerUnit), (int)MathF.Round(Height / 2f - y * scale * PixelsPerUnit));

    /// <summary>A point anchored at the top right corner, <paramref name="left"/> units in and <paramref name="down"/> down.</summary>
    public (int X, int Y) TopRight(float left, float down) =>
        ((int)MathF.Round(Width - left * PixelsPerUnit), (int)MathF.Round(down * PixelsPerUnit));

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}");
}
