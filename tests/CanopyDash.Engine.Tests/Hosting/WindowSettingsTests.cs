/*
 * Checks what is remembered of the window between runs: its size, its place and its mode. Tests
 * that store something take a fresh in-memory store and log from Store, while the usable-size and
 * on-a-monitor rules are fed plain numbers. A size that cannot be used reads as null, leaving the
 * default to the caller, and its keys are removed so that the complaint is logged once.
 */
using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Settings;
using Xunit;

namespace CanopyDash.Engine.Tests.Hosting;

/// <summary>The window's stored size and place: kept, and dropped with one log line when they cannot be used.</summary>
public sealed class WindowSettingsTests
{
    private static (SettingsStore, Log) Store()
    {
        var log = new Log { WriteToStandardError = false };
        return (SettingsStore.InMemory(log), log);
    }

    [Fact]
    public void A_stored_size_and_place_read_back_as_stored()
    {
        var (s, log) = Store();
        // Nothing stored is a normal case: it reads as null and, as the empty log at the end
        // shows, without a complaint. The 1280x720 passed in is not returned.
        Assert.Null(WindowSettings.Size(s, log, 1280, 720));
        Assert.Null(WindowSettings.Position(s));
        WindowSettings.StorePlacement(s, 40, 30, 1000, 600);
        Assert.Equal((1000, 600), WindowSettings.Size(s, log, 1280, 720));
        Assert.Equal((40, 30), WindowSettings.Position(s));
        Assert.Empty(log.Recent);
    }

    /// <summary>
    /// One orientation has to fit on both sides. 600x720 passes as portrait, since 600 is at least
    /// 360 and 720 at least 640, while 500x500 fails both ways. The 20000 row shows that there is
    /// an upper limit too.
    /// </summary>
    [Theory]
    [InlineData(640, 360, true)]
    [InlineData(360, 640, true)]
    [InlineData(600, 720, true)]
    [InlineData(639, 360, false)]
    [InlineData(640, 359, false)]
    [InlineData(500, 500, false)]
    [InlineData(360, 639, false)]
    [InlineData(20000, 720, false)]
    public void A_window_is_usable_from_640x360_or_360x640_up(int width, int height, bool usable) =>
        Assert.Equal(usable, WindowSettings.IsUsableSize(width, height));

    [Theory]
    [InlineData(320, 200)]
    [InlineData(0, 0)]
    [InlineData(-5, 700)]
    public void A_size_below_640x360_falls_back_to_the_default_with_one_log_line(int width, int height)
    {
        var (s, log) = Store();
        s.SetInt(WindowSettings.WidthKey, width);
        s.SetInt(WindowSettings.HeightKey, height);
        Assert.Null(WindowSettings.Size(s, log, 1280, 720));
        // The first read has already removed the bad keys, so this one finds nothing stored and
        // adds no second line.
        Assert.Null(WindowSettings.Size(s, log, 1280, 720));
        Assert.Single(log.Recent, l => l.Contains("stored window size") && l.Contains("1280x720"));
        Assert.False(s.HasKey(WindowSettings.WidthKey));
    }

    [Fact]
    public void Half_a_size_falls_back_too()
    {
        var (s, log) = Store();
        s.SetInt(WindowSettings.WidthKey, 900);
        Assert.Null(WindowSettings.Size(s, log, 1280, 720));
        // The side that was never stored is printed as a question mark.
        Assert.Single(log.Recent, l => l.Contains("stored window size 900x?"));
    }

    [Fact]
    public void A_place_is_on_a_monitor_when_enough_of_the_window_shows_on_one()
    {
        // Each monitor is x, y, width and height, so the second one covers x from 1920 to 3200.
        var monitors = new[] { (0, 0, 1920, 1080), (1920, 0, 1280, 1024) };
        Assert.True(WindowSettings.IsOnAMonitor(100, 100, 800, 600, monitors));
        Assert.True(WindowSettings.IsOnAMonitor(2000, 500, 800, 600, monitors)); // on the second
        Assert.True(WindowSettings.IsOnAMonitor(-700, -500, 800, 600, monitors)); // 100x100 of it shows
        Assert.False(WindowSettings.IsOnAMonitor(-790, 100, 800, 600, monitors)); // a 10-pixel sliver
        Assert.False(WindowSettings.IsOnAMonitor(5000, 100, 800, 600, monitors));
        // The top edge is at 1070 on a monitor 1080 high, so only a strip 10 pixels high would
        // show.
        Assert.False(WindowSettings.IsOnAMonitor(100, 1070, 800, 600, monitors));
        Assert.False(WindowSettings.IsOnAMonitor(100, 100, 800, 600, Array.Empty<(int, int, int, int)>()));
    }

    [Fact]
    public void A_place_off_every_monitor_is_dropped_with_one_log_line()
    {
        var (s, log) = Store();
        WindowSettings.StorePlacement(s, 9000, 9000, 800, 600);
        WindowSettings.RejectPosition(s, log, 9000, 9000, "opens where the desktop puts it");
        Assert.Null(WindowSettings.Position(s));
        // Rejecting the place leaves the stored size alone, so the window can still open as large
        // as before.
        Assert.Equal((800, 600), WindowSettings.Size(s, log, 1280, 720));
        Assert.Single(log.Recent);
    }

    [Fact]
    public void Choosing_a_fullscreen_mode_makes_it_the_one_f11_goes_to()
    {
        var (s, log) = Store();
        Assert.Equal((WindowMode.Windowed, WindowMode.Borderless), (WindowSettings.Mode(s, log), WindowSettings.FullscreenMode(s, log)));
        WindowSettings.StoreMode(s, WindowMode.Fullscreen);
        // Going back to windowed changes the current mode but not the remembered fullscreen mode,
        // which replaces the initial Borderless.
        WindowSettings.StoreMode(s, WindowMode.Windowed);
        Assert.Equal((WindowMode.Windowed, WindowMode.Fullscreen), (WindowSettings.Mode(s, log), WindowSettings.FullscreenMode(s, log)));
    }
}
