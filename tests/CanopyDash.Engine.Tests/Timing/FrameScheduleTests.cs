using CanopyDash.Engine.Timing;
using Xunit;

namespace CanopyDash.Engine.Tests.Timing;

public sealed class FrameScheduleTests
{
    /// <summary>Frames that take a fixed time, with every wait ending a little late, as a real sleep does.</summary>
    [Theory]
    [InlineData(30, 0.005, 0.0002)]
    [InlineData(60, 0.005, 0.0001)]
    [InlineData(60, 0.015, 0.0003)]
    [InlineData(144, 0.002, 0.0004)]
    [InlineData(240, 0.001, 0.0002)]
    public void Frames_begin_on_the_cap_s_grid_however_late_each_wait_ends(int fps, double work, double oversleep)
    {
        var schedule = new FrameSchedule();
        double period = 1.0 / fps, now = 10.0;
        schedule.Restart(period, now);
        for (int frame = 1; frame <= 1000; frame++)
        {
            now += work;
            now += schedule.WaitAfterFrame(now) + oversleep;
            // Each frame starts one oversleep after its slot; the lateness never adds up.
            Assert.Equal(10.0 + frame * period + oversleep, now, 6);
        }
    }

    [Fact]
    public void A_frame_late_by_less_than_a_period_is_made_up_by_the_next_wait_and_a_hitch_restarts_the_schedule()
    {
        var schedule = new FrameSchedule();
        const double period = 1.0 / 60;
        schedule.Restart(period, 0);

        // Due at one period; ending half a period late leaves no wait, and the next frame is due on the grid.
        Assert.Equal(0, schedule.WaitAfterFrame(1.5 * period));
        Assert.Equal(0.5 * period, schedule.WaitAfterFrame(1.5 * period), 9);

        // A frame due at three periods ends at ten: no burst of seven quick frames follows, the grid starts again.
        Assert.Equal(0, schedule.WaitAfterFrame(10 * period));
        Assert.Equal(period, schedule.WaitAfterFrame(10 * period), 9);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void Without_a_cap_nothing_waits(double period)
    {
        var schedule = new FrameSchedule();
        schedule.Restart(period, 5);
        Assert.Equal(0, schedule.Period);
        Assert.Equal(0, schedule.WaitAfterFrame(5.001));
    }
}
