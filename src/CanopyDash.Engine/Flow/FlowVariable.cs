namespace CanopyDash.Engine.Flow;

/// <summary>A named bool of a flow machine.</summary>
[Serializable]
internal sealed class FlowVariable
{
    public string Name = "";
    public bool Value;

    private FlowVariable() { }

    public FlowVariable(string name, bool value)
    {
        Name = name;
        Value = value;
    }
}
