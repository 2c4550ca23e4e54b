using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Input;
using CanopyDash.Engine.Randomness;
using CanopyDash.Engine.Settings;
using CanopyDash.Game.Ads;
using CanopyDash.Game.Replay;
using CanopyDash.Game.Scenes.Ads;
using CanopyDash.Game.Shell;
using CanopyDash.Game.Shop;
using CanopyDash.Game.Tests.Scenes;
using Xunit;

namespace CanopyDash.Game.Tests.Replay;

/// <summary>
/// A run re-simulated from its recording alone (the random state and step at its start and the inputs
/// at their fixed steps, no bot) ends exactly as it was played, at the frame rate it was played at or another.
/// </summary>
public class ReplayDeterminismTests
{
    private static SettingsStore Settings(string? character = null, ReplayOptions options = ReplayOptions.None, bool sound = true)
    {
        var settings = SettingsStore.InMemory(new Log { WriteToStandardError = false });
        settings.SetInt("firstStart", 1);
        settings.SetInt("tutorial", 1);
        settings.SetInt(GameOptions.HoldToRollKey, options.HasFlag(ReplayOptions.HoldToRoll) ? 1 : 0);
        settings.SetInt(GameOptions.JumpToleranceKey, options.HasFlag(ReplayOptions.JumpTolerance) ? 1 : 0);
        settings.SetInt(GameOptions.RelaxedSpeedKey, options.HasFlag(ReplayOptions.RelaxedSpeed) ? 1 : 0);
        if (!sound) settings.SetInt("audio", 0);
        if (character != null) Assert.True(ReplayCharacter.TrySelect(settings, character));
        return settings;
    }

    /// <summary>Frame spans: a steady rate, or a window's uneven frames around 60 fps.</summary>
    private static Func<float> Frames(int fps) => fps > 0
        ? () => 1f / fps
        : new Func<Func<float>>(() =>
        {
            var jitter = new RandomSource(-fps);
            return () => jitter.Range(1f / 90f, 1f / 40f);
        })();

    /// <summary>
    /// The bot plays until its <paramref name="run"/>th run was recorded to its end; it stops dodging
    /// after <paramref name="giveUp"/> seconds so that runs end.
    /// </summary>
    private static ReplayRun Record(int seed, int fps, int run = 1, float giveUp = 12f, string? character = null, ReplayOptions options = ReplayOptions.None, bool sound = true) =>
        RecordSession(seed, fps, run, giveUp, character, options, sound)[run - 1];

    /// <summary>The first <paramref name="count"/> runs the bot plays in one session, in their order.</summary>
    private static List<ReplayRun> RecordSession(int seed, int fps, int count, float giveUp = 12f, string? character = null, ReplayOptions options = ReplayOptions.None, bool sound = true)
    {
        var f = new MainSceneFixture(Settings(character, options, sound), configure: c => c.Random.Seed(seed));
        var core = f.Scene.Find("GameCore")!;
        var bot = core.GetComponent<AutoplayBot>()!;
        bot.active = true;
        bot.lapseAfter = giveUp;
        var recorder = core.GetComponent<ReplayRecorder>()!;
        var runs = new List<ReplayRun>();
        recorder.RunRecorded += runs.Add;
        var frame = Frames(fps);
        for (int i = 0; i < 240 * 60 * count && runs.Count < count; i++) f.Context.Frame(frame());
        Assert.True(runs.Count >= count, $"seed {seed} at {fps} fps: run {count} was not recorded to its end");
        return runs;
    }

    /// <summary>The scene is built from another seed on purpose: the run must follow from its recording alone.</summary>
    private static ReplaySession Replay(ReplayRun run, int fps, int seed)
    {
        var session = new ReplaySession(run);
        // As the executable sets a replay up: the recorded character on the default list.
        var f = new MainSceneFixture(Settings(run.Character, run.Options), configure: c =>
        {
            c.Random.Seed(seed);
            c.SetService(session);
        });
        var frame = Frames(fps);
        for (int i = 0; i < 700 * 60 && session.Replayed == null && session.Problem == null; i++) f.Context.Frame(frame());
        Assert.Null(session.Problem);
        Assert.True(session.Replayed != null, "the replayed run did not end");
        return session;
    }

