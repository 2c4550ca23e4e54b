/*
 * Measures the managed memory that the runner's moves allocate. Each test first plays its moves as
 * a warm-up, so that whatever is made once already exists, then reads the thread's allocation
 * counter, repeats the same moves with their frames and expects no difference. The counter covers
 * the whole frame, so an allocation by anything else that runs on this thread in those frames
 * fails the test as well.
 */
using CanopyDash.Game.Runner;
using Xunit;

namespace CanopyDash.Game.Tests.Runner;

/// <summary>
/// The runner's moves come several times a second: once each has been done once (its reusable parts
/// made), doing it again, and the frames it plays out over, allocate nothing.
/// </summary>
[Collection(AllocationMeasurements.Name)]
public class RunnerAllocationTests
{
    /// <summary>
    /// With these cues present no missing sound is logged, which could itself allocate within the
    /// measured part.
    /// </summary>
    private static readonly string[] Cues = { "PlayerJump", "PlayerLand", "PlayerDuck", "PlayerRight", "PlayerLeft" };

    [Theory]
    [InlineData(TouchController.SwipeDirection.Right, TouchController.SwipeDirection.Left)]
    [InlineData(TouchController.SwipeDirection.Up, TouchController.SwipeDirection.Up)]
    [InlineData(TouchController.SwipeDirection.Down, TouchController.SwipeDirection.Down)]
    public void A_move_after_warm_up_allocates_nothing(TouchController.SwipeDirection first, TouchController.SwipeDirection second)
    {
        var f = new RunnerFixture(cues: Cues);
        f.Seconds(1f);
        // Warm-up: each move once, played out.
        foreach (var d in new[] { first, second, first, second })
        {
            f.Runner.HandleSwipe(d);
            // 1.5 s outlasts the 1.3 s roll and the jump, so each move has ended before the next
            // begins.
            f.Seconds(1.5f);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Runner.HandleSwipe(first);
        f.Seconds(1.5f);
        f.Runner.HandleSwipe(second);
        f.Seconds(1.5f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_lane_change_reversed_half_way_allocates_nothing()
    {
        var f = new RunnerFixture(cues: Cues);
        f.Seconds(1f);
        for (int i = 0; i < 2; i++)
        {
            f.Runner.HandleSwipe(TouchController.SwipeDirection.Right);
            // Six frames are 0.1 s, so the second swipe arrives while the first lane change is
            // still under way. The measured part repeats the same timing and so takes the path
            // that was warmed up.
            f.Frame(6);
            f.Runner.HandleSwipe(TouchController.SwipeDirection.Left);
            f.Seconds(1f);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Runner.HandleSwipe(TouchController.SwipeDirection.Right);
        f.Frame(6);
        f.Runner.HandleSwipe(TouchController.SwipeDirection.Left);
        f.Seconds(1f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
    }
}
