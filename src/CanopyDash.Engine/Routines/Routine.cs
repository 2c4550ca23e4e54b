using System.Collections;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Routines;

/// <summary>Handle of a running routine. Yield it from another routine to wait until it ends.</summary>
public sealed class Routine
{
    internal enum WaitKind { Frame, FixedStep, ScaledTime, RealTime, Routine, Condition }

    internal IEnumerator body;
    internal WaitKind wait;
    internal double resumeAt;
    internal Routine? waitingFor;
    internal int waitingForGeneration;
    /// <summary>Bumped when the handle is reused, so that queue entries of its earlier run are ignored.</summary>
    internal int generation;
    internal Func<bool>? condition;
    internal long readyAfterFrame; // a frame wait resumes only in a later frame than the one it was set in

    public Behaviour Owner { get; }
    /// <summary>The iterator method's name (worked out once per iterator type, when first asked).</summary>
    public string MethodName => methodName ??= MethodNameOf(body.GetType());
    private string? methodName;
    public bool IsDone { get; private set; }

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        this.body = body;
    }

    /// <summary>True once the routine waited for by a run of this handle has ended (or the handle was reused).</summary>
    internal bool HasEnded(int runGeneration) => IsDone || generation != runGeneration;

    /// <summary>Gives an ended handle a new body, as a fresh handle would start.</summary>
    internal void Reuse(IEnumerator body)
    {
        if (this.body.GetType() != body.GetType()) methodName = null;
        this.body = body;
        generation++;
        IsDone = false;
        wait = WaitKind.Frame;
        resumeAt = 0;
        waitingFor = null;
        condition = null;
    }

    /// <summary>Stops the routine where it stands; it never resumes.</summary>
    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        Owner.routines?.Remove(this);
        (body as IDisposable)?.Dispose();
    }

    internal void MarkDone()
    {
        IsDone = true;
        Owner.routines?.Remove(this);
    }

    // Compiler-generated iterator classes are named "<MethodName>d__N". Routines start on every lane
    // change and pickup, so the name is cut out of the type's name once per type, not per start.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, string> names = new();

    private static string MethodNameOf(Type type) => names.GetOrAdd(type, static t =>
    {
        string n = t.Name;
        int open = n.IndexOf('<'), close = n.IndexOf('>');
        return open >= 0 && close > open ? n.Substring(open + 1, close - open - 1) : n;
    });
}
