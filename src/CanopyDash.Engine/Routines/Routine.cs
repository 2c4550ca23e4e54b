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
    internal Func<bool>? condition;
    internal long readyAfterFrame; // a frame wait resumes only in a later frame than the one it was set in
    internal bool queuedFixed;

    public Behaviour Owner { get; }
    public string MethodName { get; }
    public bool IsDone { get; private set; }

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        this.body = body;
        MethodName = MethodNameOf(body);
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

    // Compiler-generated iterator classes are named "<MethodName>d__N".
    private static string MethodNameOf(IEnumerator body)
    {
        string n = body.GetType().Name;
        int open = n.IndexOf('<'), close = n.IndexOf('>');
        return open >= 0 && close > open ? n.Substring(open + 1, close - open - 1) : n;
    }
}
