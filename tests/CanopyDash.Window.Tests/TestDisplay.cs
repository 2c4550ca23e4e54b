using Xunit;

namespace CanopyDash.Window.Tests;

/// <summary>
/// The window tests need an X display. Without one they are skipped, except under CI (CI set), where
/// a missing display means the CI script failed to start its X server, which is a failure.
/// </summary>
internal static class TestDisplay
{
    public static bool UnderCi => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));

    public static void Require()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        if (UnderCi) Assert.Fail("CI is set but DISPLAY is not: the window tests need the X server that .ci/run starts.");
        Assert.Skip("No X display (DISPLAY is unset): window tests need one, e.g. Xvfb :99 with DISPLAY=:99.");
    }

    public static void RequireTool(string tool)
    {
        Require();
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
            if (File.Exists(Path.Combine(dir, tool))) return;
        if (UnderCi) Assert.Fail($"CI is set but {tool} is not installed; .ci/run installs it.");
        Assert.Skip($"{tool} is not installed; this window test drives the game with it.");
    }

    /// <summary>A display number with no X server behind it.</summary>
    public static string Missing()
    {
        for (int n = 731; ; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return $":{n}";
    }
}
