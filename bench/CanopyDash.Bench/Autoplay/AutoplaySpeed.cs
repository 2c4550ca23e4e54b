using System.Diagnostics;
using System.Globalization;
using CanopyDash.Engine;
using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Settings;
using CanopyDash.Game.Scenes;
using CanopyDash.Game.Shell;

namespace CanopyDash.Bench.Autoplay;

/// <summary>
/// How many times faster than real time the headless host plays autoplay runs: the game scene at the
/// headless host's 1/60 s frames, the bot at the keys, for a span of game time (default 10 minutes).
/// Usage: autoplay [minutes] [seed].
/// </summary>
public static class AutoplaySpeed
{
    private const float Frame = 1f / 60f;

    public static int Run(string[] args)
    {
        double minutes = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 10.0;
        int seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        var context = Start(seed, tutorialDone: false);

        long frames = (long)(minutes * 60.0 / Frame);
        // A short warm-up keeps the JIT out of the figure.
        for (int i = 0; i < 600; i++) context.Frame(Frame);
        var clock = Stopwatch.StartNew();
        for (long i = 0; i < frames; i++) context.Frame(Frame);
        clock.Stop();

        var bot = context.Scenes.Active!.Find("GameCore")!.GetComponent<AutoplayBot>()!;
        double game = frames * (double)Frame;
        double wall = clock.Elapsed.TotalSeconds;
        Console.WriteLine($"Autoplay on the headless host, seed {seed}: {game:0} s of game time in {wall:0.00} s of wall time " +
            $"= {game / wall:0.0}x real time ({frames / wall:0} frames/s at 1/60 s); {bot.runsStarted} runs started, {bot.deaths} ended.");
        return 0;
    }

    /// <summary>The game scene on the headless host with the bot at the keys (in-memory settings).</summary>
    public static EngineContext Start(int seed, bool tutorialDone)
    {
        var log = new Log { WriteToStandardError = false };
        var settings = SettingsStore.InMemory(log);
        if (tutorialDone) settings.SetInt("tutorial", 1);
        var context = new EngineContext(log, settings);
        context.Random.Seed(seed);
        context.SetService(new AppOptions { Headless = true, Autoplay = true, Seed = seed });
        GameScenes.Register(context);
        context.Scenes.Load(GameScenes.Main);
        return context;
    }
}
