using System.Globalization;
using Xunit;

namespace CanopyDash.Window.Tests;

/// <summary>
/// Screenshots of the end of a run: the death screen with a video offered and with none, the
/// rewarded video at several window sizes, and the menu the run comes back to. Each checks the
/// pixels that make its point; the shots are kept in the temporary folder to look at.
/// </summary>
[Collection(KeyTimedCollection.Name)]
public class DeathScreenWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    [Theory]
    [InlineData(100, true)]
    [InlineData(0, false)]
    public void The_death_screen_leaves_the_runner_in_view_and_says_whether_a_video_is_offered(int fill, bool offered)
    {
        TestDisplay.RequireTool("xdotool");
        var png = Shoot($"canopydash-death-{(offered ? "video" : "novideo")}.png", ["--play", "--ads-fill", fill.ToString(CultureInfo.InvariantCulture)], game =>
        {
            ToDeathScreen(game, 1280, 720, offered);
            game.WaitForLog(offered ? "Continue offer: a video is offered." : "Continue offer: no video available.", Timeout);
        });

        // The offer under "Caught!": yellow when a video waits, grey when none does (away from its caption).
        var video = png[640 - 200, 352];
        if (offered) Assert.True(IsSun(video), $"the video offer is {video}, not yellow");
        else Assert.True(IsGrey(video) && video.R is > 100 and < 180, $"the offer without a video is {video}, not grey");
        // NO THANKS below it, small and slate: bluish grey, darker than either state of the offer.
        var skip = png[640 - 90, 424];
        Assert.True(skip.B > skip.R && skip.R < 120 && Math.Abs(skip.R - skip.G) < 20, $"NO THANKS is {skip}, not slate");
        // Under the buttons the runner is in view: its orange fur and skin, dimmed by the screen.
        int runner = Count(png, 540, 440, 740, 680, IsRunnerOrange);
        Assert.True(runner > 150, $"only {runner} runner pixels below the buttons");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1280, 400)]
    [InlineData(600, 720)]
    public void The_rewarded_video_shows_its_label_countdown_and_close_apart_and_whole(int width, int height)
    {
        TestDisplay.RequireTool("xdotool");
        float s = PixelsPerUnit(width, height);
        var png = Shoot($"canopydash-rewarded-{width}x{height}.png", ["--play", "--size", $"{width}x{height}"], game =>
        {
            ToDeathScreen(game, width, height, interstitial: true);
            game.WaitForLog("Continue offer: a video is offered.", Timeout);
            WindowInput.ClickInGameWindow(width / 2, (int)(height / 2f - 8 * s));
            game.WaitForLog("House ad: a rewarded video is on screen.", Timeout);
        });
        Assert.Equal((width, height), (png.Width, png.Height));

        int closeLeft = (int)(width - 170 * s);
        // "AD  -  rewarded video" starts at its margin, whole, and ends before Close.
        var (kindLeft, kindRight) = Extent(png, (int)(28 * s), (int)(52 * s), IsSun);
        Assert.InRange(kindLeft, (int)(30 * s) - 8, (int)(30 * s) + 12);
        Assert.True(kindRight < closeLeft - 5, $"the kind label reaches x {kindRight}, Close starts at {closeLeft}");
        Assert.True(kindRight - kindLeft > 150 * s, "the kind label is cut short");
        // "Reward in N" under it, clear of Close.
        var (countLeft, countRight) = Extent(png, (int)(74 * s), (int)(92 * s), IsCream);
        Assert.InRange(countLeft, (int)(30 * s) - 8, (int)(30 * s) + 12);
        Assert.True(countRight < closeLeft - 5, $"the countdown reaches x {countRight}, Close starts at {closeLeft}");
        // Close itself, red at its place.
        Assert.True(IsBerry(png[(int)(width - 150 * s), (int)(25 * s)]), "Close is not at the top right");
        // The art and its card fit: nothing yellow touches the window's sides.
        Assert.Equal(0, Count(png, 0, 0, 3, height, IsSun) + Count(png, width - 3, 0, width, height, IsSun));
    }

    [Fact]
    public void After_a_run_the_menu_shows_the_runner_on_a_clear_road_under_play()
    {
        TestDisplay.RequireTool("xdotool");
        var png = Shoot("canopydash-menu-after-death.png", ["--play", "--ads-fill", "0"], game =>
        {
            ToDeathScreen(game, 1280, 720, interstitial: false);
            WindowInput.ClickInGameWindow(640, 424); // NO THANKS
            game.WaitForLogCount("entered state \"Opening Scene\"", 2, Timeout);
        });
        var play = png[640 - 110, 350];
        Assert.True(play.G > 130 && play.G > play.R + 50 && play.G > play.B + 50, $"PLAY is {play}, not green");
        // The runner's head stands just below PLAY, and the rest of it below that, in full colour.
        Assert.True(Count(png, 600, 405, 680, 480, IsRunnerOrange) > 20, "the runner's head is hidden");
        Assert.True(Count(png, 560, 400, 720, 620, IsRunnerOrange) > 150, "the runner is not in view");
    }

    /// <summary>From the start of a run to the death screen: nobody steers, so the runner crashes.</summary>
    private static void ToDeathScreen(GameProcess game, int width, int height, bool interstitial)
    {
        game.WaitForLog("gameover", Timeout);
        if (interstitial)
        {
            float s = PixelsPerUnit(width, height);
            game.WaitForLog("House ad: the interstitial may be closed.", Timeout);
            WindowInput.ClickInGameWindow((int)(width - 95 * s), (int)(45 * s));
        }
        game.WaitForLog("entered state \"Death Scene\"", Timeout);
    }

    private static PngImage Shoot(string keepAs, string[] args, Action<GameProcess> drive)
    {
        string shot = Path.Combine(Path.GetTempPath(), $"canopydash-{Guid.NewGuid():N}.png");
        try
        {
            // Past the tutorial, whose crashes are second tries rather than the death screen.
            using var game = GameProcess.Start([.. args, "--screenshot", shot], storedInts: new Dictionary<string, int> { ["tutorial"] = 1 });
            drive(game);
            game.Terminate();
            Assert.True(game.WaitForExit(Timeout) == 0, game.Describe());
            File.Copy(shot, Path.Combine(Path.GetTempPath(), keepAs), overwrite: true);
            return PngImage.Load(shot);
        }
        finally { File.Delete(shot); }
    }

    /// <summary>The interface is 720 units high, or 720 wide in a window taller than wide.</summary>
    private static float PixelsPerUnit(int width, int height) => Math.Min(width, height) / 720f;


    private static bool IsSun((byte R, byte G, byte B) c) => c.R > 210 && c.G > 160 && c.G < 230 && c.B < 110;
    private static bool IsCream((byte R, byte G, byte B) c) => c.R > 230 && c.G > 220 && c.B > 180;
    private static bool IsBerry((byte R, byte G, byte B) c) => c.R > 180 && c.G < 120 && c.B < 120;
    private static bool IsGrey((byte R, byte G, byte B) c) => Math.Abs(c.R - c.G) < 20 && Math.Abs(c.G - c.B) < 20;
    // The default runner's fur and skin, lit or under the death screen's dimming; the road is much less saturated.
    private static bool IsRunnerOrange((byte R, byte G, byte B) c) => c.R >= 120 && c.R - c.G >= 30 && c.G - c.B >= 30;

    private static int Count(PngImage png, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> match)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(png.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(png.Width, x1); x++)
                if (match(png[x, y])) n++;
        return n;
    }

    /// <summary>The leftmost and rightmost matching column within a band of rows; (-1, -1) when none.</summary>
    private static (int Left, int Right) Extent(PngImage png, int y0, int y1, Func<(byte R, byte G, byte B), bool> match)
    {
        int left = -1, right = -1;
        for (int y = Math.Max(0, y0); y < Math.Min(png.Height, y1); y++)
            for (int x = 0; x < png.Width; x++)
            {
                if (!match(png[x, y])) continue;
                if (left < 0 || x < left) left = x;
                if (x > right) right = x;
            }
        return (left, right);
    }
}
