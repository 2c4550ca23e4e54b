using CanopyDash.Engine.Settings;
using CanopyDash.Game.Runner;
using CanopyDash.Game.Shell;
using CanopyDash.Game.Tests.Scenes;
using Xunit;

namespace CanopyDash.Game.Tests.Soak;

/// <summary>
/// The real game with the bot at the keys: once a run has gone on long enough for everything to have
/// happened once (pieces and objects laid and taken away, pickups of every kind, combat zones, tunnels,
/// boards), its frames allocate nothing, whatever the frame rate.
/// </summary>
[Collection(AllocationMeasurements.Name)]
public class SteadyRunAllocationTests
{
    private const float WarmUpSeconds = 240f;
    private const float MeasuredSeconds = 10f;

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void A_steady_autoplay_run_allocates_nothing_after_warm_up(int fps)
    {
        var settings = SettingsStore.InMemory(new CanopyDash.Engine.Diagnostics.Log { WriteToStandardError = false });
        settings.SetInt("tutorial", 1);
        var f = new MainSceneFixture(settings, configure: c => c.Random.Seed(3));
        var core = f.Scene.Find("GameCore")!;
        var bot = core.GetComponent<AutoplayBot>()!;
        var runner = core.GetComponent<Controller>()!;
        bot.active = true;
        float frame = 1f / fps;
        for (float t = 0f; t < WarmUpSeconds; t += frame) f.Context.Frame(frame);
        Assert.Equal(1, bot.runsStarted);
        float z = runner.player!.Transform.Position.Z;

        int frames = (int)(MeasuredSeconds * fps);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) f.Context.Frame(frame);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        // The frames measured were a run going on: the same run, the runner well down the road.
        Assert.Equal((1, 0), (bot.runsStarted, bot.deaths));
        Assert.True(runner.player.Transform.Position.Z > z + 100f);
    }
}
