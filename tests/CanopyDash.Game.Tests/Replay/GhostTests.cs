using System.Numerics;
using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Input;
using CanopyDash.Engine.Physics;
using CanopyDash.Engine.UI;
using CanopyDash.Game.Replay;
using CanopyDash.Game.Scenes;
using CanopyDash.Game.Shell;
using CanopyDash.Game.Tests.Scenes;
using Xunit;

namespace CanopyDash.Game.Tests.Replay;

/// <summary>
/// The ghost of the best run: its trail is where that run's runner was at each fixed step, it runs along
/// only on the same track, and the run it races ends exactly as it would without it.
/// </summary>
public sealed class GhostTests : IDisposable
{
    private readonly ReplayGame replays = new();

    public void Dispose() => replays.Dispose();

    /// <summary>A clock stopped at one moment, for the day of a daily run.</summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    private static readonly DateTimeOffset Christmas = new(2026, 12, 25, 13, 0, 0, TimeSpan.Zero);

    /// <summary>One run's outcome and what the ghost did during it.</summary>
    private sealed record Played(ReplayRun Run, Dictionary<int, Vector3> Positions, int ShownFrames, int RunFrames, float WorstGap, GhostTrail? Raced, Log Log);

    private MainSceneFixture Game(int seed, bool ghost = true, DateTimeOffset? now = null)
    {
        var settings = replays.Settings();
        settings.SetInt(GameOptions.GhostKey, ghost ? 1 : 0);
        return replays.Game(seed, settings, c => c.SetService<TimeProvider>(new FixedClock(now ?? Christmas)));
    }

    /// <summary>
    /// The bot plays one run (from the menu's DAILY when <paramref name="daily"/>) at <paramref name="fps"/>,
    /// giving up after a few seconds so that it ends; notes where the runner was after each fixed step
    /// and how far the ghost stood, on the steps its trail holds, from where the <paramref name="raced"/>
    /// run's runner was (or this run's own runner).
    /// </summary>
    private static Played Play(MainSceneFixture f, int fps, bool daily = false, Dictionary<int, Vector3>? raced = null)
    {
        var core = f.Scene.Find("GameCore")!;
        var recorder = core.GetComponent<ReplayRecorder>()!;
        var ghost = core.GetComponent<GhostRunner>()!;
        var player = f.Scene.Find("player")!;
        for (int i = 0; i < 600 && !ghost.Ready; i++) Thread.Sleep(5);
        Assert.True(ghost.Ready, "the best runs were not read");
        var positions = new Dictionary<int, Vector3>();
        f.Context.AfterFixedStepHooks += _ =>
        {
            if (recorder.Recording) positions[recorder.RunStep] = player.Transform.Position;
        };
        if (daily) core.GetComponent<DailyRun>()!.play();
        var bot = core.GetComponent<AutoplayBot>()!;
        bot.lapseAfter = 6f;
        bot.active = true;
        ReplayRun? run = null;
        recorder.RunRecorded += r => run ??= r;
        int shown = 0, frames = 0;
        float worst = 0f;
        for (int i = 0; i < 120 * fps && run == null; i++)
        {
            f.Context.Frame(1f / fps);
            if (!recorder.Recording) continue;
            frames++;
            if (!ghost.Shown) continue;
            shown++;
            if (recorder.RunStep % GhostTrail.DefaultStride == 0)
                worst = MathF.Max(worst, Vector3.Distance(ghost.figure!.Transform.Position, (raced ?? positions)[recorder.RunStep]));
        }
        Assert.True(run != null, "the run did not end");
        return new Played(run!, positions, shown, frames, worst, ghost.Racing, f.Context.Log);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(50)]
    [InlineData(144)]
    [InlineData(240)]
    public void The_kept_trail_is_where_the_runner_was_and_its_ghost_runs_with_the_same_run_without_touching_it(int fps)
    {
        var best = Play(Game(7), 60);
        Assert.True(best.Run.Result.CrashStep > 0, "the bot's run did not crash");
        var race = new ReplayStore(replays.ReplaysFolder, replays.Log).LoadGhost(ReplayStore.BestFile, out string? problem);
        Assert.Null(problem);
        var trail = race!.Trail;
        Assert.Equal(best.Run.Result.EndStep / GhostTrail.DefaultStride + 1, trail.Count);
        foreach (var (step, at) in best.Positions)
        {
            if (step % GhostTrail.DefaultStride != 0) continue;
            Assert.True(trail.At(step, out var ghost), $"no ghost at step {step}");
            Assert.Equal(at.Z, ghost.Z); // the distance exactly, lane and height to the millimetre
            Assert.InRange(Vector3.Distance(at, ghost), 0f, 6e-4f);
        }

        // The same seed lays the same track: at every frame rate the ghost stands where the best run's
        // runner stood at the same step, and the run ends as the one it races (the bot's keys, read in
        // frames, may land a step apart at another frame rate, and the score is the same still).
        var again = Play(Game(7), fps, raced: best.Positions);
        Assert.NotNull(again.Raced);
        Assert.True(again.Run.Result.SameRunAs(best.Run.Result), $"raced {best.Run.Result}, ran {again.Run.Result}");
        Assert.True(again.ShownFrames > again.RunFrames * 9 / 10, $"the ghost was shown in {again.ShownFrames} of {again.RunFrames} frames");
        Assert.InRange(again.WorstGap, 0f, 6e-4f);
        Assert.True(again.Log.Contains("Ghost: racing the best run (score "));
    }