    public static TheoryData<int> Seeds() => new(Enumerable.Range(1, 20));

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_recorded_bot_run_re_simulates_to_the_same_score_distance_coins_and_crash_step(int seed)
    {
        var run = Record(seed, 60);
        Assert.True(run.Result.CrashStep > 0, $"seed {seed}: the run did not crash");
        var replayed = Replay(run, 60, seed + 1000).Replayed!;
        Assert.Equal(run.Result, replayed.Result);
        Assert.Equal(run.Inputs, replayed.Inputs);
    }

    // Negative rates are uneven window frames (the number seeds their jitter).
    [Theory]
    [InlineData(144, 60, 1)]
    [InlineData(144, 60, 4)]
    [InlineData(30, 60, 2)]
    [InlineData(60, 240, 3)]
    [InlineData(-7, 60, 5)]
    [InlineData(-8, 60, 6)]
    [InlineData(60, -9, 8)]
    public void A_run_played_at_one_frame_rate_re_simulates_at_another(int recordFps, int replayFps, int seed)
    {
        var run = Record(seed, recordFps);
        var replayed = Replay(run, replayFps, seed + 1000).Replayed!;
        Assert.True(replayed.Result.SameRunAs(run.Result), $"recorded {run.Result}, replayed {replayed.Result}");
        Assert.Equal(run.Inputs, replayed.Inputs);
    }

    /// <summary>A later run of a session starts from what the runs before left behind, and must not depend on it.</summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    public void A_later_run_of_a_session_re_simulates_on_its_own(int seed, int run)
    {
        var recorded = Record(seed, 60, run);
        var replayed = Replay(recorded, 60, seed).Replayed!;
        Assert.Equal(recorded.Result, replayed.Result);
        Assert.Equal(recorded.Inputs, replayed.Inputs);
    }

    /// <summary>
    /// Every run of a session re-simulates on its own: nothing the runs before left behind (the runner's
    /// last lane move decided how a later run's first hit was read) may reach into the next one.
    /// </summary>
    [Theory]
    [InlineData(21, 60)]
    [InlineData(22, -22)]
    [InlineData(24, -24)]
    [InlineData(26, 144)]
    public void Every_run_of_a_session_re_simulates_exactly(int seed, int fps)
    {
        var runs = RecordSession(seed, fps, 5, giveUp: 10f);
        var differ = new List<string>();
        for (int i = 0; i < runs.Count; i++)
        {
            var replayed = Replay(runs[i], 60, seed + 1000).Replayed!;
            if (!replayed.Result.SameRunAs(runs[i].Result) || !replayed.Inputs.SequenceEqual(runs[i].Inputs))
                differ.Add($"run {i + 1}: recorded {runs[i].Result}, replayed {replayed.Result}");
        }
        Assert.True(differ.Count == 0, string.Join("; ", differ));
    }

    /// <summary>
    /// A run with a pause and a continue by video: the player pauses with Escape and resumes, and at the
    /// first death watches the video (the house ad closes itself while the bot plays) and runs on.
    /// </summary>
    [Theory]
    [InlineData(60, 60)]
    [InlineData(144, 60)]
    [InlineData(30, 60)]
    [InlineData(60, 144)]
    [InlineData(100, 60)]
    [InlineData(50, 60)]
    [InlineData(240, 60)]
    public void A_run_with_a_pause_and_a_continue_by_video_re_simulates(int recordFps, int replayFps)
    {
        var f = new MainSceneFixture(Settings(), configure: c => c.Random.Seed(4));
        var core = f.Scene.Find("GameCore")!;
        var bot = core.GetComponent<AutoplayBot>()!;
        bot.active = true;
        bot.lapseAfter = 8f;
        var recorder = core.GetComponent<ReplayRecorder>()!;
        var ads = f.Scene.Find(AdsInterfaceBuilder.AdsRoot)!.GetComponent<AdsController>()!;
        int loopFrames = 0, pauseFrames = 0;
        bool watched = false;
        for (int i = 0; i < 400 * recordFps && recorder.LastRun == null; i++)
        {
            string state = f.State;
            if (state == "Game Loop") loopFrames++;
            if (state == "Game Pause") pauseFrames++;
            // Escape for one frame three seconds into the run, and again after two seconds of pause.
            f.Context.Input.SetKey(Key.Escape, (state == "Game Loop" && loopFrames == 3 * recordFps) || (state == "Game Pause" && pauseFrames == 2 * recordFps));
            if (state == "Death Scene" && !watched)
            {
                watched = true;
                ads.UserOptToWatchAd();
            }
            f.Context.Frame(1f / recordFps);
        }
        var run = recorder.LastRun;
        Assert.True(run != null, "the run was not recorded to its end");
        var actions = run!.Inputs.Select(x => x.Action).ToList();
        Assert.Contains(ReplayAction.Pause, actions);
        Assert.Contains(ReplayAction.Resume, actions);
        Assert.Equal(ReplayAction.ContinueGranted, actions[actions.IndexOf(ReplayAction.ContinueAsked) + 1]);

        var replayed = Replay(run, replayFps, 99).Replayed!;
        Assert.True(replayed.Result.SameRunAs(run.Result), $"recorded {run.Result}, replayed {replayed.Result}");
        Assert.Equal(run.Inputs, replayed.Inputs);
    }

