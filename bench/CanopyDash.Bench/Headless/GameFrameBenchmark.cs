using BenchmarkDotNet.Attributes;
using CanopyDash.Bench.Autoplay;

namespace CanopyDash.Bench.Headless;

/// <summary>
/// Frames of the game scene "Main" on the headless host, with the autoplay bot at the keys: on the
/// menu, in the first run (from the start of the tutorial piece) and in a steady run on the regular
/// pieces (the tutorial done, from 300 units down the track). Each iteration starts a fresh game at
/// that point and times ten seconds of play, so every iteration sees the same stretch of track with
/// the runner alive: 600 frames of 1/60 s, or 500 frames of 0.02 s that hold exactly one fixed step each.
/// </summary>
[Config(typeof(HeadlessConfig))]
[InvocationCount(1, 1)]
public class GameFrameBenchmark
{
    private GameRun run = null!;

    [Params("menu", "first run", "steady run")]
    public string Scene { get; set; } = "menu";

    [IterationSetup]
    public void Setup()
    {
        run = new GameRun(1, tutorialDone: Scene == "steady run");
        if (Scene == "menu") run.Bot.active = false;
        // First-frame work, lazily built caches and pools are behind us before the timing starts.
        run.Frames(120);
        if (Scene == "first run") run.PlayUntil(0f);
        if (Scene == "steady run") run.PlayUntil(300f);
    }

    [IterationCleanup]
    public void Cleanup() => run.Dispose();

    [Benchmark(Description = "one 1/60 s frame", OperationsPerInvoke = 600)]
    public void Frame() => run.Frames(600);

    [Benchmark(Description = "one 0.02 s frame (one fixed step)", OperationsPerInvoke = 500)]
    public void FixedStepFrame()
    {
        for (int i = 0; i < 500; i++) run.Context.Frame(0.02f);
    }
}
