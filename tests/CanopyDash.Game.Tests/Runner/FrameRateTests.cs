using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Settings;
using CanopyDash.Game.Runner;
using CanopyDash.Game.Scoring;
using CanopyDash.Game.Shell;
using CanopyDash.Game.Tests.Scenes;
using Xunit;

namespace CanopyDash.Game.Tests.Runner;

/// <summary>
/// A run is the same game at every frame rate: the speed curve, the distance and the score follow game
/// time (the fixed steps), never the number of frames.
/// </summary>
public class FrameRateTests
{
    private const float Step = 0.02f;

    private static (float Speed, float Distance, int Score, bool Running) RunAMinute(int fps)
    {
        var f = new RunnerFixture();
        f.Context.Random.Seed(5);
        int frames = 60 * fps;
        f.Frame(frames, 1f / fps);
        var scores = f.Scene.Find("GameCore")!.GetComponent<Achievements>()!;
        return (f.Runner.currentLevelSpeed, f.PlayerPosition.Z, scores.currentScore, f.Runner.playerIsRunning);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(30)]
    [InlineData(50)]
    [InlineData(60)]
    [InlineData(100)]
    [InlineData(144)]
    [InlineData(240)]
    public void A_minute_of_running_gives_the_same_speed_distance_and_score_at_every_frame_rate(int fps)
    {
        var reference = RunAMinute(50);
        var row = RunAMinute(fps);

        // The 50 fps row itself: a minute of running on the curve, one point per four steps of 0.02 s.
        Assert.True(reference.Running);
        Assert.InRange(reference.Speed, 20f + 27f * 59.9f / 300f, 20f + 27f * 60f / 300f + 1e-3f);
        Assert.InRange(reference.Score, 745, 751);

        // Every other rate within one fixed step's worth of it.
        float speedPerStep = (47f - 20f) / 300f * Step;
        Assert.True(row.Running, $"{fps} fps: the runner counts as standing");
        Assert.True(MathF.Abs(row.Speed - reference.Speed) <= speedPerStep + 1e-3f,
            $"{fps} fps: speed {row.Speed} against {reference.Speed} at 50 fps");
        Assert.True(MathF.Abs(row.Distance - reference.Distance) <= reference.Speed * Step + 0.05f,
            $"{fps} fps: distance {row.Distance} against {reference.Distance} at 50 fps");
        Assert.True(Math.Abs(row.Score - reference.Score) <= 1,
            $"{fps} fps: score {row.Score} against {reference.Score} at 50 fps");
    }

    /// <summary>The real game, the bot at the keys from the menu: a seeded minute of play.</summary>
    private static (int Score, float Distance, float Speed, int Deaths) PlayAMinute(int fps)
    {
        var settings = SettingsStore.InMemory(new Log { WriteToStandardError = false });
        settings.SetInt("firstStart", 1);
        settings.SetInt("tutorial", 1);
        var f = new MainSceneFixture(settings, configure: c => c.Random.Seed(5));
        var core = f.Scene.Find("GameCore")!;
        var bot = core.GetComponent<AutoplayBot>()!;
        bot.active = true;
        for (int i = 0; i < 60 * fps; i++) f.Context.Frame(1f / fps);
        var runner = core.GetComponent<Controller>()!;
        return (core.GetComponent<Achievements>()!.currentScore, f.Scene.Find("player")!.Transform.Position.Z, runner.currentLevelSpeed, bot.deaths);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(100)]
    [InlineData(144)]
    [InlineData(240)]
    public void A_seeded_minute_of_autoplay_scores_the_same_within_two_percent_at_every_frame_rate(int fps)
    {
        var reference = PlayAMinute(50);
        var row = PlayAMinute(fps);
        Assert.Equal(0, reference.Deaths);
        Assert.Equal(0, row.Deaths);
        Assert.True(reference.Score > 600, $"the 50 fps minute scored {reference.Score}");
        Assert.True(MathF.Abs(row.Score - reference.Score) <= reference.Score * 0.02f,
            $"{fps} fps: score {row.Score} against {reference.Score} at 50 fps");
        Assert.True(MathF.Abs(row.Distance - reference.Distance) <= reference.Distance * 0.02f,
            $"{fps} fps: distance {row.Distance} against {reference.Distance} at 50 fps");
        Assert.True(MathF.Abs(row.Speed - reference.Speed) <= reference.Speed * 0.02f, $"{fps} fps: speed {row.Speed} against {reference.Speed}");
    }
}
