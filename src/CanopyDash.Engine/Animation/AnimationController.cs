namespace CanopyDash.Engine.Animation;

/// <summary>
/// An asset naming the states a model can play and the clip behind each; shared by every model that
/// uses it. A state without a clip is known but holds the rest pose.
/// </summary>
public sealed class AnimationController
{
    private readonly Dictionary<string, AnimationClip?> clips = new(StringComparer.Ordinal);
    private readonly List<string> order = new();

    public string Name { get; }

    /// <summary>Played when a machine starts with nothing playing; the first state unless set.</summary>
    public string? DefaultState { get; set; }

    /// <summary>Bumped whenever a clip is mapped, so machines bind the bones again.</summary>
    internal int Version { get; private set; }

    public AnimationController(string name, params string[] stateNames)
    {
        Name = name;
        foreach (var s in stateNames) AddState(s);
    }

    public bool HasState(string name) => clips.ContainsKey(name);

    public void AddState(string name)
    {
        if (clips.ContainsKey(name)) return;
        clips[name] = null;
        order.Add(name);
        DefaultState ??= name;
    }

    /// <summary>Sets the clip of a state, adding the state when new.</summary>
    public AnimationController Map(string state, AnimationClip clip)
    {
        AddState(state);
        clips[state] = clip;
        Version++;
        return this;
    }

    public AnimationClip? GetClip(string state) => clips.TryGetValue(state, out var clip) ? clip : null;

    public IReadOnlyCollection<string> States => order;

    internal int StateCount => order.Count;

    /// <summary>The clip of the i-th state in the order they were added (null for a state without one).</summary>
    internal AnimationClip? ClipAt(int i) => clips[order[i]];
}
