namespace CanopyDash.Engine.Animation;

/// <summary>An asset naming the states a model can play; shared by every model that uses it.</summary>
public sealed class AnimationController
{
    private readonly HashSet<string> states = new(StringComparer.Ordinal);

    public string Name { get; }

    public AnimationController(string name, params string[] stateNames)
    {
        Name = name;
        foreach (var s in stateNames) states.Add(s);
    }

    public bool HasState(string name) => states.Contains(name);
    public void AddState(string name) => states.Add(name);
    public IReadOnlyCollection<string> States => states;
}
