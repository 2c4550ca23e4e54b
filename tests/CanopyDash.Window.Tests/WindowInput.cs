using System.Diagnostics;
using Xunit;

namespace CanopyDash.Window.Tests;

/// <summary>
/// Presses keys and clicks in the test display through xdotool. Every command's exit code is checked,
/// so that a click that never happened fails where it was sent, not as a timeout further on.
/// Without a window manager every game window sits at 0,0: window pixels are display pixels.
/// </summary>
internal static class WindowInput
{
    // Long enough for a loaded machine's frame to see the button or key down before it comes up.
    private static readonly TimeSpan Hold = TimeSpan.FromMilliseconds(80);
    private static readonly TimeSpan CommandTimeout = TimeSpan.FromSeconds(20);

    /// <summary>A left click at window pixel (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public static void Click(int x, int y)
    {
        Xdotool("mousemove", x.ToString(), y.ToString());
        Xdotool("mousedown", "1");
        Thread.Sleep(Hold);
        Xdotool("mouseup", "1");
    }

    /// <summary>
    /// A left click at pixel (<paramref name="x"/>, <paramref name="y"/>) of the game window, wherever it
    /// stands (a window smaller than the display is centred in it, not at 0,0).
    /// </summary>
    public static void ClickInGameWindow(int x, int y)
    {
        string window = Xdotool("search", "--sync", "--onlyvisible", "--name", "^Canopy Dash$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        Xdotool("mousemove", "--window", window, x.ToString(), y.ToString());
        Xdotool("mousedown", "1");
        Thread.Sleep(Hold);
        Xdotool("mouseup", "1");
    }

    /// <summary>One press of <paramref name="key"/> (an X key name such as "Left", "Escape", "space").</summary>
    public static void Key(string key)
    {
        Xdotool("keydown", key);
        Thread.Sleep(Hold);
        Xdotool("keyup", key);
    }

    /// <summary>Runs one xdotool command, fails the test when it does not succeed, and returns what it printed.</summary>
    public static string Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info) ?? throw new InvalidOperationException("xdotool could not be started.");
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(CommandTimeout))
        {
            p.Kill();
            Assert.Fail($"xdotool {string.Join(' ', args)} did not finish within {CommandTimeout.TotalSeconds:0} s.");
        }
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed with exit code {p.ExitCode}: {error.Result}{output.Result}");
        return output.Result;
    }
}
