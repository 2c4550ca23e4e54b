using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Input;
using CanopyDash.Engine.Randomness;
using CanopyDash.Engine.Settings;
using CanopyDash.Engine.Timing;

namespace CanopyDash.Engine.Scenes;

/// <summary>
/// Something attached to a scene object. Plain components carry data (colliders, renderers);
/// behaviours add hooks. The engine services are reachable from here once the object is in a scene.
/// </summary>
public abstract class Component
{
    [NonSerialized] internal GameObject owner = null!;
    [NonSerialized] internal bool destroyed;
    // What the interface walk does with this component (a set of UIRoot's roles; 0 for the rest), so it
    // asks one field instead of testing every component against each interface type.
    [NonSerialized] internal byte interfaceRole;

    public GameObject GameObject => owner;
    public Transform Transform => owner.Transform;
    public string Name => owner.Name;
    public bool IsDestroyed => destroyed;

    /// <summary>The scene the object lives in; null for templates.</summary>
    public Scene? Scene => owner.Scene;

    private Scene RequireScene => owner.Scene ?? throw new InvalidOperationException($"'{owner.Name}' is a template, not a scene object.");
    public EngineContext Context => RequireScene.Context;
    public GameTime Time => RequireScene.Context.Time;
    public InputState Input => RequireScene.Context.Input;
    public InputActions Actions => RequireScene.Context.Actions;
    public RandomSource Random => RequireScene.Context.Random;
    public Log Log => RequireScene.Context.Log;
    public SettingsStore Settings => RequireScene.Context.Settings;

    public T? GetComponent<T>() where T : class => owner.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentInChildren<T>(includeInactive);

    /// <summary>Runs after the component's fields were copied from an original during instantiation.</summary>
    protected internal virtual void OnCloned() { }

    public override string ToString() => $"{GetType().Name} on {owner?.Path ?? "?"}";
}
