/*
 * Launches the game as a child process, watches its output for the first-frame line, then signals
 * it and times its exit. Run checks the executable and the display and calls Measure twice, with
 * and without sound. Measure repeats StartOnce in one temporary folder, drops the starts that
 * failed and prints medians of the rest. Within StartOnce, the output handler takes the menu time
 * while the calling thread waits on an event.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using CanopyDash.Game.Replay;

namespace CanopyDash.Bench.Startup;

/// <summary>
/// Cold start and quit of the game executable in a window ("start"): the time from starting the
/// process to the log line of the first drawn frame of the game scene (the menu), then the time from
/// a stop signal (the same path as the quit question's Yes) to the end of the process, with the sound
/// device as the environment gives it and with no sound server to be found. Medians of several starts.
/// It runs the release build of src/CanopyDash (build it first) unless "--exe PATH" names another.
/// Usage: start [runs] [--exe PATH].
/// </summary>
public static partial class StartupBenchmark
{
    private const int Sigterm = 15;
    /// <summary>
    /// Applies twice per start: once from launch to the menu, and again from the stop signal to the
    /// exit.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    public static int Run(string[] args)
    {
        // Only the first argument can be the run count; anything that is not a positive integer
        // gives 5, so "--exe PATH 3" also makes 5 runs.
        int runs = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 5;
        int exeAt = Array.IndexOf(args, "--exe");
        string exe = exeAt >= 0 && exeAt + 1 < args.Length ? Path.GetFullPath(args[exeAt + 1]) : DefaultExecutable();
        if (!File.Exists(exe))
        {
            Console.Error.WriteLine($"No game executable at {exe}: build it with 'dotnet build -c Release src/CanopyDash' or pass --exe PATH.");
            return 2;
        }
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
        {
            Console.Error.WriteLine("The start benchmark opens the game's window and needs an X display (DISPLAY is not set).");
            return 3;
        }
        Console.WriteLine($"Game: {exe}");
        Measure(exe, runs, noSoundServer: false);
        Measure(exe, runs, noSoundServer: true);
        return 0;
    }

    /// <summary>
    /// The folder is shared by the runs of one call, so later starts find whatever settings an
    /// earlier one saved there. It is deleted even when a start throws.
    /// </summary>
    private static void Measure(string exe, int runs, bool noSoundServer)
    {
        var start = new List<double>();
        var reported = new List<double>();
        var quit = new List<double>();
        string sound = "?";
        string dir = Directory.CreateTempSubdirectory("canopydash-start-").FullName;
        try
        {
            for (int i = 0; i < runs; i++)
            {
                var r = StartOnce(exe, dir, noSoundServer);
                if (r == null) continue;
                start.Add(r.Value.Start);
                reported.Add(r.Value.Reported);
                quit.Add(r.Value.Quit);
                sound = r.Value.Sound ? "a sound device open" : "no sound device";
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
        if (start.Count == 0)
        {
            Console.WriteLine($"{(noSoundServer ? "Without a sound server" : "As the environment is")}: no start reached the menu.");
            return;
        }
        Console.WriteLine($"{(noSoundServer ? "Without a sound server" : "As the environment is")} ({sound}), median of {start.Count}: " +
            $"first menu frame {Median(start):0.000} s after the process started (the game says {Median(reported):0.000} s), " +
            $"quit {Median(quit) * 1000:0} ms after the stop signal (slowest {quit.Max() * 1000:0} ms).");
    }

    private readonly record struct Result(double Start, double Reported, double Quit, bool Sound);

    /// <summary>
    /// Returns null when the game exits before the menu or exceeds a time limit; in the latter case
    /// the process is killed first, so that it does not linger into the next start.
    /// </summary>
    private static Result? StartOnce(string exe, string dir, bool noSoundServer)
    {
        var info = new ProcessStartInfo(exe)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "--settings", Path.Combine(dir, "settings.txt"), "--seed", "1" }) info.ArgumentList.Add(a);
        // A folder of the benchmark's own for replays: the menu's attract mode would read the player's best run.
        info.Environment[ReplayStore.EnvironmentVariable] = Path.Combine(dir, "replays");
        if (noSoundServer)
        {
            info.Environment["PULSE_SERVER"] = "unix:/nonexistent/canopydash-no-sound";
            info.Environment["ALSA_CONFIG_PATH"] = "/nonexistent/canopydash-no-alsa.conf";
        }
        double? menuAt = null, reportedAt = null;
        bool sound = false;
        string? lastLine = null;
        var menu = new ManualResetEventSlim();
        var clock = Stopwatch.StartNew();
        using var p = new Process { StartInfo = info };
        // Serves both output streams, as the line may come on either. Only the first match counts,
        // and the clock is read before parsing. If the text after the mark began "0.850 s", the
        // reported time would be 0.850.
        DataReceivedEventHandler onLine = (_, e) =>
        {
            if (e.Data == null) return;
            lastLine = e.Data;
            if (e.Data.Contains("Sound device opened.", StringComparison.Ordinal)) sound = true;
            const string mark = "First frame of scene 'Main' drawn, ";
            int at = e.Data.IndexOf(mark, StringComparison.Ordinal);
            if (at < 0 || menuAt != null) return;
            menuAt = clock.Elapsed.TotalSeconds;
            var rest = e.Data[(at + mark.Length)..];
            if (double.TryParse(rest.Split(' ')[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double s)) reportedAt = s;
            // Set last, so the waiting thread finds menuAt and reportedAt already written.
            menu.Set();
        };
        p.OutputDataReceived += onLine;
        p.ErrorDataReceived += onLine;
        p.Start();
        // Both redirected pipes must be drained, or the game could block on a full one.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        // The 50 ms is only how often an early exit or the time limit is checked; the menu time
        // comes from the handler, so polling adds nothing to it.
        while (!menu.Wait(50))
        {
            if (p.HasExited)
            {
                // Without a time limit this call also waits for the redirected output to end, so
                // lastLine really is the last line.
                p.WaitForExit();
                Console.WriteLine($"  a start ended (exit code {p.ExitCode}) before the menu was drawn{(lastLine != null ? $"; its last line: {lastLine}" : "")}.");
                return null;
            }
            if (clock.Elapsed > Timeout)
            {
                Console.WriteLine("  a start did not reach the menu in time; it was ended.");
                p.Kill();
                p.WaitForExit();
                return null;
            }
        }
        // Let the menu settle (the first sounds start) before quitting, as a player would.
        Thread.Sleep(500);
        var quitClock = Stopwatch.StartNew();
        Kill(p.Id, Sigterm);
        if (!p.WaitForExit(Timeout))
        {
            Console.WriteLine("  a game did not quit in time; it was ended.");
            p.Kill();
            p.WaitForExit();
            return null;
        }
        // Stopped before the next wait, which drains the remaining output and would otherwise
        // count towards the quit time.
        quitClock.Stop();
        p.WaitForExit();
        // A non-zero exit code is only printed; the start still counts in the medians.
        if (p.ExitCode != 0) Console.WriteLine($"  a game ended with exit code {p.ExitCode} after the stop signal{(lastLine != null ? $"; its last line: {lastLine}" : "")}.");
        // menuAt is set whenever the wait loop ends normally. The reported time is NaN if its
        // number could not be parsed.
        return new Result(menuAt!.Value, reportedAt ?? double.NaN, quitClock.Elapsed.TotalSeconds, sound);
    }

    private static string DefaultExecutable()
    {
        // bench/CanopyDash.Bench/bin/<configuration>/net10.0/ → src/CanopyDash/bin/Release/net10.0/
        string root = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", ".."));
        // The five steps up leave net10.0, the configuration, bin, CanopyDash.Bench and bench,
        // ending at the repository root.
        return Path.Combine(root, "src", "CanopyDash", "bin", "Release", "net10.0", "CanopyDash");
    }

    /// <summary>
    /// Needs at least one value, which Measure ensures by returning early. An even count gives the
    /// upper of the two middle values: of 4 sorted values, the third.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);
}
