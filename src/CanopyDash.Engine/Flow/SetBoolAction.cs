namespace CanopyDash.Engine.Flow;

/// <summary>Writes a bool variable of the machine (or a global of its scene).</summary>
[Serializable]
public sealed class SetBoolAction : FlowAction
{
    private string variable = "";
    private bool value;

    private SetBoolAction() { }

    public SetBoolAction(string variable, bool value)
    {
        this.variable = variable;
        this.value = value;
    }

    public override void Run(FlowMachine machine) => machine.SetBool(variable, value);

    public override string ToString() => $"Set {variable} = {value}";
}
