using System.Collections;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Routines;

/// <summary>
/// A routine body that is run again once its run has ended, on the same handle, so that a routine
/// started at every pickup or message allocates nothing after its first run. A subclass keeps its
/// state in fields, sets them before <see cref="Start"/> and steps through them in <see cref="MoveNext"/>.
/// </summary>
public abstract class ReusableRoutine : IEnumerator
{
    public Routine? Handle { get; private set; }
    public bool Running => Handle is { IsDone: false };
    public object? Current { get; protected set; }

    /// <summary>Starts a new run on the owner, reusing the handle of the last one; a run still going is stopped first.</summary>
    public Routine Start(Behaviour owner)
    {
        if (Running) Handle!.Stop();
        Current = null;
        Restart();
        return Handle = owner.StartRoutine(this, Handle);
    }

    /// <summary>
    /// Makes the handle ahead of the first run (while loading), ended, and the owner's list of routines,
    /// so that even the first start on this owner allocates nothing.
    /// </summary>
    public void Prepare(Behaviour owner)
    {
        owner.routines ??= new List<Routine>(8);
        // A handle still running elsewhere stays, so that the next start can stop it.
        if (Handle != null && (Handle.Owner == owner || !Handle.IsDone)) return;
        Handle = new Routine(owner, this);
        Handle.MarkDone();
    }

    /// <summary>The first body of a list that is not running, or null when all are.</summary>
    public static T? FirstFree<T>(List<T> bodies) where T : ReusableRoutine
    {
        for (int i = 0; i < bodies.Count; i++)
            if (!bodies[i].Running) return bodies[i];
        return null;
    }

    /// <summary>Back to the first step.</summary>
    protected abstract void Restart();

    public abstract bool MoveNext();

    void IEnumerator.Reset() => Restart();
}
