using System.Diagnostics;
using System.Globalization;
using Xunit;

namespace CanopyDash.Window.Tests;

/// <summary>The game's X window as the X server sees it (xwininfo), and the screen it is on.</summary>
internal static class XWindow
{
    public readonly record struct Box(int X, int Y, int Width, int Height)
    {
        public override string ToString() => $"{Width}x{Height} at {X},{Y}";
    }

    /// <summary>The id of the visible game window (waits for it to map).</summary>
    public static string Game() =>
        WindowInput.Xdotool("search", "--sync", "--onlyvisible", "--name", "^Canopy Dash$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

    public static Box Geometry(string window) => Parse(XwinInfo("-id", window));

    public static Box Screen() => Parse(XwinInfo("-root"));

    /// <summary>Waits until the window's geometry satisfies <paramref name="ok"/> and returns it.</summary>
    public static Box WaitFor(string window, Func<Box, bool> ok, string what, TimeSpan timeout)
    {
        Box last = default;
        Waiting.Until(() => ok(last = Geometry(window)), timeout, what, () => $"the window is {last}");
        return last;
    }

    /// <summary>
    /// Presses a key with a modifier held, e.g. ("alt", "Return"), and lets the modifier go only once
    /// <paramref name="seen"/> (a wait on what the game reports) says the chord came through.
    /// </summary>
    public static void Chord(string modifier, string key, Action seen)
    {
        WindowInput.Xdotool("keydown", modifier);
        try
        {
            WindowInput.Key(key);
            seen();
        }
        finally { WindowInput.Xdotool("keyup", modifier); }
    }

    private static string XwinInfo(params string[] args)
    {
        var info = new ProcessStartInfo("xwininfo") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info) ?? throw new InvalidOperationException("xwininfo could not be started.");
        string output = p.StandardOutput.ReadToEnd();
        string error = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(10_000)) p.Kill();
        Assert.True(p.ExitCode == 0, $"xwininfo {string.Join(' ', args)} failed: {error}");
        return output;
    }

    private static Box Parse(string info)
    {
        int Field(string name)
        {
            var line = info.Split('\n').First(l => l.TrimStart().StartsWith(name, StringComparison.Ordinal));
            return int.Parse(line[(line.IndexOf(':') + 1)..].Trim(), CultureInfo.InvariantCulture);
        }
        return new Box(Field("Absolute upper-left X:"), Field("Absolute upper-left Y:"), Field("Width:"), Field("Height:"));
    }
}

/// <summary>Colours of the interface, loosely, as they come out of a screenshot (hovered, dimmed or not).</summary>
internal static class UiColours
{
    public static bool IsSun((byte R, byte G, byte B) c) => c.R > 200 && c.G > 150 && c.G < 235 && c.B < 120;
    public static bool IsLeaf((byte R, byte G, byte B) c) => c.G > 110 && c.G > c.R + 40 && c.G > c.B + 40;
    /// <summary>The slate of secondary buttons: a bluish grey.</summary>
    public static bool IsSlate((byte R, byte G, byte B) c) => c.R is > 60 and < 150 && c.B >= c.R && c.B - c.R < 30 && Math.Abs(c.R - c.G) < 20;
    public static bool IsCream((byte R, byte G, byte B) c) => c.R > 225 && c.G > 215 && c.B > 170;
    /// <summary>Light text on a dark ground, thin strokes of small text included.</summary>
    public static bool IsLightText((byte R, byte G, byte B) c) => c.R > 150 && c.G > 140 && c.B > 100;
    /// <summary>The inside of the options box: a very dark green.</summary>
    public static bool IsOptionsBox((byte R, byte G, byte B) c) => c.R < 50 && c.G < 70 && c.B < 50 && c.G >= c.R && c.G >= c.B;
    public static bool IsRunnerOrange((byte R, byte G, byte B) c) => c.R >= 120 && c.R - c.G >= 30 && c.G - c.B >= 30;
}
