using System.Numerics;
using BenchmarkDotNet.Attributes;
using CanopyDash.Bench.Headless;
using CanopyDash.Engine;
using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.Settings;
using CanopyDash.Game.Powerups;
using CanopyDash.Game.Scenes.Track;
using CanopyDash.Game.Track;
using TrackRecord = CanopyDash.Game.Track.Track;

namespace CanopyDash.Bench.Track;

/// <summary>
/// The track generator with the authored content: laying one piece (filling its placeholders from the
/// object pool and placing it, then taking it back), a fixed step with the track built and the runner
/// standing, and a frame with the runner at top speed (pieces laid and cleared as it goes).
/// </summary>
[Config(typeof(HeadlessConfig))]
public class TrackGeneratorBenchmark
{
    private EngineContext context = null!;
    private TrackGenerator generator = null!;
    private GameObject player = null!;
    private GameObject piece = null!;
    private GameObject pieceObjects = null!;
    private float fixedStep;

    [GlobalSetup]
    public void Setup()
    {
        var log = new Log { WriteToStandardError = false };
        var settings = SettingsStore.InMemory(log);
        settings.SetInt("tutorial", 1);
        context = new EngineContext(log, settings);
        context.Random.Seed(1);
        context.Scenes.Register("track", s =>
        {
            s.CreateObject("TracksRoot");
            s.CreateObject("TrackObjectsRoot");
            s.CreateObject("player");
            var core = s.CreateObject("GameCore");
            core.AddComponent<PowerupController>();
            TrackContent.Author(core.AddComponent<TrackGenerator>());
        });
        var scene = context.Scenes.Load("track");
        generator = scene.Find("GameCore")!.GetComponent<TrackGenerator>()!;
        player = scene.Find("player")!;
        fixedStep = context.Time.FixedDeltaTime;
        for (int i = 0; i < 60; i++) context.Frame(1f / 60f);
        // A regular piece that is not on the road, for the laying benchmark.
        piece = generator.trackPool.First(p => !p.GetComponent<TrackRecord>()!.positioned);
        pieceObjects = piece.Transform.Find("trackObjects")!.GameObject;
    }

    [Benchmark(Description = "Lay one piece and take it back")]
    public void LayPiece()
    {
        piece.SetActive(true);
        generator.populateTrackObjects(pieceObjects);
        piece.Transform.Position = new Vector3(0, 0, 100000f);
        generator.disposeTrackAndTrackObjects(piece.GetComponent<TrackRecord>()!, true);
    }

    [Benchmark(Description = "Fixed step, track built, runner standing")]
    public void SteadyStep() => context.Frame(fixedStep + 1e-6f);

    [Benchmark(Description = "Frame at top speed (lays and clears)")]
    public void RunningFrame()
    {
        player.Transform.Position += new Vector3(0, 0, 47f / 60f);
        context.Frame(1f / 60f);
    }
}
