using System.Collections;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Routines;

/// <summary>
/// Resumes the routines of one scene: those waiting for a fixed step after each fixed step's physics,
/// the others after the per-frame hooks. A routine runs synchronously up to its first wait.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Scene scene;
    // Entries carry the handle's generation: a reused handle's entries from its earlier run are skipped.
    private readonly record struct Entry(Routine Routine, int Generation)
    {
        public bool Current => Routine.generation == Generation;
    }

    // Sized so that a new high of waiting routines (a kick in a combat zone with boards and rewards
    // counting) does not grow them mid-run.
    private List<Entry> frameList = new(Capacity);
    private List<Entry> frameSwap = new(Capacity);
    private List<Entry> fixedList = new(Capacity);
    private List<Entry> fixedSwap = new(Capacity);
    private const int Capacity = 64;

    internal RoutineScheduler(Scene scene) => this.scene = scene;

    public int Count => frameList.Count + fixedList.Count;

    internal Routine Start(Behaviour owner, IEnumerator body, Routine? reuse = null)
    {
        Routine r;
        if (reuse != null && reuse.IsDone && reuse.Owner == owner)
        {
            r = reuse;
            r.Reuse(body);
        }
        else r = new Routine(owner, body);
        (owner.routines ??= new List<Routine>(8)).Add(r);
        Advance(r);
        return r;
    }

    /// <summary>Moves the routine to its next wait, or ends it.</summary>
    private void Advance(Routine r)
    {
        if (r.IsDone) return;
        int run = r.generation;
        bool more;
        try
        {
            more = r.body.MoveNext();
        }
        catch (Exception e) when (!scene.Context.RethrowExceptions)
        {
            scene.Context.Log.Error($"Routine {r.MethodName} of {r.Owner.GetType().Name} on '{r.Owner.GameObject.Path}' failed and was stopped: {e}");
            if (r.generation == run) r.MarkDone();
            return;
        }
        if (r.IsDone || r.generation != run) return; // stopped (and perhaps restarted) while running
        if (!more) { r.MarkDone(); return; }
        Schedule(r, r.body.Current);
    }

    private void Schedule(Routine r, object? yielded)
    {
        var time = scene.Context.Time;
        switch (yielded)
        {
            case WaitForFixedStep:
                r.wait = Routine.WaitKind.FixedStep;
                break;
            case WaitForSeconds w:
                r.wait = Routine.WaitKind.ScaledTime;
                r.resumeAt = time.FrameTimeAsDouble + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                r.wait = Routine.WaitKind.RealTime;
                r.resumeAt = time.UnscaledTimeAsDouble + w.Seconds;
                break;
            case Routine other:
                r.wait = Routine.WaitKind.Routine;
                r.waitingFor = other;
                r.waitingForGeneration = other.generation;
                break;
            case IEnumerator nested:
                r.wait = Routine.WaitKind.Routine;
                r.waitingFor = Start(r.Owner, nested);
                r.waitingForGeneration = r.waitingFor.generation;
                break;
            case WaitUntil until:
                r.wait = Routine.WaitKind.Condition;
                r.condition = until.Condition;
                break;
            default:
                r.wait = Routine.WaitKind.Frame;
                break;
        }
        r.readyAfterFrame = time.FrameCount;
        if (r.wait == Routine.WaitKind.FixedStep) fixedList.Add(new Entry(r, r.generation));
        else frameList.Add(new Entry(r, r.generation)); // an awaited routine that ended at once: continue in the next frame pass
    }

    /// <summary>After the physics of a fixed step.</summary>
    internal void RunFixed()
    {
        if (fixedList.Count == 0) return;
        (fixedList, fixedSwap) = (fixedSwap, fixedList);
        foreach (var e in fixedSwap)
            if (e.Current) Advance(e.Routine);
        fixedSwap.Clear();
    }

    /// <summary>After the per-frame hooks.</summary>
    internal void RunFrame()
    {
        if (frameList.Count == 0) return;
        var time = scene.Context.Time;
        (frameList, frameSwap) = (frameSwap, frameList);
        foreach (var e in frameSwap)
        {
            var r = e.Routine;
            if (!e.Current || r.IsDone) continue;
            if (r.Owner.destroyed || r.Owner.GameObject.destroyed) { r.MarkDone(); continue; }
            bool ready = r.wait switch
            {
                Routine.WaitKind.Frame => r.readyAfterFrame < time.FrameCount,
                Routine.WaitKind.ScaledTime => time.FrameTimeAsDouble >= r.resumeAt - 1e-6,
                Routine.WaitKind.RealTime => time.UnscaledTimeAsDouble >= r.resumeAt - 1e-6,
                Routine.WaitKind.Routine => r.waitingFor!.HasEnded(r.waitingForGeneration) && r.readyAfterFrame < time.FrameCount,
                Routine.WaitKind.Condition => SafeCondition(r),
                _ => true,
            };
            if (ready) Advance(r);
            else if (!r.IsDone) frameList.Add(e);
        }
        frameSwap.Clear();
    }

    private bool SafeCondition(Routine r)
    {
        try { return r.condition!(); }
        catch (Exception e) when (!scene.Context.RethrowExceptions)
        {
            scene.Context.Log.Error($"Wait condition of routine {r.MethodName} on '{r.Owner.GameObject.Path}' failed: {e.Message}");
            r.MarkDone();
            return false;
        }
    }

    internal void Clear()
    {
        foreach (var e in frameList)
            if (e.Current) e.Routine.Stop();
        foreach (var e in fixedList)
            if (e.Current) e.Routine.Stop();
        frameList.Clear();
        fixedList.Clear();
    }
}
