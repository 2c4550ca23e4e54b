using BenchmarkDotNet.Attributes;
using CanopyDash.Engine;
using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Settings;
using CanopyDash.Game.Scenes;

namespace CanopyDash.Bench.Headless;

/// <summary>One 1/60 s frame of the game scene "Main" on the headless host, after a warm-up.</summary>
[Config(typeof(HeadlessConfig))]
public class GameFrameBenchmark
{
    private const float FrameSeconds = 1f / 60f;
    private EngineContext context = null!;

    [GlobalSetup]
    public void Setup()
    {
        var log = new Log { WriteToStandardError = false };
        context = new EngineContext(log, SettingsStore.InMemory(log));
        context.Random.Seed(1);
        GameScenes.Register(context);
        context.Scenes.Load(GameScenes.Main);
        // Ten seconds of play: first-frame work, lazily built caches and pools are behind us.
        for (int i = 0; i < 600; i++) context.Frame(FrameSeconds);
    }

    [Benchmark(Description = "Main scene, one frame")]
    public void Frame() => context.Frame(FrameSeconds);
}
