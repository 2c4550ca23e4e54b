using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Settings;
using CanopyDash.Game.Runner;
using CanopyDash.Game.Shell;
using CanopyDash.Game.Tests.Scenes;
using Xunit;

namespace CanopyDash.Game.Tests.Soak;

/// <summary>
/// The real game with the bot at the keys, drawn on a device that only counts (as the headless host
/// draws): once a run has gone on long enough for everything to have happened once (pieces and objects
/// laid and taken away, pickups of every kind, combat zones, tunnels, boards), its frames allocate
/// nothing, whatever the frame rate, and neither do the rarer events still to come, each game's first
/// bomb or complete set among them (what they need is made while loading).
/// </summary>
[Collection(AllocationMeasurements.Name)]
public class SteadyRunAllocationTests
{
    private const float WarmUpSeconds = 240f;
    // Three minutes: long enough to meet a seed's first bomb, its villains' timers and its boards.
    private const float MeasuredSeconds = 180f;

    public static TheoryData<int, int> Cases()
    {
        var data = new TheoryData<int, int>();
        foreach (int seed in new[] { 1, 2, 3, 4, 5, 7 })
            foreach (int fps in new[] { 30, 60, 144 })
                data.Add(seed, fps);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_steady_autoplay_run_allocates_nothing_after_warm_up(int seed, int fps)
    {
        var settings = SettingsStore.InMemory(new CanopyDash.Engine.Diagnostics.Log { WriteToStandardError = false });
        settings.SetInt("tutorial", 1);
        RenderPipeline? pipeline = null;
        var f = new MainSceneFixture(settings, configure: c =>
        {
            c.Random.Seed(seed);
            pipeline = new RenderPipeline(c, new NullRenderDevice { Width = c.ScreenWidth, Height = c.ScreenHeight }) { DrawWorld = false };
            c.SetService(pipeline);
        });
        try
        {
            var core = f.Scene.Find("GameCore")!;
            var bot = core.GetComponent<AutoplayBot>()!;
            var runner = core.GetComponent<Controller>()!;
            bot.active = true;
            float frame = 1f / fps;
            for (float t = 0f; t < WarmUpSeconds; t += frame) f.Context.Frame(frame);
            Assert.Equal(1, bot.runsStarted);
            float z = runner.player!.Transform.Position.Z;

            int frames = (int)(MeasuredSeconds * fps);
            long total = 0;
            int framesWithBytes = 0, first = -1;
            for (int i = 0; i < frames; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                f.Context.Frame(frame);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (bytes == 0) continue;
                total += bytes;
                framesWithBytes++;
                if (first < 0) first = i;
            }

            Assert.True(total == 0, $"{total} B in {framesWithBytes} frames, the first {first * frame:0.00} s into the measured spell");
            // The frames measured were a run going on: the same run, the runner well down the road.
            Assert.Equal((1, 0), (bot.runsStarted, bot.deaths));
            Assert.True(runner.player.Transform.Position.Z > z + 1000f);
        }
        finally
        {
            f.Context.Scenes.Shutdown();
            pipeline?.Dispose();
        }
    }
}
