using BenchmarkDotNet.Attributes;
using CanopyDash.Engine;
using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Settings;
using CanopyDash.Game.Scenes;
using CanopyDash.Game.Shell;

namespace CanopyDash.Bench.Scoring;

/// <summary>
/// One 1/60 s frame of "Main" in play with the runner running, so that the score grows and the HUD
/// counters change every few steps; the allocated column shows what the counters cost.
/// </summary>
[Config(typeof(Headless.HeadlessConfig))]
public class HudBenchmark
{
    private const float FrameSeconds = 1f / 60f;
    private EngineContext context = null!;
    private GlobalVariables globals = null!;

    [GlobalSetup]
    public void Setup()
    {
        var log = new Log { WriteToStandardError = false };
        context = new EngineContext(log, SettingsStore.InMemory(log));
        context.Random.Seed(1);
        context.SetService(new AppOptions { Play = true });
        GameScenes.Register(context);
        context.Scenes.Load(GameScenes.Main);
        context.Frame(FrameSeconds);
        globals = context.Scenes.Active!.Find("GameCore")!.GetComponent<GlobalVariables>()!;
        globals.controller.playerIsRunning = true;
        for (int i = 0; i < 600; i++) context.Frame(FrameSeconds);
    }

    [Benchmark(Description = "Main scene in play, score counting, one frame")]
    public void Frame()
    {
        // The runner of this build may stop itself; the score keeps counting either way.
        globals.controller.playerIsRunning = true;
        context.Frame(FrameSeconds);
    }
}
