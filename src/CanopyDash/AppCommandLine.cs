/*
 * Declares the game's command-line options, checks what was typed and turns a parse result into
 * AppOptions. The constructor gives single options their own validators and puts the rules about
 * combinations on the root command; both add their errors to the parse result. Read then converts
 * the values, making paths absolute and the size text a pair of numbers. Check the result for
 * errors before calling Read, because it reads values without the guard that Value gives the
 * validators.
 */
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
    private readonly Option<string?> data = new("--data") { Description = "Folder for the game's saved data besides its settings: the replays of runs and their ghosts go to its folder \"replays\" (default: $CANOPYDASH_REPLAYS for the replays, else the user's data folder: canopydash).", HelpName = "FOLDER" };
    private readonly Option<string?> screenshot = new("--screenshot") { Description = "Write the last frame to this PNG file before quitting (needs a window).", HelpName = "PATH" };
    private readonly Option<bool> mute = new("--mute") { Description = "Start with sound muted." };
    private readonly Option<bool> play = new("--play") { Description = "Start a run at once, as a click on Play would." };
    private readonly Option<bool> autoplay = new("--autoplay") { Description = "A bot plays run after run through the ordinary keys (for demos and soak tests)." };
    private readonly Option<double?> autoplayGiveUp = new("--autoplay-give-up") { Description = "With --autoplay: the bot stops dodging S seconds of game time into each run, so that runs end (soaks, demos).", HelpName = "S" };
    /// <summary>
    /// Null when not given, which is different from 0: the options screen applies a newly chosen
    /// cap at once only while this is null.
    /// </summary>
    private readonly Option<int?> fps = new("--fps") { Description = "The window's frame cap in frames per second for this run (default: the one chosen in the options, at first the display's refresh rate); 0 lifts it.", HelpName = "N" };
    private readonly Option<string?> log = new("--log") { Description = "Also write the log to this file.", HelpName = "PATH" };
    private readonly Option<int?> adsFill = new("--ads-fill") { Description = "House ads: percent of ad loads that fill (default: settings key ads_fill, else 100).", HelpName = "PERCENT" };
    private readonly Option<int?> adsFail = new("--ads-fail") { Description = "House ads: percent of ad loads that fail with an error (default: settings key ads_fail, else 0).", HelpName = "PERCENT" };
    private readonly Option<string?> size = new("--size") { Description = "Window size in pixels, e.g. 800x600 (default 1280x720).", HelpName = "WxH" };
    private readonly Option<string?> replay = new("--replay") { Description = "Play the run in this replay file in the window (P pauses, F fast-forwards; the game closes after its tally), or with --headless re-simulate it; either prints its score, distance and coins, exits 1 when it ends otherwise than recorded and 2 when the file is refused.", HelpName = "FILE" };
    private readonly Option<double?> adsDelay = new("--ads-delay") { Description = "House ads: seconds an ad takes to load (default: settings key ads_delay_ms, else 0.5).", HelpName = "S" };

    public AppCommandLine()
    {
        frames.Validators.Add(r =>
        {
            // Null matches no range pattern, so a value that failed to convert gets no second
            // error here.
            if (Value<long?>(r) is <= 0) r.AddError("--frames must be a whole number above 0.");
        });
        seconds.Validators.Add(r =>
        {
            // Written as !(s > 0) instead of s <= 0 so that NaN, for which both comparisons are
            // false, is refused too. Infinity is above 0 and needs its own test.
            if (Value<double?>(r) is double s && (!(s > 0) || double.IsInfinity(s))) r.AddError("--seconds must be a number of seconds above 0.");
        });
        autoplayGiveUp.Validators.Add(r =>
        {
            if (Value<double?>(r) is double s && (!(s > 0) || double.IsInfinity(s))) r.AddError("--autoplay-give-up must be a number of seconds above 0.");
        });
        fps.Validators.Add(r =>
        {
            if (Value<int?>(r) is < 0 or > 10000) r.AddError("--fps must be a whole number of frames per second from 0 (no cap) to 10000.");
        });
        foreach (var percent in new[] { adsFill, adsFail })
        {
            // The lambda captures this local, one for each pass, so an error names the option it
            // belongs to.
            var option = percent;
            option.Validators.Add(r =>
            {
                if (Value<int?>(r) is < 0 or > 100) r.AddError($"{option.Name} must be a percent from 0 to 100.");
            });
        }
        adsDelay.Validators.Add(r =>
        {
            // Unlike --seconds, 0 is allowed. NaN fails d >= 0, and infinity is caught by the
            // upper limit.
            if (Value<double?>(r) is double d && (!(d >= 0) || d > 60)) r.AddError("--ads-delay must be a number of seconds from 0 to 60.");
        });
        size.Validators.Add(r =>
        {
            // Read uses the same ParseSize, so a size accepted here cannot turn into null there.
            if (Value<string?>(r) is { } text && ParseSize(text) == null)
                r.AddError($"--size must be WIDTHxHEIGHT in pixels, each from {MinWindowSide} to {MaxWindowSide}, e.g. 800x600.");
        });
        foreach (var path in new[] { settings, data, screenshot, log, replay })
        {
            var option = path;
            string kind = option == data ? "folder" : "file";
            option.Validators.Add(r =>
            {
                // Read hands these texts to Path.GetFullPath, which throws on an empty path or one
                // with a null character; here they become usage errors instead. Whether the path
                // exists is not checked.
                if (Value<string?>(r) is { } p && (string.IsNullOrWhiteSpace(p) || p.IndexOfAny(Path.GetInvalidPathChars()) >= 0))
                    r.AddError($"{option.Name} needs a valid {kind} path.");
            });
        }
        // A new option needs its field, a line here so that the parser knows it, and a line in
        // Read so that its value reaches AppOptions.
        Root.Options.Add(headless);
        Root.Options.Add(frames);
        Root.Options.Add(seconds);
        Root.Options.Add(seed);
        Root.Options.Add(settings);
        Root.Options.Add(data);
        Root.Options.Add(screenshot);
        Root.Options.Add(mute);
        Root.Options.Add(play);
        Root.Options.Add(autoplay);
        Root.Options.Add(autoplayGiveUp);
        Root.Options.Add(fps);
        Root.Options.Add(log);
        Root.Options.Add(adsFill);
        Root.Options.Add(adsFail);
        Root.Options.Add(adsDelay);
        Root.Options.Add(size);
        Root.Options.Add(replay);
        // These rules compare several options, so they sit on the root command, where all the
        // values can be read.
        Root.Validators.Add(r =>
        {
            // The default size is only named in the description and not set on the option, so a
            // value other than null means that --size was given.
            if (r.GetValue(headless) && r.GetValue(size) != null)
                r.AddError("--size needs a window and cannot be used with --headless.");
            if (r.GetValue(headless) && r.GetValue(screenshot) != null)
                r.AddError("--screenshot needs a window and cannot be used with --headless.");
            if (r.GetValue(autoplayGiveUp) != null && !r.GetValue(autoplay))
                r.AddError("--autoplay-give-up is for the bot and needs --autoplay.");
            // Only the two ways of starting a run are refused; --headless stays allowed, as it
            // selects re-simulation of the replay.
            if (r.GetValue(replay) != null && (r.GetValue(play) || r.GetValue(autoplay)))
                r.AddError("--replay plays the recorded inputs and cannot be used with --play or --autoplay.");
        });
    }

    /// <summary>The option's value, or default when it did not even convert (that error is reported already).</summary>
    private static T? Value<T>(System.CommandLine.Parsing.OptionResult r)
    {
        // For the nullable types the validators ask for, default is null, which their tests let
        // through. "--frames abc" therefore reports the failed conversion alone.
        try { return r.GetValueOrDefault<T>(); }
        catch (InvalidOperationException) { return default; }
    }

    /// <summary>
    /// Options left out stay null, except the switches, which read as false, and the seed, which
    /// becomes defaultSeed. Relative paths are resolved against the current folder at this moment,
    /// so a later change of folder does not move them.
    /// </summary>
    public AppOptions Read(ParseResult result, int defaultSeed) => new()
    {
        Headless = result.GetValue(headless),
        Frames = result.GetValue(frames),
        Seconds = result.GetValue(seconds),
        Seed = result.GetValue(seed) ?? defaultSeed,
        SettingsPath = SettingsPathOrNull(result.GetValue(settings)),
        DataFolder = result.GetValue(data) is { } d ? Path.GetFullPath(d) : null,
        ScreenshotPath = result.GetValue(screenshot) is { } s ? Path.GetFullPath(s) : null,
        Mute = result.GetValue(mute),
        Play = result.GetValue(play),
        Autoplay = result.GetValue(autoplay),
        AutoplayGiveUp = result.GetValue(autoplayGiveUp),
        FrameRate = result.GetValue(fps),
        LogPath = result.GetValue(log) is { } l ? Path.GetFullPath(l) : null,
        AdsFill = result.GetValue(adsFill),
        AdsFail = result.GetValue(adsFail),
        AdsDelay = result.GetValue(adsDelay),
        WindowSize = result.GetValue(size) is { } text ? ParseSize(text) : null,
        ReplayPath = result.GetValue(replay) is { } r ? Path.GetFullPath(r) : null,
    };

    /// <summary>
    /// Both limits are inclusive and hold for width and height alike; the error text of --size is
    /// built from them too.
    /// </summary>
    private const int MinWindowSide = 200;
    private const int MaxWindowSide = 8192;

    /// <summary>"800x600" (or "800X600") as whole pixels within the window limits; anything else is null.</summary>
    internal static (int Width, int Height)? ParseSize(string text)
    {
        // The first x splits the text. A second one stays in the height part and fails to parse,
        // so "800x600x2" gives null.
        int x = text.IndexOfAny(['x', 'X']);
        // An index of -1 means no separator and 0 an empty width ("x600"); the other test catches
        // an empty height ("800x").
        if (x <= 0 || x == text.Length - 1) return null;
        // This style takes digits only, so signs and spaces are refused: "+800x600" and "800 x
        // 600" both give null.
        var style = System.Globalization.NumberStyles.None;
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        // A number too large for an int fails here as well, instead of wrapping into the allowed
        // range.
        if (!int.TryParse(text.AsSpan(0, x), style, culture, out int w) || !int.TryParse(text.AsSpan(x + 1), style, culture, out int h)) return null;
        // "200x8192" passes, while "199x600" is null because one side is below the minimum.
        if (w is < MinWindowSide or > MaxWindowSide || h is < MinWindowSide or > MaxWindowSide) return null;
        return (w, h);
    }

    /// <summary>
    /// Null is passed through, so AppOptions can still tell that no settings file was named.
    /// </summary>
    private static string? SettingsPathOrNull(string? path) => path == null ? null : Path.GetFullPath(path);

    /// <summary>Writes the generated usage text to a writer (stderr after a usage error).</summary>
    public void WriteUsage(TextWriter writer) =>
        Root.Parse(new[] { "--help" }).Invoke(new InvocationConfiguration { Output = writer, Error = writer });
}
