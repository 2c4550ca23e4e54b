using CanopyDash.Engine.Flow;
using CanopyDash.Game.Replay;
using CanopyDash.Game.Scenes;
using CanopyDash.Game.Scoring;
using CanopyDash.Game.Tests.Scenes;
using Xunit;

namespace CanopyDash.Game.Tests.Replay;

/// <summary>
/// WATCH on the end-of-run panel re-simulates the run in the same game, shows its last seconds with the
/// obstacle outlined, and comes back to the tally with nothing paid, stored or recorded.
/// </summary>
public sealed class ReplayWatchTests : IDisposable
{
    private readonly ReplayGame replays = new();

    public void Dispose() => replays.Dispose();

    private Dictionary<string, string> Stored() => replays.Stored();

    /// <summary>The bot plays one run to its tally.</summary>
    private (MainSceneFixture Fixture, ReplayRun Run) PlayToTally(int seed)
    {
        var f = replays.Game(seed, replays.Settings(inFile: true));
        var run = ReplayGame.PlayRun(f, lapseAfter: 9f);
        for (int i = 0; i < 60 * 60 && f.State != "Tally"; i++) f.Frame();
        Assert.Equal("Tally", f.State);
        f.Seconds(1f);
        Assert.True(run.Result.CrashStep > 0);
        return (f, run);
    }

    [Theory]
    [InlineData(3, 60)]
    [InlineData(7, 30)]
    [InlineData(11, 144)]
    public void Watching_shows_the_crash_outlined_and_pays_stores_and_records_nothing(int seed, int fps)
    {
        var (f, run) = PlayToTally(seed);
        var core = f.Scene.Find("GameCore")!;
        var watch = core.GetComponent<ReplayWatch>()!;
        var player = core.GetComponent<ReplayPlayer>()!;
        var achievements = core.GetComponent<Achievements>()!;
        var recorder = core.GetComponent<ReplayRecorder>()!;
        var stored = Stored();
        Assert.NotEmpty(Directory.GetFiles(replays.ReplaysFolder));
        int totalPoints = f.Context.Settings.GetInt("totalPoints"), totalScore = f.Context.Settings.GetInt("totalScore");
        Assert.True(f.IsShown(ReplayInterfaceBuilder.WatchButton));

        int crashSeen = -1, shownFrames = 0;
        string? outlined = null;
        var runner = core.GetComponent<CanopyDash.Game.Runner.Controller>()!;
        bool outlinedWhatWasHit = false;
        f.Globals.gameFSM.GetState("PreDeath")!.OnEnter(new CallAction(() =>
        {
            if (!watch.Watching) return;
            crashSeen = player.RunStep;
            var hit = runner.lastCrashObstacle?.Transform;
            while (hit != null && hit.GameObject != watch.Outlined?.GameObject) hit = hit.Parent;
            outlinedWhatWasHit = hit != null;
        }));
        f.ClickButton(ReplayInterfaceBuilder.WatchButton);
        Assert.True(watch.Watching);
        for (int i = 0; i < 200 * fps && f.State != "Tally Again"; i++)
        {
            f.Context.HostFrame(1f / fps);
            if (!watch.Showing) continue;
            shownFrames++;
            outlined ??= watch.Outlined?.ID;
            Assert.Equal(ReplayWatch.SlowMotion, f.Context.Pace.Speed);
        }
        Assert.Equal("Tally Again", f.State);
        // The re-simulated run crashed where the recorded one did, slowed down in the window's frames.
        Assert.Equal(run.Result.CrashStep, crashSeen);
        Assert.True(shownFrames > ReplayWatch.SecondsBefore * fps / ReplayWatch.SlowMotion * 0.9f, $"{shownFrames} frames shown");
        Assert.NotNull(outlined);
        Assert.True(outlinedWhatWasHit, $"\"{outlined}\" is outlined, the run crashed into \"{runner.lastCrashObstacle?.Name}\"");
        Assert.Equal(1f, f.Context.Pace.Speed);
        Assert.False(f.Context.Pace.Rush);

        // The tally again, of the run as it was; it ends in the menu as ever.
        Assert.True(f.IsShown(MenuNames.TallyPanel));
        Assert.True(f.IsShown(ReplayInterfaceBuilder.WatchButton)); // and again, if the player likes
        Assert.Equal(run.Result.Coins, achievements.currentPoints);
        Assert.Same(run, recorder.LastRun);
        for (int i = 0; i < 60 * 60 && f.State != "Opening Scene"; i++) f.Frame();
        Assert.Equal("Opening Scene", f.State);
        Assert.Equal(stored, Stored());
        Assert.Equal(totalPoints, f.Context.Settings.GetInt("totalPoints"));
        Assert.Equal(totalScore, f.Context.Settings.GetInt("totalScore"));
        Assert.Equal(totalPoints, achievements.totalPoints);
    }

    /// <summary>Quitting the game in the middle of watching stores the player's own values, none of the watched run's.</summary>
    [Fact]
    public void Quitting_while_watching_keeps_the_stored_progress_as_it_was()
    {
        var (f, _) = PlayToTally(5);
        var watch = f.Scene.Find("GameCore")!.GetComponent<ReplayWatch>()!;
        var stored = Stored();
        f.ClickButton(ReplayInterfaceBuilder.WatchButton);
        for (int i = 0; i < 60 * 100 && !watch.Showing; i++) f.Context.HostFrame(1f / 60f);
        Assert.True(watch.Showing);
        f.Context.Scenes.Shutdown();
        Assert.True(f.Context.Settings.Flush());
        Assert.Equal(stored, Stored());
    }
}
