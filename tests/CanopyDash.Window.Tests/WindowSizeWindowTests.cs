using Xunit;
using static CanopyDash.Window.Tests.UiColours;

namespace CanopyDash.Window.Tests;

/// <summary>
/// The window resized by the desktop (xdotool windowsize) to the smallest landscape window and to an
/// upright one: the menu and the options screen lay out for it, each button at its place in its colour,
/// the titles inside the window and clear of the corner buttons; the size is stored and the next start
/// opens at it, and a stored place off every monitor is dropped with one log line.
/// </summary>
[Collection(KeyTimedCollection.Name)]
public class WindowSizeWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private static readonly TimeSpan Soon = TimeSpan.FromSeconds(15);

    [Theory]
    [InlineData(640, 360)]
    [InlineData(600, 720)]
    public void The_menu_lays_out_in_a_resized_window(int width, int height)
    {
        var (png, settings) = Resized(width, height, $"canopydash-resized-menu-{width}x{height}.png", _ => { });
        var ui = new InterfaceGeometry(width, height);
        float k = ui.Fit(WindowModeWindowTests.MenuContentWidth);
        var play = ui.Pixel(-100, 10, k);
        var shop = ui.Pixel(-310 - 70, 10, k);
        Assert.True(IsLeaf(png[play.X, play.Y]), $"PLAY is {png[play.X, play.Y]} at {play}");
        Assert.True(IsSun(png[shop.X, shop.Y]), $"SHOP is {png[shop.X, shop.Y]} at {shop}");
        // SOUND and OPTIONS in the top right corner: slate at their left ends, and no yellow of the title
        // anywhere over them.
        foreach (var (name, down) in new[] { ("SOUND", 50f), ("OPTIONS", 120f) })
        {
            var centre = ui.TopRight(115, down);
            int half = (int)(95 * k * ui.PixelsPerUnit), halfH = (int)(29 * k * ui.PixelsPerUnit);
            var left = (X: centre.X - (int)(half * 0.85f), centre.Y);
            Assert.True(IsSlate(png[left.X, left.Y]), $"{name} is {png[left.X, left.Y]} at {left}");
            int yellow = png.Count(centre.X - half, centre.Y - halfH, centre.X + half, centre.Y + halfH, IsSun);
            Assert.True(yellow == 0, $"{yellow} yellow pixels of the title lie over {name}");
        }
        // The title: whole, inside the window, in its band.
        var (top, bottom) = (ui.Pixel(0, 250 + 60, k).Y, ui.Pixel(0, 250 - 60, k).Y);
        var (l, r) = Extent(png, top, bottom, IsSun);
        Assert.True(l > 2 && r < width - 3 && r - l > 200 * k * ui.PixelsPerUnit, $"the title spans x {l}..{r} of {width}");
        // The runner stands in view under PLAY.
        var feet = ui.Pixel(0, -200, k);
        int runner = png.Count(feet.X - (int)(80 * ui.PixelsPerUnit), play.Y + (int)(60 * k * ui.PixelsPerUnit), feet.X + (int)(80 * ui.PixelsPerUnit), height, IsRunnerOrange);
        Assert.True(runner > 40 * ui.PixelsPerUnit, $"only {runner} runner pixels under PLAY");
        // The size the desktop gave is stored for the next start.
        Assert.Contains($"i windowWidth {width}\n", settings);
        Assert.Contains($"i windowHeight {height}\n", settings);
    }

    [Theory]
    [InlineData(640, 360)]
    [InlineData(600, 720)]
    public void The_options_screen_lays_out_in_a_resized_window(int width, int height)
    {
        var (png, _) = Resized(width, height, $"canopydash-resized-options-{width}x{height}.png", game =>
        {
            var corner = new InterfaceGeometry(width, height).TopRight(115, 120);
            WindowInput.ClickInGameWindow(corner.X, corner.Y);
            game.WaitForLog("Options is on screen", Timeout);
        });
        var ui = new InterfaceGeometry(width, height);
        float k = ui.Fit(OptionsLayout.ContentWidth);
        (byte R, byte G, byte B) At(float x, float y) { var p = ui.Pixel(x, y, k); return png[p.X, p.Y]; }

        // The box reaches all four of its corners inside the window, and the title is inside it.
        foreach (var (x, y) in new[] { (-395f, 325f), (395f, 325f), (-395f, -325f), (395f, -325f) })
            Assert.True(IsOptionsBox(At(x, y)), $"the box is not at ({x}, {y}): {At(x, y)}");
        var title = (Top: ui.Pixel(0, 320, k).Y, Bottom: ui.Pixel(0, 265, k).Y);
        // (within the box's yellow edges, which run down through the band)
        var (inLeft, inRight) = (ui.Pixel(-400, 0, k).X, ui.Pixel(400, 0, k).X);
        var (l, r) = Extent(png, title.Top, title.Bottom, c => IsSun(c), inLeft, inRight);
        Assert.True(l > ui.Pixel(-200, 0, k).X && r < ui.Pixel(200, 0, k).X && r - l > 60 * k * ui.PixelsPerUnit, $"the title spans x {l}..{r}");
        // The tabs: the page shown green, the others slate, each at its place.
        foreach (var tab in OptionsLayout.Tabs)
        {
            var (x, y) = OptionsLayout.TabFace(tab);
            Func<(byte R, byte G, byte B), bool> expected = tab == "Sound" ? IsLeaf : IsSlate;
            Assert.True(expected(At(x, y)), $"the {tab} tab is {At(x, y)} at ({x:0}, {y:0})");
        }
        // The Sound page's rows: the sound switch, then the Music and Effects steppers; nothing under them.
        const float cx = OptionsLayout.ControlX, step = OptionsLayout.StepOffset;
        Assert.True(IsSlate(At(cx - 140, OptionsLayout.RowY(0))), $"the sound switch is {At(cx - 140, OptionsLayout.RowY(0))}");
        foreach (float y in new[] { OptionsLayout.RowY(1), OptionsLayout.RowY(2) })
        {
            Assert.True(IsSlate(At(cx - step - 22, y)), $"the step down of the row at {y} is {At(cx - step - 22, y)}");
            Assert.True(IsSlate(At(cx + step + 22, y)), $"the step up of the row at {y} is {At(cx + step + 22, y)}");
        }
        Assert.True(IsOptionsBox(At(cx - 140, OptionsLayout.RowY(3))), $"the fourth row holds {At(cx - 140, OptionsLayout.RowY(3))}");
        Assert.True(IsLeaf(At(cx - 100, -288)), $"BACK is {At(70, -288)}");
        // Each caption stands on its own: its text is there, and none of it reaches the controls.
        foreach (float y in new[] { OptionsLayout.RowY(0), OptionsLayout.RowY(1), OptionsLayout.RowY(2) })
        {
            var (left, right) = (ui.Pixel(-362, y, k).X, ui.Pixel(-10, y, k).X);
            var (rowTop, rowBottom) = (ui.Pixel(0, y + 18, k).Y, ui.Pixel(0, y - 18, k).Y);
            Assert.True(png.Count(left, rowTop, right, rowBottom, IsLightText) > 10, $"no caption text in the row at {y}");
            var gap = (From: ui.Pixel(-8, y, k).X, To: ui.Pixel(4, y, k).X);
            Assert.True(png.Count(gap.From, rowTop, gap.To + 1, rowBottom, IsLightText) == 0, $"the caption of the row at {y} runs into its control");
        }
    }

    [Fact]
    public void The_stored_size_opens_the_next_window_and_a_place_off_every_monitor_is_dropped()
    {
        TestDisplay.RequireTool("xdotool");
        TestDisplay.RequireTool("xwininfo");
        using var game = GameProcess.Start([], storedInts: new Dictionary<string, int>
        {
            ["tutorial"] = 1, ["windowWidth"] = 700, ["windowHeight"] = 400, ["windowX"] = 40000, ["windowY"] = -40000,
        });
        game.WaitForLog("Main menu is on screen", Timeout);
        var box = XWindow.WaitFor(XWindow.Game(), b => b.Width == 700 && b.Height == 400, "the window opening at its stored 700x400", Soon);
        var screen = XWindow.Screen();
        Assert.True(box.X >= 0 && box.Y >= 0 && box.X + box.Width <= screen.Width && box.Y + box.Height <= screen.Height, $"the window is at {box}, off the {screen.Width}x{screen.Height} screen");
        Assert.Equal(1, game.LogCount("The stored window position 40000,-40000 is off every monitor"));
        Assert.Contains("Window open: 700x400", game.Log);
        game.Terminate();
        Assert.True(game.WaitForExit(Timeout) == 0, game.Describe());
        // The place the window really had is what is stored now.
        string settings = File.ReadAllText(game.SettingsPath);
        Assert.Contains($"i windowX {box.X}\n", settings);
        Assert.DoesNotContain("40000", settings);
    }

    [Fact]
    public void A_stored_size_below_640x360_opens_at_the_default_with_one_log_line()
    {
        TestDisplay.RequireTool("xdotool");
        TestDisplay.RequireTool("xwininfo");
        using var game = GameProcess.Start([], storedInts: new Dictionary<string, int> { ["tutorial"] = 1, ["windowWidth"] = 300, ["windowHeight"] = 200 });
        game.WaitForLog("Main menu is on screen", Timeout);
        var screen = XWindow.Screen();
        // The default 1280x720, or what of it the screen holds.
        XWindow.WaitFor(XWindow.Game(), b => b.Width == Math.Min(1280, screen.Width) && b.Height == Math.Min(720, screen.Height), "the window opening at the default size", Soon);
        Assert.Equal(1, game.LogCount("The stored window size 300x200 is below 640x360"));
        game.Terminate();
        Assert.True(game.WaitForExit(Timeout) == 0, game.Describe());
    }

    /// <summary>Starts the game at its default size, has the desktop resize it, drives it and takes the last frame.</summary>
    private static (PngImage Png, string Settings) Resized(int width, int height, string keepAs, Action<GameProcess> drive)
    {
        TestDisplay.RequireTool("xdotool");
        TestDisplay.RequireTool("xwininfo");
        string shot = Path.Combine(Path.GetTempPath(), $"canopydash-{Guid.NewGuid():N}.png");
        try
        {
            using var game = GameProcess.Start(["--screenshot", shot], storedInts: new Dictionary<string, int> { ["tutorial"] = 1 });
            game.WaitForLog("Main menu is on screen", Timeout);
            string window = XWindow.Game();
            WindowInput.Xdotool("windowsize", window, width.ToString(System.Globalization.CultureInfo.InvariantCulture), height.ToString(System.Globalization.CultureInfo.InvariantCulture));
            XWindow.WaitFor(window, b => b.Width == width && b.Height == height, $"the window resized to {width}x{height}", Soon);
            game.WaitForLog($"Window resized to {width}x{height}.", Soon);
            // The size is stored once it has settled: by then the new size has been drawn.
            Waiting.Until(() => File.ReadAllText(game.SettingsPath) is var stored && stored.Contains($"i windowWidth {width}\n") && stored.Contains($"i windowHeight {height}\n"),
                Soon, $"the size {width}x{height} stored", game.Describe);
            drive(game);
            game.Terminate();
            Assert.True(game.WaitForExit(Timeout) == 0, game.Describe());
            File.Copy(shot, Path.Combine(Path.GetTempPath(), keepAs), overwrite: true);
            var png = PngImage.Load(shot);
            Assert.Equal((width, height), (png.Width, png.Height));
            return (png, File.ReadAllText(game.SettingsPath));
        }
        finally { File.Delete(shot); }
    }

    /// <summary>The leftmost and rightmost matching column within a band of rows; (-1, -1) when none.</summary>
    private static (int Left, int Right) Extent(PngImage png, int y0, int y1, Func<(byte R, byte G, byte B), bool> match, int x0 = 0, int x1 = int.MaxValue)
    {
        int left = -1, right = -1;
        for (int y = Math.Max(0, y0); y < Math.Min(png.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(png.Width, x1); x++)
            {
                if (!match(png[x, y])) continue;
                if (left < 0 || x < left) left = x;
                if (x > right) right = x;
            }
        return (left, right);
    }
}
