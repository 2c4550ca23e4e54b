namespace CanopyDash.Engine.Scenes;

/// <summary>
/// A scene object: name, tag, render layer, active flag, a transform and an ordered list of components.
/// Objects made with <see cref="Scene.CreateObject"/> live in a scene; objects made with
/// <see cref="CreateTemplate"/> are templates outside every scene, on which no hook ever runs.
/// </summary>
public sealed class GameObject
{
    internal readonly List<Component> components = new();
    private bool activeSelf = true;
    internal bool destroyPending;
    internal bool destroyed;
    internal bool everActive; // creation hooks of its behaviours have been offered

    public string Name
    {
        get => objectName;
        set
        {
            string before = objectName;
            objectName = value;
            Scene?.NameChanged(before, value);
        }
    }
    private string objectName;
    public string Tag { get; set; } = "Untagged";
    /// <summary>Render layer by name; cameras draw the layers in their culling mask.</summary>
    public string Layer { get; set; } = "Default";
    public Transform Transform { get; }
    public Scene? Scene { get; internal set; }
    public bool IsTemplate => Scene == null;
    public bool IsDestroyed => destroyed || destroyPending;

    internal GameObject(string name, Scene? scene)
    {
        objectName = name;
        Scene = scene;
        Transform = new Transform(this);
    }

    /// <summary>A template: an object outside every scene that can be instantiated.</summary>
    public static GameObject CreateTemplate(string name, Transform? parent = null)
    {
        var go = new GameObject(name, null);
        if (parent != null)
        {
            if (!parent.GameObject.IsTemplate) throw new InvalidOperationException("A template's parent must be a template.");
            go.Transform.parent = parent;
            ActivityChanged();
            parent.children.Add(go.Transform);
        }
        return go;
    }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (destroyed) return false;
            // Asked all the time (hooks, the bot, the interface walk) and changed rarely: the answer is
            // kept until any object anywhere is switched or moves to another parent.
            long epoch = Volatile.Read(ref activityEpoch);
            if (activityCachedAt == epoch) return activityCached;
            bool active = true;
            for (var t = Transform; t != null; t = t.parent)
                if (!t.GameObject.activeSelf) { active = false; break; }
            activityCached = active;
            activityCachedAt = epoch;
            return active;
        }
    }

    private static long activityEpoch;
    private long activityCachedAt = -1;
    private bool activityCached;

    /// <summary>An object was switched on or off or got another parent: every kept answer is stale.</summary>
    internal static void ActivityChanged() => Interlocked.Increment(ref activityEpoch);

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool was = ActiveInHierarchy;
        activeSelf = value;
        ActivityChanged();
        if (Transform.inInterface) Transform.InterfaceChanged();
        OnHierarchyActivityMayHaveChanged(was);
    }

    internal void OnHierarchyActivityMayHaveChanged(bool wasActive)
    {
        if (Scene == null) return;
        bool now = ActiveInHierarchy;
        if (now != wasActive) Scene.OnActivityChanged(this, now);
    }

    /// <summary>Slash path from the scene root ("villians/Group/villain1").</summary>
    public string Path
    {
        get
        {
            var parts = new Stack<string>();
            for (var t = Transform; t != null; t = t.parent) parts.Push(t.GameObject.Name);
            return string.Join("/", parts);
        }
    }

    public IReadOnlyList<Component> Components => components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.owner != null) throw new InvalidOperationException("The component already belongs to an object.");
        component.owner = this;
        components.Add(component);
        if (Transform.inInterface) Transform.InterfaceChanged();
        Scene?.ComponentChanged(component);
        Scene?.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    /// <summary>A component by the simple name of its type (or a base type), as the flow names them.</summary>
    public Component? GetComponent(string typeName)
    {
        foreach (var c in components)
            for (Type? t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
                if (t.Name == typeName && !c.destroyed) return c;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Scene != null) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.children)
        {
            if (!includeInactive && !child.GameObject.activeSelf) continue;
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        GetComponents(list);
        foreach (var child in Transform.children) child.GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>Sets the render layer on this object and all its descendants.</summary>
    public void SetLayerRecursively(string layer)
    {
        Layer = layer;
        foreach (var c in Transform.children) c.GameObject.SetLayerRecursively(layer);
    }

    public override string ToString() => Path;
}
