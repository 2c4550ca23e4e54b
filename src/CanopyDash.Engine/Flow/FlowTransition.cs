namespace CanopyDash.Engine.Flow;

/// <summary>"On event E go to state T", resolved to the target state on first use.</summary>
[Serializable]
internal sealed class FlowTransition
{
    public string EventName = "";
    public string TargetState = "";
    [NonSerialized] public FlowState? resolved;

    private FlowTransition() { }

    public FlowTransition(string eventName, string targetState)
    {
        EventName = eventName;
        TargetState = targetState;
    }
}