    [Fact]
    public void The_ghost_has_nothing_that_collides_and_no_shadow()
    {
        var f = Game(7);
        var ghost = f.Scene.Find("GameCore")!.GetComponent<GhostRunner>()!.figure!;
        Assert.Empty(ghost.GetComponentsInChildren<Collider>(includeInactive: true));
        Assert.Empty(ghost.GetComponentsInChildren<Rigidbody>(includeInactive: true));
        Assert.False(ghost.ActiveSelf);
    }

    public static TheoryData<string, int, bool> NoGhost() => new()
    {
        { "another seed lays another track", 8, true },
        { "the option is off", 7, false },
    };

    [Theory]
    [MemberData(nameof(NoGhost))]
    public void There_is_no_ghost_on_another_track_or_with_the_option_off(string what, int seed, bool option)
    {
        Play(Game(7), 60);
        var other = Play(Game(seed, option), 60);
        Assert.True(other.Raced == null && other.ShownFrames == 0, what);
    }

    /// <summary>Two players (two seeds) on the same day: the same track, and the second races the first's daily best.</summary>
    [Fact]
    public void Daily_runs_of_one_day_lay_the_same_track_and_race_the_days_best()
    {
        var first = Play(Game(1), 60, daily: true);
        Assert.Equal(20261225, first.Run.DailyDay);
        Assert.Equal(DailySeed.Seed(20261225), first.Run.Seed);
        Assert.True(first.Log.Contains($"Daily run of 2026-12-25: seed {DailySeed.Seed(20261225)}."));
        Assert.True(File.Exists(Path.Combine(replays.ReplaysFolder, ReplayStore.DailyFile(20261225))));

        var second = Play(Game(2), 60, daily: true);
        Assert.Equal(first.Run.RandomAtStart, second.Run.RandomAtStart);
        Assert.Equal(first.Run.Result, second.Run.Result);
        Assert.NotNull(second.Raced);
        Assert.True(second.Log.Contains("Ghost: racing the best daily run of 2026-12-25"));

        // Its replay plays it again from its recording, and is the same day's run.
        var session = new ReplaySession(first.Run);
        var replay = replays.Replaying(session, seed: 99);
        for (int i = 0; i < 120 * 60 && session.Replayed == null && session.Problem == null; i++) replay.Frame();
        Assert.Null(session.Problem);
        Assert.Equal(first.Run.Result, session.Replayed!.Result);
        Assert.Equal((first.Run.DailyDay, first.Run.Seed), (session.Replayed.DailyDay, session.Replayed.Seed));

        // The next day is another track, and has no best yet.
        var next = Play(Game(2, now: Christmas.AddDays(1)), 60, daily: true);
        Assert.NotEqual(first.Run.RandomAtStart, next.Run.RandomAtStart);
        Assert.Equal(20261226, next.Run.DailyDay);
        Assert.Null(next.Raced);
    }

    [Fact]
    public void Daily_is_reached_with_the_arrow_keys_from_play_and_starts_the_days_run()
    {
        var f = Game(3);
        var root = f.Scene.Find(MenuNames.UIRoot)!.GetComponent<UIRoot>()!;
        for (int i = 0; i < 3 && root.FocusedButton?.GameObject.Name != "btnDaily"; i++) f.TapKey(Key.Right);
        Assert.Equal("btnDaily", root.FocusedButton?.GameObject.Name);
        f.TapKey(Key.Enter);
        f.Frame(5);
        Assert.Equal("Game Loop", f.State);
        Assert.True(f.Context.Log.Contains($"Daily run of 2026-12-25: seed {DailySeed.Seed(20261225)}."));
        Assert.Equal(20261225, f.Scene.Find("GameCore")!.GetComponent<ReplayRecorder>()!.Start!.DailyDay);
    }

    [Fact]
    public void A_refused_ghost_is_said_once_and_the_run_goes_on_without_one()
    {
        Play(Game(7), 60);
        File.WriteAllBytes(Path.Combine(replays.ReplaysFolder, "best.cdghost"), "not a ghost"u8.ToArray());
        var f = Game(7);
        var run = Play(f, 60);
        Assert.Null(run.Raced);
        Assert.Single(f.Context.Log.Recent, l => l.StartsWith("[warn] The ghost ", StringComparison.Ordinal) && l.Contains("is refused: it is too short"));
    }
}
