namespace CanopyDash.Engine.Flow;

/// <summary>Runs a delegate, for flows authored in code. Instantiated copies share the delegate.</summary>
[Serializable]
public sealed class CallAction : FlowAction
{
    private Action<FlowMachine>? call;

    private CallAction() { }

    public CallAction(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        call = _ => action();
    }

    public CallAction(Action<FlowMachine> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        call = action;
    }

    public override void Run(FlowMachine machine) => call?.Invoke(machine);
}
