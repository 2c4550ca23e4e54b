namespace CanopyDash.Engine.Flow;

/// <summary>
/// A state of a flow machine: the events it handles and the actions it runs when entered and left.
/// The authoring methods return the state so that a builder can chain them.
/// </summary>
[Serializable]
public sealed class FlowState
{
    private string name = "";
    internal readonly List<FlowTransition> transitions = new();
    internal readonly List<FlowAction> enterActions = new();
    internal readonly List<FlowAction> exitActions = new();

    private FlowState() { }

    internal FlowState(string name) => this.name = name;

    public string Name => name;

    public IReadOnlyList<FlowAction> EnterActions => enterActions;
    public IReadOnlyList<FlowAction> ExitActions => exitActions;

    /// <summary>On the named event, go to the named state. A later rule for the same event replaces the earlier one.</summary>
    public FlowState On(string eventName, string targetState)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        ArgumentException.ThrowIfNullOrEmpty(targetState);
        transitions.RemoveAll(t => t.EventName == eventName);
        transitions.Add(new FlowTransition(eventName, targetState));
        return this;
    }

    public bool Handles(string eventName) => Find(eventName) != null;

    public FlowState OnEnter(params FlowAction[] actions)
    {
        foreach (var a in actions) enterActions.Add(a ?? throw new ArgumentNullException(nameof(actions)));
        return this;
    }

    public FlowState OnEnter(Action action) => OnEnter(new CallAction(action));

    public FlowState OnExit(params FlowAction[] actions)
    {
        foreach (var a in actions) exitActions.Add(a ?? throw new ArgumentNullException(nameof(actions)));
        return this;
    }

    public FlowState OnExit(Action action) => OnExit(new CallAction(action));

    internal FlowTransition? Find(string eventName)
    {
        for (int i = 0; i < transitions.Count; i++)
            if (string.Equals(transitions[i].EventName, eventName, StringComparison.Ordinal)) return transitions[i];
        return null;
    }

    public override string ToString() => name;
}
