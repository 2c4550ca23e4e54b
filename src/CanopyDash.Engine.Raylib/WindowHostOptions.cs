namespace CanopyDash.Engine.Raylib;

/// <summary>How the window host opens its window and when its loop ends.</summary>
public sealed class WindowHostOptions
{
    public string Title { get; set; } = "Canopy Dash";
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Resizable { get; set; } = true;
    /// <summary>Render without showing the window (benchmarks, in-process checks).</summary>
    public bool Hidden { get; set; }
    /// <summary>Do not open the sound device.</summary>
    public bool NoSound { get; set; }
    /// <summary>End the loop after this many frames.</summary>
    public long? MaxFrames { get; set; }
    /// <summary>End the loop after this many seconds of the unscaled game clock.</summary>
    public double? MaxSeconds { get; set; }
    /// <summary>Write the last frame to this PNG file before closing.</summary>
    public string? ScreenshotPath { get; set; }
    /// <summary>
    /// Opens in the stored window mode, size and place and keeps them stored (<see cref="WindowSettings"/>
    /// in the context's settings); F11 and Alt+Enter toggle fullscreen. Off for benchmarks and in-process checks.
    /// </summary>
    public bool RememberPlacement { get; set; }
    /// <summary>The size was asked for (--size): it wins over the stored one, and this run stores no size or place.</summary>
    public bool SizeFromCommandLine { get; set; }
    /// <summary>Polled every frame; true ends the loop cleanly (a signal arrived).</summary>
    public Func<bool>? StopRequested { get; set; }
}
