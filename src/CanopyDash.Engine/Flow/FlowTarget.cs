using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Flow;

/// <summary>
/// An object (by name or slash path; empty means the machine's own object) and optionally one of its
/// components (by type name), looked up on first use and again only once the cached one is gone.
/// </summary>
[Serializable]
internal sealed class FlowTarget
{
    public string ObjectName = "";
    public string ComponentType = "";
    [NonSerialized] private GameObject? cachedObject;
    [NonSerialized] private Component? cachedComponent;

    private FlowTarget() { }

    public FlowTarget(string objectName, string componentType = "")
    {
        ObjectName = objectName ?? "";
        ComponentType = componentType ?? "";
    }

    public GameObject? ResolveObject(FlowMachine machine)
    {
        var o = cachedObject;
        if (o != null && !o.destroyed && o.Scene == machine.Scene) return o;
        o = ObjectName.Length == 0 ? machine.GameObject : machine.Scene?.Find(ObjectName);
        if (o == null) machine.Warn($"no object named \"{ObjectName}\".");
        cachedObject = o;
        return o;
    }

    public Component? ResolveComponent(FlowMachine machine)
    {
        var o = ResolveObject(machine);
        if (o == null) return null;
        var c = cachedComponent;
        if (c != null && !c.destroyed && c.owner == o) return c;
        c = o.GetComponent(ComponentType);
        if (c == null) machine.Warn($"object '{o.Path}' has no component {ComponentType}.");
        cachedComponent = c;
        return c;
    }

    public override string ToString() => ComponentType.Length == 0 ? $"'{ObjectName}'" : $"{ComponentType} on '{ObjectName}'";
}
