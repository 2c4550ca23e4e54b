/*
 * Checks when routines start, wait, resume and stop, using a Host behaviour whose routines write
 * to a Journal. Each test starts routines on the host, advances the context by whole frames of
 * 0.02 seconds and compares the journal. Entries that carry the frame number show in which frame a
 * routine went on. The constructor loads the scene and runs frame 1, so a routine started in a
 * test begins in frame 1 and can resume in frame 2 at the earliest.
 */
using System.Collections;
using CanopyDash.Engine.Routines;
using CanopyDash.Engine.Scenes;
using Xunit;

namespace CanopyDash.Engine.Tests.Routines;

public sealed class RoutineTests
{
    public sealed class Host : Behaviour
    {
        [NonSerialized] public List<string> Journal = new();

        /// <summary>
        /// Passes the given object to the scheduler as the wait. The entry after it records the
        /// frame, with " fixed" added if the routine was resumed inside a fixed step.
        /// </summary>
        public IEnumerator Steps(object wait)
        {
            Journal.Add("before");
            yield return wait;
            Journal.Add($"after@{Time.FrameCount}{(Time.InFixedStep ? " fixed" : "")}");
        }

        public IEnumerator Named()
        {
            Journal.Add("named");
            yield return null;
            Journal.Add("named done");
        }

        public IEnumerator WithArgument(string text)
        {
            Journal.Add("arg " + text);
            yield break;
        }

        /// <summary>
        /// Writes its label once on starting and then once per frame, so tests clear the journal
        /// after starting it to count only the frames.
        /// </summary>
        public IEnumerator Forever(string label)
        {
            while (true)
            {
                Journal.Add(label);
                yield return null;
            }
        }

        public IEnumerator Outer(Routine inner)
        {
            yield return inner;
            Journal.Add($"outer@{Time.FrameCount}");
        }

        /// <summary>
        /// Each yield costs one frame: started in frame 1 with a count of 3, it writes its entry in
        /// frame 4.
        /// </summary>
        public IEnumerator Frames(int count)
        {
            for (int i = 0; i < count; i++) yield return null;
            Journal.Add($"inner@{Time.FrameCount}");
        }
    }

    private readonly EngineContext ctx = EngineContext.ForTests();
    private readonly Host host;
    private readonly GameObject hostObject;

    public RoutineTests()
    {
        ctx.Scenes.Register("t", s => s.CreateObject("Host").AddComponent<Host>());
        var scene = ctx.Scenes.Load("t");
        hostObject = scene.Find("Host")!;
        host = hostObject.GetComponent<Host>()!;
        ctx.Frame(0.02f); // frame 1
    }

    private void Frames(int n, float delta = 0.02f)
    {
        for (int i = 0; i < n; i++) ctx.Frame(delta);
    }

    [Fact]
    public void A_routine_runs_synchronously_up_to_its_first_wait()
    {
        host.StartRoutine(host.Steps(new WaitForSeconds(1f)));
        Assert.Equal(new[] { "before" }, host.Journal);
    }

