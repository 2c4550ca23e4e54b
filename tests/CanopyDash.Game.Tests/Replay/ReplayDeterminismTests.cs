using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Settings;
using CanopyDash.Game.Replay;
using CanopyDash.Game.Shell;
using CanopyDash.Game.Tests.Scenes;
using Xunit;

namespace CanopyDash.Game.Tests.Replay;

/// <summary>
/// A run re-simulated from its recording alone (the seed's random state, its start step and the inputs
/// at their fixed steps, no bot) ends exactly as it was played.
/// </summary>
public class ReplayDeterminismTests
{
    private static SettingsStore Settings()
    {
        var settings = SettingsStore.InMemory(new Log { WriteToStandardError = false });
        settings.SetInt("firstStart", 1);
        settings.SetInt("tutorial", 1);
        return settings;
    }

    /// <summary>The bot plays one run (it stops dodging after a few seconds so that the run ends) while it is recorded.</summary>
    internal static ReplayRun Record(int seed, int fps, float giveUp = 6f)
    {
        var f = new MainSceneFixture(Settings(), configure: c => c.Random.Seed(seed));
        var core = f.Scene.Find("GameCore")!;
        var bot = core.GetComponent<AutoplayBot>()!;
        bot.active = true;
        bot.lapseAfter = giveUp;
        var recorder = core.GetComponent<ReplayRecorder>()!;
        for (int i = 0; i < 240 * fps && recorder.LastRun == null; i++) f.Context.Frame(1f / fps);
        Assert.True(recorder.LastRun != null, $"seed {seed} at {fps} fps: no run was recorded to its end");
        return recorder.LastRun!;
    }

    internal static ReplaySession Replay(ReplayRun run, int fps, int seed = 0)
    {
        var session = new ReplaySession(run);
        // The scene is built from another seed on purpose: the run must follow from its recorded start alone.
        var f = new MainSceneFixture(Settings(), configure: c =>
        {
            c.Random.Seed(seed);
            c.SetService(session);
        });
        for (int i = 0; i < 300 * fps && session.Replayed == null && session.Problem == null; i++) f.Context.Frame(1f / fps);
        return session;
    }

    public static TheoryData<int> Seeds() => new(Enumerable.Range(1, 20));

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_recorded_bot_run_re_simulates_to_the_same_score_distance_coins_and_crash_step(int seed)
    {
        var run = Record(seed, 60);
        Assert.True(run.Result.CrashStep > 0, $"seed {seed}: the run did not crash");
        var session = Replay(run, 60, seed: seed + 1000);
        Assert.Null(session.Problem);
        Assert.NotNull(session.Replayed);
        Assert.Equal(run.Result, session.Replayed!.Result);
        Assert.Equal(run.Inputs, session.Replayed.Inputs);
    }
}

public class ReplayFrameRateProbe
{
    [Theory]
    [InlineData(144, 60)]
    [InlineData(60, 144)]
    [InlineData(30, 60)]
    public void Probe(int recordFps, int replayFps)
    {
        var lines = new List<string>();
        for (int seed = 1; seed <= 10; seed++)
        {
            var run = ReplayDeterminismTests.Record(seed, recordFps, giveUp: 15f);
            var session = ReplayDeterminismTests.Replay(run, replayFps);
            lines.Add($"seed {seed}: inputs {run.Inputs.Count} recorded {run.Result} replayed {session.Replayed?.Result} {session.Problem} sameInputs {session.Replayed != null && run.Inputs.SequenceEqual(session.Replayed.Inputs)}");
        }
        File.WriteAllLines($"/tmp/h9-probe-{recordFps}-{replayFps}.txt", lines);
    }
}
