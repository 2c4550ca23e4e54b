using CanopyDash.Game.Scoring;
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
}