    /// <summary>
    /// At 0.02 seconds a frame, 0.1 seconds take 5 frames, so a wait begun in frame 1 ends in frame
    /// 6. Zero seconds still cost one frame, and the realtime wait takes equally long with the time
    /// scale at 0.
    /// </summary>
    public static TheoryData<string, float, int> Waits => new()
    {
        // wait, time scale, frame in which the routine resumes (started during frame 1)
        { "frame", 1f, 2 },
        { "null", 1f, 2 },
        { "fixed", 1f, 2 },
        { "seconds 0.1", 1f, 6 },
        { "seconds 0", 1f, 2 },
        { "realtime 0.1", 1f, 6 },
        { "realtime 0.1", 0f, 6 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Each_wait_resumes_in_the_expected_frame(string wait, float timeScale, int expectedFrame)
    {
        // The text is split into a kind and an optional amount. Parsing uses the invariant culture
        // because a machine set to decimal commas would read "0.1" differently.
        object? w = wait.Split(' ') switch
        {
            ["frame"] => WaitForFrame.Instance,
            ["null"] => null,
            ["fixed"] => WaitForFixedStep.Instance,
            ["seconds", var s] => new WaitForSeconds(float.Parse(s, System.Globalization.CultureInfo.InvariantCulture)),
            ["realtime", var s] => new WaitForSecondsRealtime(float.Parse(s, System.Globalization.CultureInfo.InvariantCulture)),
            _ => throw new ArgumentException(wait),
        };
        ctx.Time.TimeScale = timeScale;
        host.StartRoutine(host.Steps(w!));
        Frames(10);

        // Ten frames go well past the latest expected one, so Single also proves that no routine
        // resumes twice.
        string after = Assert.Single(host.Journal, e => e.StartsWith("after"));
        Assert.StartsWith($"after@{expectedFrame}", after);
        Assert.Equal(wait == "fixed", after.EndsWith(" fixed"));
    }

    [Fact]
    public void Scaled_waits_do_not_advance_while_the_time_scale_is_zero()
    {
        host.StartRoutine(host.Steps(new WaitForSeconds(0.1f)));
        ctx.Time.TimeScale = 0f;
        // 50 frames are a full second of real time, ten times the wait, and none of it counts. The
        // 5 frames after the scale is back supply the whole 0.1 seconds.
        Frames(50);
        Assert.Equal(new[] { "before" }, host.Journal);
        ctx.Time.TimeScale = 1f;
        Frames(5);
        Assert.Equal(2, host.Journal.Count);
    }

    [Fact]
    public void A_routine_can_wait_for_another_to_end()
    {
        var inner = host.StartRoutine(host.Frames(3));
        host.StartRoutine(host.Outer(inner));
        Frames(6);
        // The waiting routine comes after the awaited one in the same pass, so it resumes at once.
        Assert.Equal(new[] { "inner@4", "outer@4" }, host.Journal);
        Assert.True(inner.IsDone);
    }

    [Fact]
    public void Routines_start_by_name_with_and_without_an_argument_and_unknown_names_are_logged()
    {
        Assert.NotNull(host.StartRoutine("Named"));
        Assert.NotNull(host.StartRoutine("WithArgument", "x"));
        Assert.Null(host.StartRoutine("Missing"));
        Frames(1);

        // The first two entries were written by the start calls themselves; only "named done"
        // needed the frame. The unknown name returns null and leaves a log line naming both the
        // routine and the object.
        Assert.Equal(new[] { "named", "arg x", "named done" }, host.Journal);
        Assert.Contains(ctx.Log.Recent, l => l.Contains("Missing") && l.Contains("'Host'"));
    }

    [Fact]
    public void Stopping_by_handle_by_name_and_all()
    {
        var a = host.StartRoutine(host.Forever("a"));
        host.StartRoutine(host.Forever("b"));
        host.StartRoutine("Named");
        host.StopRoutine(a);
        host.StopRoutine("Named");
        // Cleared after the stops, since each start has already written an entry. What the next
        // frame adds shows who is still running: "named done" would appear here if stopping by
        // name had failed.
        host.Journal.Clear();
        Frames(1);
        Assert.Equal(new[] { "b" }, host.Journal);

        host.StopAllRoutines();
        host.Journal.Clear();
        Frames(3);
        Assert.Empty(host.Journal);
        Assert.True(a.IsDone);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines_but_disabling_the_behaviour_does_not()
    {
        var r = host.StartRoutine(host.Forever("tick"));
        host.Journal.Clear();

        // Routines depend on the object being active, not on the behaviour being enabled, so the
        // ticks go on.
        host.Enabled = false;
        Frames(2);
        Assert.Equal(new[] { "tick", "tick" }, host.Journal);
        Assert.False(r.IsDone);

        hostObject.SetActive(false);
        host.Journal.Clear();
        Frames(2);
        // Activating the object again doesn't bring its routines back; the handle stays done.
        hostObject.SetActive(true);
        Frames(2);
        Assert.Empty(host.Journal);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void A_reused_handle_runs_its_new_body_once_per_frame_and_wakes_only_waits_on_its_earlier_run()
    {
        var r = host.StartRoutine(host.Forever("old"));
        var waiter = host.StartRoutine(host.Outer(r));
        // The waiter is waiting on this run. The handle starts another body before any frame
        // passes, so the waiter must notice that the run it knew has ended, even though the handle
        // is running again.
        r.Stop();
        // Reused at once: the stopped run's entry in the frame queue is still there and must be skipped.
        var again = host.StartRoutine(host.Forever("new"), r);
        Assert.Same(r, again);
        host.Journal.Clear();
        Frames(2);
        // Two frames were run, so FrameCount - 1 is the first of them: the waiter woke at once.
        // "new" appears twice for two frames, not once for each entry left in the queue.
        Assert.Equal(new[] { $"outer@{ctx.Time.FrameCount - 1}", "new", "new" }, host.Journal);

        // A running handle, or another behaviour's, is never taken over.
        var other = hostObject.AddComponent<Host>();
        // r is still running "new", so passing it for reuse gives a different handle. The waiter
        // below has finished, but it belongs to the first host and is refused to the second.
        Assert.NotSame(r, host.StartRoutine(host.Named(), r));
        Assert.NotSame(waiter, other.StartRoutine(other.Named(), waiter));
    }
}
