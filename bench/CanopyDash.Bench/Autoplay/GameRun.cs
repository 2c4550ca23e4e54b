using CanopyDash.Engine;
using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Settings;
using CanopyDash.Game.Runner;
using CanopyDash.Game.Scenes;
using CanopyDash.Game.Scoring;
using CanopyDash.Game.Shell;

namespace CanopyDash.Bench.Autoplay;

/// <summary>
/// The game scene on the headless host as the executable runs it ("--headless --autoplay"): in-memory
/// settings, a seed, the bot at the keys and a render pipeline on a device that only counts, without
/// the world passes that only a window needs.
/// </summary>
public sealed class GameRun : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly RenderPipeline pipeline;

    public EngineContext Context { get; }
    public AutoplayBot Bot { get; }
    public Controller Runner { get; }
    public Achievements Achievements { get; }

    public GameRun(int seed, bool tutorialDone)
    {
        var log = new Log { WriteToStandardError = false };
        var settings = SettingsStore.InMemory(log);
        if (tutorialDone) settings.SetInt("tutorial", 1);
        Context = new EngineContext(log, settings);
        Context.Random.Seed(seed);
        Context.SetService(new AppOptions { Headless = true, Autoplay = true, Seed = seed });
        pipeline = new RenderPipeline(Context, new NullRenderDevice { Width = Context.ScreenWidth, Height = Context.ScreenHeight }) { DrawWorld = false };
        Context.SetService(pipeline);
        GameScenes.Register(Context);
        Context.Scenes.Load(GameScenes.Main);
        var core = Context.Scenes.Active!.Find("GameCore")!;
        Bot = core.GetComponent<AutoplayBot>()!;
        Runner = core.GetComponent<Controller>()!;
        Achievements = core.GetComponent<Achievements>()!;
    }

    public void Frames(long n)
    {
        for (long i = 0; i < n; i++) Context.Frame(Frame);
    }

    /// <summary>Runs frames until the bot has started a run and the runner has covered this much of it.</summary>
    public void PlayUntil(float distance, long maxFrames = 100_000)
    {
        for (long i = 0; i < maxFrames && (Bot.runsStarted == 0 || Distance < distance); i++) Context.Frame(Frame);
    }

    /// <summary>How far the runner is down the track.</summary>
    public float Distance => Runner.player?.Transform.Position.Z ?? 0f;

    /// <summary>What a seeded run ended with, to compare runs before and after a change.</summary>
    public string Fingerprint() =>
        $"score {Achievements.currentScore}, coins {Achievements.currentPoints}, z {Distance:0.000}, runs {Bot.runsStarted}, deaths {Bot.deaths}, total distance {Bot.totalDistance:0.000}";

    public void Dispose()
    {
        Context.Scenes.Shutdown();
        pipeline.Dispose();
    }
}
