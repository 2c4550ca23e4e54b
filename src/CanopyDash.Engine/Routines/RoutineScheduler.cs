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
    private List<Routine> frameList = new();
    private List<Routine> frameSwap = new();
    private List<Routine> fixedList = new();
    private List<Routine> fixedSwap = new();

    internal RoutineScheduler(Scene scene) => this.scene = scene;

    public int Count => frameList.Count + fixedList.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        (owner.routines ??= new List<Routine>()).Add(r);
        Advance(r);
        return r;
    }

    /// <summary>Moves the routine to its next wait, or ends it.</summary>
    private void Advance(Routine r)
    {
        if (r.IsDone) return;
        bool more;
        try
        {
            more = r.body.MoveNext();
        }
        catch (Exception e) when (!scene.Context.RethrowExceptions)
        {
            scene.Context.Log.Error($"Routine {r.MethodName} of {r.Owner.GetType().Name} on '{r.Owner.GameObject.Path}' failed and was stopped: {e}");
            r.MarkDone();
            return;
        }
        if (r.IsDone) return; // stopped itself while running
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
                break;
            case IEnumerator nested:
                r.wait = Routine.WaitKind.Routine;
                r.waitingFor = Start(r.Owner, nested);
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
        if (r.wait == Routine.WaitKind.FixedStep)
        {
            fixedList.Add(r);
        }
        else if (r.wait == Routine.WaitKind.Routine && r.waitingFor!.IsDone)
        {
            // The awaited routine ended at once: continue in the next frame pass like any frame wait.
            frameList.Add(r);
        }
        else frameList.Add(r);
    }

    /// <summary>After the physics of a fixed step.</summary>
    internal void RunFixed()
    {
        if (fixedList.Count == 0) return;
        (fixedList, fixedSwap) = (fixedSwap, fixedList);
        foreach (var r in fixedSwap) Advance(r);
        fixedSwap.Clear();
    }

    /// <summary>After the per-frame hooks.</summary>
    internal void RunFrame()
    {
        if (frameList.Count == 0) return;
        var time = scene.Context.Time;
        (frameList, frameSwap) = (frameSwap, frameList);
        foreach (var r in frameSwap)
        {
            if (r.IsDone) continue;
            if (r.Owner.destroyed || r.Owner.GameObject.destroyed) { r.MarkDone(); continue; }
            bool ready = r.wait switch
            {
                Routine.WaitKind.Frame => r.readyAfterFrame < time.FrameCount,
                Routine.WaitKind.ScaledTime => time.FrameTimeAsDouble >= r.resumeAt - 1e-6,
                Routine.WaitKind.RealTime => time.UnscaledTimeAsDouble >= r.resumeAt - 1e-6,
                Routine.WaitKind.Routine => r.waitingFor!.IsDone && r.readyAfterFrame < time.FrameCount,
                Routine.WaitKind.Condition => SafeCondition(r),
                _ => true,
            };
            if (ready) Advance(r);
            else if (!r.IsDone) frameList.Add(r);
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
        foreach (var r in frameList) r.Stop();
        foreach (var r in fixedList) r.Stop();
        frameList.Clear();
        fixedList.Clear();
    }
}
