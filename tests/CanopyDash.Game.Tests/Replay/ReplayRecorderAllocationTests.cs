using CanopyDash.Game.Replay;
using CanopyDash.Game.Runner;
using CanopyDash.Game.Tests.Powerups;
using Xunit;

namespace CanopyDash.Game.Tests.Replay;

/// <summary>
/// A run of more than an hour records thousands of inputs: recording them allocates nothing however
/// many there are, and the replay still holds every one of them in its order.
/// </summary>
[Collection(AllocationMeasurements.Name)]
public class ReplayRecorderAllocationTests
{
    // Well past the 4 096 a first list was made for.
    private const int Inputs = 10000;

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void Recording_thousands_of_inputs_allocates_nothing(int fps)
    {
        var run = new PowerupRun(tutorialDone: true);
        var recorder = run.Scene.Find("GameCore")!.GetComponent<ReplayRecorder>()!;
        float frame = 1f / fps;
        run.Seconds(2f);
        Assert.True(recorder.Recording);

        // Made at its full size: what the test keeps allocates nothing in the spell measured.
        var expected = new List<ReplayInput>(Inputs);
        const int perFrame = 7;
        long before = GC.GetAllocatedBytesForCurrentThread();
        while (expected.Count < Inputs)
        {
            // Kicks, swipes and releases as a player mixes them, several in some frames.
            for (int i = 0; i < perFrame && expected.Count < Inputs; i++)
            {
                int step = recorder.RunStep;
                switch (expected.Count % 3)
                {
                    case 0:
                        recorder.RecordKick();
                        expected.Add(new ReplayInput(step, ReplayAction.Kick));
                        break;
                    case 1:
                        recorder.Record(TouchController.SwipeDirection.Left);
                        expected.Add(new ReplayInput(step, ReplayAction.LaneLeft));
                        break;
                    default:
                        recorder.RecordRollReleased();
                        expected.Add(new ReplayInput(step, ReplayAction.RollReleased));
                        break;
                }
            }
            run.F.Context.Frame(frame);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        recorder.FinishAsQuit();
        Assert.Equal(expected, recorder.LastRun!.Inputs);
    }
}
