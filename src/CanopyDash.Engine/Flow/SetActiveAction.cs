/*
 * Switches one scene object on or off when a flow machine runs it, leaving lookup and caching to
 * FlowTarget.
 */
namespace CanopyDash.Engine.Flow;

/// <summary>Activates or deactivates an object found by name or slash path.</summary>
[Serializable]
public sealed class SetActiveAction : FlowAction
{
    private FlowTarget target = null!;
    private bool active;

    private SetActiveAction() { }

    public SetActiveAction(string objectName, bool active)
    {
        target = new FlowTarget(objectName);
        this.active = active;
    }

    /// <summary>
    /// ResolveObject warns when nothing is found and returns null, which skips the call.
    /// </summary>
    public override void Run(FlowMachine machine) => target.ResolveObject(machine)?.SetActive(active);

    public override string ToString() => $"{(active ? "Activate" : "Deactivate")} {target}";
}
