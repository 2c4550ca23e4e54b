using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Flow;

/// <summary>Starts a routine by its method name on a behaviour, with an optional argument.</summary>
[Serializable]
public sealed class StartRoutineAction : FlowAction
{
    private FlowTarget target = null!;
    private string routineName = "";
    private object? argument;

    private StartRoutineAction() { }

    public StartRoutineAction(string objectName, string componentType, string routineName, object? argument = null)
    {
        target = new FlowTarget(objectName, componentType);
        this.routineName = routineName;
        this.argument = argument;
    }

    public override void Run(FlowMachine machine)
    {
        var c = target.ResolveComponent(machine);
        if (c == null) return;
        if (c is not Behaviour b)
        {
            machine.Warn($"{c.GetType().Name} on '{c.GameObject.Path}' cannot run routines.");
            return;
        }
        try
        {
            b.StartRoutine(routineName, argument);
        }
        catch (ArgumentException e)
        {
            // The argument does not fit the routine's parameter: an authoring mistake, reported, not thrown.
            machine.Warn($"routine {routineName} of {c.GetType().Name} on '{c.GameObject.Path}' does not take {argument ?? "null"}: {e.Message}");
        }
    }

    public override string ToString() => $"Start routine {routineName} on {target}";
}
