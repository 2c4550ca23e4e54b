using System.Reflection;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Flow;

/// <summary>
/// Calls a public method of a component found by object name (or slash path) and component type
/// name, with simple arguments (string, int, float, bool, an enum by name). This is also how a flow
/// plays a tween: <c>new InvokeAction("Panel", "TweenScale", "PlayForward")</c>.
/// The method and the converted arguments are looked up once per component type.
/// </summary>
[Serializable]
public sealed class InvokeAction : FlowAction
{
    private FlowTarget target = null!;
    private string methodName = "";
    private object?[] arguments = Array.Empty<object?>();

    [NonSerialized] private Type? preparedFor;
    [NonSerialized] private MethodInfo? method;
    [NonSerialized] private object?[]? prepared;

    private InvokeAction() { }

    /// <param name="objectName">Object name or slash path; empty for the machine's own object.</param>
    public InvokeAction(string objectName, string componentType, string methodName, params object?[] arguments)
    {
        target = new FlowTarget(objectName, componentType);
        this.methodName = methodName;
        this.arguments = arguments ?? Array.Empty<object?>();
    }

    public string ObjectName => target.ObjectName;
    public string ComponentType => target.ComponentType;
    public string MethodName => methodName;

    public override void Run(FlowMachine machine)
    {
        var component = target.ResolveComponent(machine);
        if (component == null) return;
        var type = component.GetType();
        if (type != preparedFor)
        {
            preparedFor = type;
            method = FlowArguments.FindMethod(type, methodName, arguments, out var converted);
            prepared = converted;
        }
        if (method == null)
        {
            machine.Warn($"{type.Name} on '{component.GameObject.Path}' has no public method {methodName}({FlowArguments.Describe(arguments)}).");
            return;
        }
        // Unwrapped, so that a failure reads like the component's own and the flow's rule applies.
        method.Invoke(component, BindingFlags.DoNotWrapExceptions, null, prepared, null);
    }

    public override string ToString() => $"Invoke {target}.{methodName}({FlowArguments.Describe(arguments)})";
}
