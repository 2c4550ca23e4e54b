using System.Diagnostics;
using System.Globalization;

namespace CanopyDash.Bench.Autoplay;

/// <summary>
/// How many times faster than real time the headless host simulates the game at its 1/60 s frames,
/// the bot at the keys: a steady run (the tutorial done, timed from 300 units down the track for a
/// minute of play, a fresh game each time, median of several), and an autoplay session as a whole
/// (from the menu, tutorial and restarts included; default 10 minutes). It ends with what the seeded
/// session scored, to compare a change against the figures before it.
/// Usage: autoplay [minutes] [seed] [repeats].
/// </summary>
public static class AutoplaySpeed
{
    private const float SteadyFrom = 300f;
    private const int SteadyFrames = 3600;
    // Untimed frames after SteadyFrom before the steady minute starts.
    private const int SteadyLeadIn = 120;

    public static int Run(string[] args)
    {
        double minutes = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 10.0;
        int seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        int repeats = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 5;

        var steady = new List<double>();
        var steadyCpu = new List<double>();
        string steadyEnd = "";
        // Eight runs more than counted (about a second): the first pays for the jitting, and the tiered
        // compiler needs a while longer to recompile the hot methods (the framework's precompiled ones too).
        for (int r = -8; r < repeats; r++)
        {
            using var run = new GameRun(seed, tutorialDone: true);
            run.PlayUntil(SteadyFrom);
            run.Frames(SteadyLeadIn);
            float timedFrom = run.Distance;
            double cpu = ThreadClock.Seconds;
            var clock = Stopwatch.StartNew();
            run.Frames(SteadyFrames);
            clock.Stop();
            cpu = ThreadClock.Seconds - cpu;
            if (r >= 0)
            {
                steady.Add(clock.Elapsed.TotalSeconds / SteadyFrames);
                steadyCpu.Add(cpu / SteadyFrames);
            }
            steadyEnd = $"timed from z {timedFrom:0} ({SteadyLeadIn / 60} s after z {SteadyFrom:0}, the first uses of pools and caches behind it) to z {run.Distance:0}, {run.Bot.deaths} deaths";
        }
        steady.Sort();
        steadyCpu.Sort();
        double perFrame = steady[steady.Count / 2];
        double cpuPerFrame = steadyCpu[steadyCpu.Count / 2];
        Console.WriteLine($"Steady run (seed {seed}, bot at the keys, {SteadyFrames / 60} s of play {steadyEnd}): " +
            $"{perFrame * 1e6:0.0} µs per 1/60 s frame = {GameRun.Frame / perFrame:0}x real time " +
            $"(median of {repeats}; fastest {steady[0] * 1e6:0.0} µs, slowest {steady[^1] * 1e6:0.0} µs); " +
            $"in CPU time of the thread {cpuPerFrame * 1e6:0.0} µs = {GameRun.Frame / cpuPerFrame:0}x.");

        // The first run of a fresh install starts on the tutorial piece.
        var first = new List<double>();
        for (int r = 0; r < repeats; r++)
        {
            using var run = new GameRun(seed, tutorialDone: false);
            run.PlayUntil(0f);
            var clock = Stopwatch.StartNew();
            run.Frames(600);
            clock.Stop();
            first.Add(clock.Elapsed.TotalSeconds / 600);
        }
        first.Sort();
        Console.WriteLine($"First run (seed {seed}, the tutorial piece, its first 10 s): {first[first.Count / 2] * 1e6:0.0} µs per frame = " +
            $"{GameRun.Frame / first[first.Count / 2]:0}x real time (median of {repeats}; fastest {first[0] * 1e6:0.0} µs).");

        var load = Stopwatch.StartNew();
        using var session = new GameRun(seed, tutorialDone: false);
        load.Stop();
        long frames = (long)(minutes * 60.0 / GameRun.Frame);
        double sessionCpu = ThreadClock.Seconds;
        var whole = Stopwatch.StartNew();
        session.Frames(frames);
        whole.Stop();
        sessionCpu = ThreadClock.Seconds - sessionCpu;
        double game = frames * (double)GameRun.Frame;
        double wall = whole.Elapsed.TotalSeconds;
        Console.WriteLine($"Autoplay session (seed {seed}, from the menu): {game:0} s of game time in {wall:0.00} s " +
            $"= {game / wall:0}x real time ({wall / frames * 1e6:0.0} µs per frame; loading the scene took {load.Elapsed.TotalMilliseconds:0.0} ms); " +
            $"in CPU time of the thread {sessionCpu:0.00} s = {game / sessionCpu:0}x.");
        Console.WriteLine($"  it ended with {session.Fingerprint()}.");
        return 0;
    }
}
