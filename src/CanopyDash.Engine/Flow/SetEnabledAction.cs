/*
 * Sets the enabled flag of one component when a flow machine runs it; FlowTarget finds the object
 * first, then the component on it.
 */
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Flow;

/// <summary>Enables or disables a behaviour found by object name and component type name.</summary>
[Serializable]
public sealed class SetEnabledAction : FlowAction
{
    private FlowTarget target = null!;
    private bool enabled;

    private SetEnabledAction() { }

    public SetEnabledAction(string objectName, string componentType, bool enabled)
    {
        target = new FlowTarget(objectName, componentType);
        this.enabled = enabled;
    }

    public override void Run(FlowMachine machine)
    {
        var c = target.ResolveComponent(machine);
        // ResolveComponent has already warned about the missing object or component.
        if (c == null) return;
        // Enabled is reached through Behaviour, so any other component is left unchanged with a
        // warning.
        if (c is Behaviour b) b.Enabled = enabled;
        else machine.Warn($"{c.GetType().Name} on '{c.GameObject.Path}' cannot be enabled or disabled.");
    }

    public override string ToString() => $"{(enabled ? "Enable" : "Disable")} {target}";
}
