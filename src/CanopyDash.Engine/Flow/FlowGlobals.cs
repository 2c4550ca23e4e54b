using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Flow;

/// <summary>
/// Bool variables shared by every flow machine of one scene. One instance per scene, kept among the
/// scene's systems, so separate scenes (and tests running side by side) never share values.
/// </summary>
public sealed class FlowGlobals
{
    private readonly Dictionary<string, bool> values = new(StringComparer.Ordinal);

    private FlowGlobals() { }

    /// <summary>The globals of a scene, created on first use.</summary>
    public static FlowGlobals For(Scene scene) => scene.GetSystem(static _ => new FlowGlobals());

    /// <summary>Declares a variable with its initial value; declaring it again keeps the current value.</summary>
    public FlowGlobals Declare(string name, bool initialValue)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        values.TryAdd(name, initialValue);
        return this;
    }

    public bool Contains(string name) => values.ContainsKey(name);

    public bool TryGet(string name, out bool value) => values.TryGetValue(name, out value);

    /// <summary>Writes a declared variable; false (and nothing written) for an unknown name.</summary>
    public bool TrySet(string name, bool value)
    {
        if (!values.ContainsKey(name)) return false;
        values[name] = value;
        return true;
    }

    public IReadOnlyDictionary<string, bool> Values => values;
}
