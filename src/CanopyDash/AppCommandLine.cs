using System.CommandLine;
using CanopyDash.Engine;

namespace CanopyDash;

/// <summary>The command line of the game: its options, parsing and the usage text.</summary>
internal sealed class AppCommandLine
{
    public RootCommand Root { get; } = new("Canopy Dash: a 3D three-lane jungle endless runner.");

    private readonly Option<bool> headless = new("--headless") { Description = "Run without a window or sound device, on a fixed 1/60 s step, as fast as possible." };
    private readonly Option<long?> frames = new("--frames") { Description = "Quit cleanly after N frames.", HelpName = "N" };
    private readonly Option<double?> seconds = new("--seconds") { Description = "Quit cleanly after S seconds of game-clock time (unscaled).", HelpName = "S" };
    private readonly Option<int?> seed = new("--seed") { Description = "Seed of the game's random source (default: taken from the clock and printed in the log).", HelpName = "N" };
    private readonly Option<string?> settings = new("--settings") { Description = "Settings file (default: $CANOPYDASH_SETTINGS, else the user's config folder: canopydash/settings.txt).", HelpName = "PATH" };
    private readonly Option<string?> screenshot = new("--screenshot") { Description = "Write the last frame to this PNG file before quitting (needs a window).", HelpName = "PATH" };
    private readonly Option<bool> mute = new("--mute") { Description = "Start with sound muted." };
    private readonly Option<bool> play = new("--play") { Description = "Start a run at once, as a click on Play would." };
    private readonly Option<bool> autoplay = new("--autoplay") { Description = "A bot plays run after run through the ordinary keys (for demos and soak tests)." };
    private readonly Option<string?> log = new("--log") { Description = "Also write the log to this file.", HelpName = "PATH" };

    public AppCommandLine()
    {
        frames.Validators.Add(r =>
        {
            if (Value<long?>(r) is <= 0) r.AddError("--frames must be a whole number above 0.");
        });
        seconds.Validators.Add(r =>
        {
            if (Value<double?>(r) is double s && (!(s > 0) || double.IsInfinity(s))) r.AddError("--seconds must be a number of seconds above 0.");
        });
        foreach (var path in new[] { settings, screenshot, log })
        {
            var option = path;
            option.Validators.Add(r =>
            {
                if (Value<string?>(r) is { } p && (string.IsNullOrWhiteSpace(p) || p.IndexOfAny(Path.GetInvalidPathChars()) >= 0))
                    r.AddError($"{option.Name} needs a valid file path.");
            });
        }
        Root.Options.Add(headless);
        Root.Options.Add(frames);
        Root.Options.Add(seconds);
        Root.Options.Add(seed);
        Root.Options.Add(settings);
        Root.Options.Add(screenshot);
        Root.Options.Add(mute);
        Root.Options.Add(play);
        Root.Options.Add(autoplay);
        Root.Options.Add(log);
        Root.Validators.Add(r =>
        {
            if (r.GetValue(headless) && r.GetValue(screenshot) != null)
                r.AddError("--screenshot needs a window and cannot be used with --headless.");
        });
    }

    /// <summary>The option's value, or default when it did not even convert (that error is reported already).</summary>
    private static T? Value<T>(System.CommandLine.Parsing.OptionResult r)
    {
        try { return r.GetValueOrDefault<T>(); }
        catch (InvalidOperationException) { return default; }
    }

    public AppOptions Read(ParseResult result, int defaultSeed) => new()
    {
        Headless = result.GetValue(headless),
        Frames = result.GetValue(frames),
        Seconds = result.GetValue(seconds),
        Seed = result.GetValue(seed) ?? defaultSeed,
        SettingsPath = SettingsPathOrNull(result.GetValue(settings)),
        ScreenshotPath = result.GetValue(screenshot) is { } s ? Path.GetFullPath(s) : null,
        Mute = result.GetValue(mute),
        Play = result.GetValue(play),
        Autoplay = result.GetValue(autoplay),
        LogPath = result.GetValue(log) is { } l ? Path.GetFullPath(l) : null,
    };

    private static string? SettingsPathOrNull(string? path) => path == null ? null : Path.GetFullPath(path);

    /// <summary>Writes the generated usage text to a writer (stderr after a usage error).</summary>
    public void WriteUsage(TextWriter writer) =>
        Root.Parse(new[] { "--help" }).Invoke(new InvocationConfiguration { Output = writer, Error = writer });
}
