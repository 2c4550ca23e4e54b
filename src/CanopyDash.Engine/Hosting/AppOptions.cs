namespace CanopyDash.Engine;

/// <summary>
/// How the app was started (from the command line), registered by the host as a service so that game
/// code can read it: <c>context.GetService&lt;AppOptions&gt;()</c>.
/// </summary>
public sealed record AppOptions
{
    /// <summary>No window and no sound device; frames run on a fixed step as fast as they can.</summary>
    public bool Headless { get; init; }
    /// <summary>Start with sound muted.</summary>
    public bool Mute { get; init; }
    /// <summary>The seed of the global random source for this run.</summary>
    public int Seed { get; init; }
    /// <summary>Quit after this many frames, if set.</summary>
    public long? Frames { get; init; }
    /// <summary>Quit after this many seconds of the game clock (unscaled), if set.</summary>
    public double? Seconds { get; init; }
    /// <summary>Start a run at once instead of waiting on the menu.</summary>
    public bool Play { get; init; }
    /// <summary>A bot plays: it starts runs from the menu and steers them through the ordinary input.</summary>
    public bool Autoplay { get; init; }
    /// <summary>
    /// With <see cref="Autoplay"/>: seconds of game time into each run after which the bot stops playing,
    /// so that the run ends (soaks and demos that must see runs end); null plays on.
    /// </summary>
    public double? AutoplayGiveUp { get; init; }
    /// <summary>
    /// The window's frame cap in frames per second, replacing the game's own (60); 0 lifts the cap.
    /// Null keeps the game's. The headless host ignores it.
    /// </summary>
    public int? FrameRate { get; init; }
    public string? SettingsPath { get; init; }
    /// <summary>The folder of the game's saved data other than its settings (the replays), if set; else the user's data folder.</summary>
    public string? DataFolder { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? LogPath { get; init; }
    /// <summary>A replay file to re-simulate instead of playing.</summary>
    public string? ReplayPath { get; init; }
    /// <summary>House ads: percent of loads that fill (null: the settings store decides, else 100).</summary>
    public int? AdsFill { get; init; }
    /// <summary>House ads: percent of loads that fail with an error instead of filling or not.</summary>
    public int? AdsFail { get; init; }
    /// <summary>House ads: seconds an ad takes to load.</summary>
    public double? AdsDelay { get; init; }
    /// <summary>The window's size in pixels at start, if set (the window host's default otherwise).</summary>
    public (int Width, int Height)? WindowSize { get; init; }
}
