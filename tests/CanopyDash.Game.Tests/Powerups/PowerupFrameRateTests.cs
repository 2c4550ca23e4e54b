using CanopyDash.Game.Powerups;
using Xunit;
using Kind = CanopyDash.Game.Powerups.PowerupController.powerUpTypes;

namespace CanopyDash.Game.Tests.Powerups;

/// <summary>The timed power-ups and their bars run on game time: the same length at every frame rate.</summary>
public class PowerupFrameRateTests
{
    [Theory]
    [InlineData(10)]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void The_vacuum_and_its_bar_last_their_duration_of_game_time_at_every_frame_rate(int fps)
    {
        var run = new PowerupRun();
        var p = run.P;
        var vacuum = p.getPowerUp(Kind.Vacuum)!;
        p.doVacuumCollected();
        var time = run.F.Context.Time;
        float start = time.FrameTime, halfBar = -1f, over = -1f;
        for (int i = 0; i < 20 * fps && over < 0f; i++)
        {
            run.F.Context.Frame(1f / fps);
            float t = time.FrameTime - start;
            if (halfBar < 0f && p.prgBar!.Value <= 0.5f) halfBar = t;
            if (!vacuum.active) over = t;
        }
        // The bar moves in steps of 0.1 s, the end comes on the first frame after the last step.
        float step = PowerupController.TimedStepSeconds;
        Assert.InRange(halfBar, vacuum.duration / 2f - step, vacuum.duration / 2f + step + 1f / fps);
        Assert.InRange(over, vacuum.duration - 1e-3f, vacuum.duration + step + 1f / fps);
    }
}
