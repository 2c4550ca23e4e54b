using System.Collections;
using CanopyDash.Engine.Routines;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Flow;

/// <summary>
/// A flow state machine on a scene object: named states, transitions on named events, enter and exit
/// actions, and bool variables (its own, then the scene's <see cref="FlowGlobals"/>).
/// <para>
/// It enters its start state in its first-frame hook, so the start state's enter actions run on the
/// first frame after the scene loads, after every creation hook. Disabling the machine (or
/// deactivating its object) stops it; enabling it again restarts it from the start state.
/// </para>
/// <para>
/// <see cref="SendEvent"/> acts at once: exit actions, the change, then enter actions all run before
/// it returns. Events sent from enter actions are handled at once too, and the remaining enter
/// actions of the state that was left are skipped. Events sent while exit actions run are dropped
/// (the machine is between states then) with one log line.
/// </para>
/// </summary>
public sealed class FlowMachine : Behaviour
{
    /// <summary>How many state changes may nest inside one another before the machine calls it a loop.</summary>
    public const int MaxNestedChanges = 16;

    private string machineName = "";
    private string startState = "";
    private readonly List<FlowState> states = new();
    private readonly List<FlowTransition> anyStateTransitions = new();
    private readonly List<FlowVariable> variables = new();

    [NonSerialized] private FlowState? active;
    [NonSerialized] private int changeSerial;
    [NonSerialized] private int depth;
    [NonSerialized] private bool leaving;
    [NonSerialized] private bool firstFrameDone;
    [NonSerialized] private List<Routine>? stateRoutines;
    [NonSerialized] private HashSet<string>? reportedNames;

    /// <summary>The name the log and other machines know this machine by; the object's name when left empty.</summary>
    public string MachineName
    {
        get => machineName.Length > 0 ? machineName : owner?.Name ?? "";
        set => machineName = value ?? "";
    }

    /// <summary>The state entered on start; the first state added when left empty.</summary>
    public string StartState
    {
        get => startState.Length > 0 ? startState : states.Count > 0 ? states[0].Name : "";
        set => startState = value ?? "";
    }

    public IReadOnlyList<FlowState> States => states;

    public FlowState? ActiveState => active;

    /// <summary>The current state's name; empty while the machine is stopped.</summary>
    public string ActiveStateName => active?.Name ?? "";

    public bool IsRunning => active != null;

    // ---- authoring ----

    public FlowState AddState(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (GetState(name) != null) throw new ArgumentException($"Flow \"{MachineName}\" already has a state \"{name}\".");
        var state = new FlowState(name);
        states.Add(state);
        return state;
    }

    public FlowState? GetState(string name)
    {
        for (int i = 0; i < states.Count; i++)
            if (string.Equals(states[i].Name, name, StringComparison.Ordinal)) return states[i];
        return null;
    }

