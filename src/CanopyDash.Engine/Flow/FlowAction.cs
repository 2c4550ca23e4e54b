namespace CanopyDash.Engine.Flow;

/// <summary>
/// One step a flow state runs on enter or exit. Derived actions must be [Serializable] and keep a
/// parameterless constructor (it may be private) so that instantiating an object copies its flows;
/// lookup caches belong in [NonSerialized] fields so that a copy resolves its own targets.
/// </summary>
[Serializable]
public abstract class FlowAction
{
    /// <summary>Runs the action. Problems with names are logged through the machine, never thrown.</summary>
    public abstract void Run(FlowMachine machine);
}