    /// <summary>With hold to roll each roll the bot taps is let go at once, which the run records; a kept jump is done on landing.</summary>
    [Theory]
    [InlineData(60, 60, 6)]
    [InlineData(144, 30, 7)]
    [InlineData(30, 144, 8)]
    public void A_run_with_the_input_options_re_simulates_with_them(int recordFps, int replayFps, int seed)
    {
        const ReplayOptions both = ReplayOptions.HoldToRoll | ReplayOptions.JumpTolerance;
        var run = Record(seed, recordFps, options: both);
        Assert.Equal(both, run.Options & both);
        // Every roll of the bot's is a tap: let go in the frame it was pressed.
        Assert.Equal(run.Inputs.Count(x => x.Action == ReplayAction.Roll), run.Inputs.Count(x => x.Action == ReplayAction.RollReleased));
        var replayed = Replay(run, replayFps, seed + 50).Replayed!;
        Assert.True(replayed.Result.SameRunAs(run.Result), $"recorded {run.Result}, replayed {replayed.Result}");
        Assert.Equal(run.Inputs, replayed.Inputs);
    }

    /// <summary>A relaxed run is recorded as one and re-simulated at its own lower speed, not the normal one.</summary>
    [Fact]
    public void A_relaxed_run_re_simulates_relaxed()
    {
        var run = Record(9, 60, options: ReplayOptions.RelaxedSpeed);
        Assert.True(run.Options.HasFlag(ReplayOptions.RelaxedSpeed));
        var replayed = Replay(run, 144, 59).Replayed!;
        Assert.True(replayed.Result.SameRunAs(run.Result), $"recorded {run.Result}, replayed {replayed.Result}");
    }

    /// <summary>
    /// Sound on or off (or switched with M during a run) lays the same track: the gallop of moving
    /// obstacles varies its pitch from a source of its own, not the game's.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(11)]
    public void Sound_on_or_off_plays_the_same_run(int seed)
    {
        var on = Record(seed, 60, giveUp: 90f);
        var off = Record(seed, 60, giveUp: 90f, sound: false);
        Assert.True(on.Options.HasFlag(ReplayOptions.SoundOn) && !off.Options.HasFlag(ReplayOptions.SoundOn));
        Assert.True(on.Result.SameRunAs(off.Result), $"sound on {on.Result}, sound off {off.Result}");
    }

    [Fact]
    public void A_run_with_another_character_re_simulates_with_that_character()
    {
        string other = ShopWindow.DefaultCharacters()[^1].ID;
        var run = Record(5, 60, character: other);
        Assert.Equal(other, run.Character);
        var replayed = Replay(run, 60, 5).Replayed!;
        Assert.Equal(other, replayed.Character);
        Assert.Equal(run.Result, replayed.Result);
    }

    /// <summary>
    /// A run ended by quitting the game (the bot plays on until then): the replay stops at the same step
    /// and counts the same, rewards still counting in included (seed 12 has a combat reward pending).
    /// </summary>
    [Fact]
    public void A_run_ended_by_quitting_re_simulates_to_the_same_step_and_counts()
    {
        var f = new MainSceneFixture(Settings(), configure: c => c.Random.Seed(12));
        var core = f.Scene.Find("GameCore")!;
        core.GetComponent<AutoplayBot>()!.active = true;
        var recorder = core.GetComponent<ReplayRecorder>()!;
        f.Seconds(400f);
        Assert.Null(recorder.LastRun);
        f.Context.Scenes.Shutdown();
        var run = recorder.LastRun!;
        Assert.True(run.Result.Quit);
        var replayed = Replay(run, 60, 1).Replayed!;
        Assert.Equal(run.Result, replayed.Result);
        Assert.Equal(run.Inputs, replayed.Inputs);
    }
}
