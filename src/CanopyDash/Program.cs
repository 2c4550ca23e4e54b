/*
 * Starts the game and turns the way it ended into a process exit code. Main settles what needs no
 * engine: bad arguments, help and a missing display return before a log or context exists. Run
 * then builds in order the replay, settings, context, services, scenes and, unless headless, the
 * window, and loads the first scene before handing control to a host, whose loop blocks until the
 * game ends. OnSignal reaches that loop only through the stopRequested flag. Settings are flushed
 * after the loop, and the finally block releases the window and the log.
 */
using System.CommandLine.Help;
using System.Runtime.InteropServices;
using CanopyDash.Engine;
using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Raylib;
using CanopyDash.Engine.Settings;
using CanopyDash.Game.Replay;
using CanopyDash.Game.Scenes;
using CanopyDash.Game.Shell;

namespace CanopyDash;

/// <summary>Entry point: reads the command line, builds the engine, picks the host and runs the game.</summary>
internal static class Program
{
    public const int ExitClean = 0;
    /// <summary>
    /// Also the result of a replay that could not be played to its end or that differs from its
    /// recording; see ReplayCommand.Report.
    /// </summary>
    public const int ExitFailure = 1;
    /// <summary>
    /// Covers a refused replay file as well as a command line that does not parse.
    /// </summary>
    public const int ExitUsage = 2;
    public const int ExitNoDisplay = 3;
    /// <summary>The game ran and closed, but changes to its settings could not be written.</summary>
    public const int ExitSettingsNotSaved = 4;

    /// <summary>
    /// Set by OnSignal on another thread than the loop that reads it, hence volatile. Nothing sets
    /// it back to false.
    /// </summary>
    private static volatile bool stopRequested;

    private static int Main(string[] args)
    {
        var cli = new AppCommandLine();
        var result = cli.Root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var error in result.Errors) Console.Error.WriteLine($"canopydash: {error.Message}");
            Console.Error.WriteLine();
            cli.WriteUsage(Console.Error);
            return ExitUsage;
        }
        // Help ends here, before a display is looked for, so it works on a machine without a
        // screen.
        if (result.Action is HelpAction) return result.Invoke();

        var options = cli.Read(result, DefaultSeed());
        if (!options.Headless) WindowHost.PrepareDrivers();
        if (!options.Headless && WindowHost.DisplayProblem() is { } problem)
        {
            Console.Error.WriteLine($"Canopy Dash cannot open its window because {problem}; start an X server or run with --headless.");
            return ExitNoDisplay;
        }
        return Run(options);
    }

    /// <summary>
    /// Mixes the process id into the clock so that two games started in the same millisecond
    /// differ. The shift is done in long, the cast keeps the low 32 bits and the mask clears the
    /// sign, which leaves 0 to int.MaxValue. With tick 5 and process id 1 the seed is 65536 ^ 5 =
    /// 65541.
    /// </summary>
    private static int DefaultSeed() => (int)(Environment.TickCount64 ^ ((long)Environment.ProcessId << 16)) & int.MaxValue;

    private static int Run(AppOptions options)
    {
        var log = new Log();
        if (options.LogPath != null) log.OpenFile(options.LogPath);
        // SIGTERM, Ctrl+C and a closed terminal (SIGHUP) end the game like its own quit: the loop
        // finishes the frame and shuts down.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal);
        // Declared outside the try so that finally can reach it. The signal registrations above
        // also outlive that block, so a signal that comes while the window closes still lands in
        // OnSignal and does not cut the shutdown short.
        WindowHost? window = null;
        try
        {
            ReplaySession? replay = null;
            if (options.ReplayPath != null)
            {
                replay = ReplayCommand.Load(options.ReplayPath, options.Headless, log);
                if (replay == null) return ExitUsage;
                // Has to come before the seed is logged and given to the engine, because it swaps
                // in the recorded one.
                options = ReplayCommand.Options(options, replay.Run);
            }
            log.Info($"Canopy Dash starting {(options.Headless ? "headless" : "in a window")}; random seed {options.Seed} (pass --seed {options.Seed} to repeat this run).");
            string settingsPath = SettingsStore.ResolvePath(options.SettingsPath);
            var settings = replay != null ? ReplayCommand.Settings(replay.Run, log) : new SettingsStore(settingsPath, log);
            if (replay == null) log.Info($"Settings file: {settingsPath}.");
            var context = new EngineContext(log, settings);
            context.Random.Seed(options.Seed);
            context.SetService(options with { SettingsPath = settingsPath });
            if (replay != null) context.SetService(replay);
            else
            {
                var replays = new ReplayStore(ReplayStore.ResolveFolder(options.DataFolder), log);
                context.SetService(replays);
                log.Info($"Replays folder: {replays.Folder}.");
            }
            if (options.Mute) log.Info("Starting muted.");
            // Only a window shows motion; headless sessions leave the desktop unasked.
            if (!options.Headless) context.SetService<IMotionProbe>(new DesktopMotionProbe());
            // Before the window: the game's content starts building on the thread pool while it opens.
            GameScenes.Register(context);

            if (!options.Headless)
            {
                var windowOptions = new WindowHostOptions
                {
                    MaxFrames = options.Frames,
                    MaxSeconds = options.Seconds,
                    ScreenshotPath = options.ScreenshotPath,
                    StopRequested = () => stopRequested,
                    // The window's mode, size and place come from the settings and go back into them.
                    RememberPlacement = true,
                };
                // This pattern does not match null: without a size on the command line the host's
                // own width and height stay untouched.
                if (options.WindowSize is var (width, height))
                {
                    windowOptions.Width = width;
                    windowOptions.Height = height;
                    windowOptions.SizeFromCommandLine = true;
                }
                // Assigned before Open, so that finally disposes the window even when opening it
                // fails.
                window = new WindowHost(context, windowOptions);
                try { window.Open(); }
                catch (InvalidOperationException e)
                {
                    // Not a bug but the machine: say what is missing, without a stack trace.
                    log.Error($"Canopy Dash cannot start: {e.Message}");
                    return ExitFailure;
                }
            }

            context.Scenes.Load(GameScenes.Loading);

            if (window != null) window.Run();
            else new HeadlessHost(context, options, () => stopRequested).Run();

            // Comes before the replay's report, so a failed save decides the exit code whatever
            // the replay's outcome was.
            if (!settings.Flush())
            {
                log.Error($"Canopy Dash closed, but its settings could not be saved to {settingsPath}: the progress of this session is lost.");
                return ExitSettingsNotSaved;
            }
            if (replay != null) return ReplayCommand.Report(replay, log);
            log.Info("Canopy Dash closed cleanly.");
            return ExitClean;
        }
        catch (Exception e)
        {
            log.Error($"Canopy Dash stopped because of an unexpected error: {e.Message}");
            log.Error(e.ToString());
            return ExitFailure;
        }
        finally
        {
            window?.Dispose();
            log.Close();
        }
    }

    /// <summary>
    /// Cancel holds back the default handling, which would end the process before the loop could
    /// finish its frame and the settings be flushed.
    /// </summary>
    private static void OnSignal(PosixSignalContext signal)
    {
        signal.Cancel = true;
        stopRequested = true;
    }
}
