using BenchmarkDotNet.Attributes;
using CanopyDash.Engine;
using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Settings;
using CanopyDash.Game.Scenes;

namespace CanopyDash.Bench.Headless;

/// <summary>
/// Frames of the game scene "Main" on the headless host after a warm-up, on the menu, in the first run
/// (the tutorial piece) and in a steady run on the regular pieces (the tutorial done, the autoplay bot at
/// the keys, points and score counting): a 1/60 s frame, and a 0.02 s frame that holds exactly one fixed step.
/// </summary>
[Config(typeof(HeadlessConfig))]
public class GameFrameBenchmark
{
    private const float FrameSeconds = 1f / 60f;
    private EngineContext context = null!;

    [Params("menu", "run", "regular run")]
    public string Scene { get; set; } = "menu";

    [GlobalSetup]
    public void Setup()
    {
        var log = new Log { WriteToStandardError = false };
        var settings = SettingsStore.InMemory(log);
        if (Scene == "regular run") settings.SetInt("tutorial", 1);
        context = new EngineContext(log, settings);
        context.Random.Seed(1);
        GameScenes.Register(context);
        context.Scenes.Load(GameScenes.Main);
        context.Frame(FrameSeconds);
        var core = context.Scenes.Active!.Find("GameCore")!;
        if (Scene == "regular run") core.GetComponent<CanopyDash.Game.Shell.AutoplayBot>()!.active = true;
        if (Scene != "menu") core.GetComponent<CanopyDash.Game.Shell.GlobalVariables>()!.gameFSM.SendEvent("Play");
        // Ten seconds of play: first-frame work, lazily built caches and pools are behind us.
        for (int i = 0; i < 600; i++) context.Frame(FrameSeconds);
    }

    [Benchmark(Description = "one 1/60 s frame")]
    public void Frame() => context.Frame(FrameSeconds);

    [Benchmark(Description = "one 0.02 s frame (one fixed step)")]
    public void FixedStepFrame() => context.Frame(0.02f);
}
