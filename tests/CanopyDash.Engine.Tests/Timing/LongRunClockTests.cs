using CanopyDash.Engine.Timing;
using Xunit;

namespace CanopyDash.Engine.Tests.Timing;

/// <summary>The clocks over runs of days: no drift against the frames fed in, and no point where they stop.</summary>
public sealed class LongRunClockTests
{
    // Past 2^19 s a float clock summed from 1/60 s frames stops; 600 000 s is about a week of game time.
    private const double RunSeconds = 600_000;

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_week_of_frames_keeps_every_clock_exact_and_moving(int fps)
    {
        var time = new GameTime();
        float delta = 1f / fps;
        long frames = (long)(RunSeconds * fps);
        long steps = 0;
        float lastFrameTime = 0f;
        for (long i = 1; i <= frames; i++)
        {
            int due = time.BeginFrame(delta);
            for (int s = 0; s < due; s++) time.AdvanceFixed();
            steps += due;
            if (i % (fps * 3600) == 0)
            {
                // Every hour of game time: still moving.
                Assert.True(time.FrameTime > lastFrameTime, $"the frame clock stopped at {lastFrameTime} s");
                lastFrameTime = time.FrameTime;
            }
        }

        double expected = frames * (double)delta;
        Assert.Equal(expected, time.UnscaledTimeAsDouble, 6);
        Assert.Equal(expected, time.FrameTimeAsDouble, 6);
        Assert.Equal(steps, time.FixedStepCount);
        Assert.Equal(steps * (double)time.FixedDeltaTime, time.FixedTimeAsDouble, 6);
        // The fixed clock follows the frame clock to within one step, however long the run.
        Assert.InRange(time.FrameTimeAsDouble - time.FixedTimeAsDouble, 0, time.FixedDeltaTime);
        // The float readings are the exact clocks rounded, so they agree to a float's precision.
        Assert.Equal((float)expected, time.FrameTime);
        Assert.Equal((float)expected, time.UnscaledTime);
        Assert.True(time.FrameTime > RunSeconds - 1);
    }

    [Fact]
    public void Changing_the_step_length_keeps_the_fixed_clock_continuous()
    {
        var time = new GameTime();
        for (int i = 0; i < 100; i++) time.AdvanceFixed();
        double before = time.FixedTimeAsDouble;
        time.FixedDeltaTime = 0.01f;
        Assert.Equal(before, time.FixedTimeAsDouble);
        time.AdvanceFixed();
        Assert.Equal(before + 0.01f, time.FixedTimeAsDouble, 9);
    }
}