    /// <summary>From any state, on the named event, go to the named state (a state's own rule for the event wins).</summary>
    public FlowMachine OnAny(string eventName, string targetState)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        ArgumentException.ThrowIfNullOrEmpty(targetState);
        anyStateTransitions.RemoveAll(t => t.EventName == eventName);
        anyStateTransitions.Add(new FlowTransition(eventName, targetState));
        return this;
    }

    /// <summary>Declares a bool of this machine; declaring it again keeps the current value.</summary>
    public FlowMachine DeclareBool(string name, bool initialValue)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindVariable(name) == null) variables.Add(new FlowVariable(name, initialValue));
        return this;
    }

    // ---- variables ----

    /// <summary>True when the name is a variable of this machine or a global of its scene.</summary>
    public bool HasVariable(string name) => FindVariable(name) != null || (Globals?.Contains(name) ?? false);

    /// <summary>A variable by name, this machine's first, then the scene's globals; an unknown name reads false.</summary>
    public bool GetBool(string name)
    {
        var v = FindVariable(name);
        if (v != null) return v.Value;
        var globals = Globals;
        if (globals != null && globals.TryGet(name, out bool value)) return value;
        ReportUnknownVariable(name);
        return false;
    }

    /// <summary>Writes a variable, this machine's first, then the scene's globals; an unknown name writes nothing.</summary>
    public void SetBool(string name, bool value)
    {
        var v = FindVariable(name);
        if (v != null) { v.Value = value; return; }
        if (Globals?.TrySet(name, value) ?? false) return;
        ReportUnknownVariable(name);
    }

    private FlowGlobals? Globals => owner?.Scene is { } scene ? FlowGlobals.For(scene) : null;

    private FlowVariable? FindVariable(string name)
    {
        for (int i = 0; i < variables.Count; i++)
            if (string.Equals(variables[i].Name, name, StringComparison.Ordinal)) return variables[i];
        return null;
    }

    // Components may read a variable every frame: report each unknown name once, not once per read.
    private void ReportUnknownVariable(string name)
    {
        reportedNames ??= new HashSet<string>(StringComparer.Ordinal);
        if (reportedNames.Add(name)) Warn($"no variable named \"{name}\"; it reads false and is not written.");
    }

    // ---- running ----

    protected internal override void OnFirstFrame()
    {
        firstFrameDone = true;
        if (active == null) Restart();
    }

    protected internal override void OnEnable()
    {
        // Before the first frame the first-frame hook starts the machine, after every creation hook.
        if (firstFrameDone && active == null) Restart();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    /// <summary>Leaves the current state without running its exit actions or any transition; pending waits are cancelled.</summary>
    public void Stop()
    {
        changeSerial++;
        StopStateRoutines();
        active = null;
    }

    /// <summary>Stops, then enters the start state; nothing happens while the machine is disabled, inactive or a template.</summary>
    public void Restart()
    {
        Stop();
        if (owner?.Scene == null || !IsActiveAndEnabled) return;
        string name = StartState;
        var start = GetState(name);
        if (start == null)
        {
            Warn(name.Length == 0 ? "has no states to start in." : $"has no start state \"{name}\".");
            return;
        }
        ChangeState(start, "start");
    }

    /// <summary>
    /// Handles an event at once: the current state's rule for it, else a rule for any state, else
    /// nothing (an event the state does not handle is ignored).
    /// </summary>
    public void SendEvent(string eventName)
    {
        var from = active;
        if (from == null || string.IsNullOrEmpty(eventName)) return;
        var t = from.Find(eventName) ?? FindAny(eventName);
        if (t == null) return;
        if (leaving)
        {
            Warn($"event \"{eventName}\" was sent while leaving state \"{from.Name}\" and was dropped.");
            return;
        }
        var target = t.resolved ??= GetState(t.TargetState);
        if (target == null)
        {
            Warn($"event \"{eventName}\" leads to state \"{t.TargetState}\", which does not exist.");
            return;
        }
        ChangeState(target, eventName);
    }

    private FlowTransition? FindAny(string eventName)
    {
        for (int i = 0; i < anyStateTransitions.Count; i++)
            if (string.Equals(anyStateTransitions[i].EventName, eventName, StringComparison.Ordinal)) return anyStateTransitions[i];
        return null;
    }

    private void ChangeState(FlowState target, string cause)
    {
        if (depth >= MaxNestedChanges)
        {
            Log.Error($"Flow \"{MachineName}\": more than {MaxNestedChanges} state changes nested in one another (a loop of events?); \"{cause}\" to state \"{target.Name}\" was dropped.");
            return;
        }
        depth++;
        try
        {
            int serial = ++changeSerial;
            if (active != null)
            {
                StopStateRoutines();
                leaving = true;
                try { RunActions(active, active.exitActions, serial); }
                finally { leaving = false; }
                if (serial != changeSerial) return; // stopped by an exit action
            }
            active = target;
            Log.Info($"Flow \"{MachineName}\" entered state \"{target.Name}\"");
            RunActions(target, target.enterActions, serial);
        }
        finally { depth--; }
    }

    private void RunActions(FlowState state, List<FlowAction> actions, int serial)
    {
        for (int i = 0; i < actions.Count; i++)
        {
            // An action changed the state or stopped the machine: the rest belong to a state that was left.
            if (serial != changeSerial) return;
            try
            {
                actions[i].Run(this);
            }
            catch (Exception e) when (!Context.RethrowExceptions)
            {
                Log.Error($"Flow \"{MachineName}\" on '{GameObject.Path}', state \"{state.Name}\": action {actions[i].GetType().Name} threw: {e}");
            }
        }
    }

    /// <summary>Starts a routine on the machine that is stopped when the current state is left.</summary>
    public Routine? StartStateRoutine(IEnumerator body)
    {
        if (active == null) return null;
        var list = stateRoutines ??= new List<Routine>();
        list.RemoveAll(static r => r.IsDone);
        var routine = StartRoutine(body);
        if (!routine.IsDone) list.Add(routine);
        return routine;
    }

    private void StopStateRoutines()
    {
        if (stateRoutines == null) return;
        for (int i = 0; i < stateRoutines.Count; i++) stateRoutines[i].Stop();
        stateRoutines.Clear();
    }

    // ---- diagnostics ----

    /// <summary>Logs one line about this machine, naming the state it is in.</summary>
    public void Warn(string message)
    {
        var scene = owner?.Scene;
        if (scene == null) return;
        scene.Context.Log.Warn(active == null
            ? $"Flow \"{MachineName}\" on '{GameObject.Path}': {message}"
            : $"Flow \"{MachineName}\" on '{GameObject.Path}' in state \"{active.Name}\": {message}");
    }

    public override string ToString() => $"Flow \"{MachineName}\" ({(active == null ? "stopped" : active.Name)})";
}
