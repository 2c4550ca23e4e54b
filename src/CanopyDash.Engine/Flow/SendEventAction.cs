namespace CanopyDash.Engine.Flow;

/// <summary>
/// Sends an event to this machine, or to a machine on another object (by name or slash path),
/// optionally picked by its machine name when the object holds several.
/// </summary>
[Serializable]
public sealed class SendEventAction : FlowAction
{
    private string eventName = "";
    private FlowTarget? target;
    private string machineName = "";

    [NonSerialized] private FlowMachine? cachedMachine;

    private SendEventAction() { }

    /// <summary>To this machine.</summary>
    public SendEventAction(string eventName) => this.eventName = eventName;

    /// <summary>To the machine on the named object (the one called <paramref name="machineName"/> if given).</summary>
    public SendEventAction(string eventName, string objectName, string machineName = "")
    {
        this.eventName = eventName;
        target = new FlowTarget(objectName);
        this.machineName = machineName ?? "";
    }

    public string EventName => eventName;

    public override void Run(FlowMachine machine)
    {
        if (target == null)
        {
            machine.SendEvent(eventName);
            return;
        }
        var o = target.ResolveObject(machine);
        if (o == null) return;
        var m = cachedMachine;
        if (m == null || m.IsDestroyed || m.GameObject != o)
        {
            m = null;
            foreach (var c in o.Components)
                if (c is FlowMachine fm && !fm.IsDestroyed && (machineName.Length == 0 || fm.MachineName == machineName)) { m = fm; break; }
            cachedMachine = m;
        }
        if (m == null)
        {
            machine.Warn(machineName.Length == 0
                ? $"object '{o.Path}' has no flow machine to send \"{eventName}\" to."
                : $"object '{o.Path}' has no flow machine \"{machineName}\" to send \"{eventName}\" to.");
            return;
        }
        m.SendEvent(eventName);
    }

    public override string ToString() => target == null ? $"Send \"{eventName}\"" : $"Send \"{eventName}\" to {target}";
}
