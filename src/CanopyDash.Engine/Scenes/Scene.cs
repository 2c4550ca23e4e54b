using System.Numerics;
using CanopyDash.Engine.Routines;

namespace CanopyDash.Engine.Scenes;

/// <summary>
/// A loaded scene: its root objects, the per-hook lists of running behaviours, the routines,
/// the registries of live components and the deferred destructions. Hooks run only once the scene
/// is activated; objects built before that wait, so that every creation hook of a loaded scene runs
/// before any first-frame hook.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();
    private readonly HookList frameHooks = new(b => b.frameSlot, (b, i) => b.frameSlot = i);
    private readonly HookList fixedHooks = new(b => b.fixedSlot, (b, i) => b.fixedSlot = i);
    private readonly HookList lateHooks = new(b => b.lateSlot, (b, i) => b.lateSlot = i);
    private readonly List<Behaviour> pendingStarts = new();
    private readonly List<Behaviour> startSwap = new();
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly Dictionary<Type, object> registries = new();
    // Lookups by name and by component type repeat (every coin and obstacle asks for the runner as it
    // is created, combat for its routine host on every move), so their answers are kept. A change
    // forgets only what it can affect: the first object of a name in depth-first order can only
    // change when an object of that name is added, removed, moved or renamed (the relative order of
    // the others stays), and likewise for a component type. Paths are forgotten on any change.
    private readonly Dictionary<string, GameObject?> nameCache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject?> pathCache = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, object?> componentCache = new();
    private readonly List<Type> cachedTypes = new();
    private TemplateCopies? copies;

    public string Name { get; }
    public EngineContext Context { get; }
    public RoutineScheduler Routines { get; }
    public bool IsActivated { get; private set; }
    public bool IsUnloaded { get; private set; }
    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>Scene-wide values the renderer reads (light, ambient, fog, sky colour).</summary>
    public RenderSettings RenderSettings { get; } = new();

    /// <summary>Optional systems that other engine parts attach per scene (physics, interface).</summary>
    public Dictionary<Type, object> Systems { get; } = new();

    public Scene(string name, EngineContext context)
    {
        Name = name;
        Context = context;
        Routines = new RoutineScheduler(this);
    }

    public ComponentRegistry<T> Registry<T>() where T : class
    {
        if (!registries.TryGetValue(typeof(T), out var r))
        {
            r = new ComponentRegistry<T>();
            registries[typeof(T)] = r;
        }
        return (ComponentRegistry<T>)r;
    }

    public T GetSystem<T>(Func<Scene, T> create) where T : class
    {
        if (!Systems.TryGetValue(typeof(T), out var s))
        {
            s = create(this);
            Systems[typeof(T)] = s;
        }
        return (T)s;
    }

    // ---- building ----

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(name, this);
        if (parent != null)
        {
            if (parent.GameObject.Scene != this) throw new InvalidOperationException("The parent belongs to another scene.");
            go.Transform.parent = parent;
            GameObject.ActivityChanged();
            parent.children.Add(go.Transform);
        }
        else roots.Add(go);
        SubtreeChanged(go);
        if (IsActivated && go.ActiveInHierarchy) ActivateSubtree(go);
        return go;
    }

    public GameObject CreateObject(string name, GameObject parent) => CreateObject(name, parent.Transform);

    internal void AddRoot(GameObject go) { if (!roots.Contains(go)) roots.Add(go); }
    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    /// <summary>
    /// Bumped by every change to what an interface walk saw (placement, activity, children, components,
    /// destruction of objects it visited): an interface root whose last walk began at this count lays
    /// out the same widgets and can keep what it found.
    /// </summary>
    internal int InterfaceEpoch { get; private set; }

    internal void InterfaceChanged() => InterfaceEpoch++;

    /// <summary>Fixed steps this scene has run since it became active.</summary>
    public long FixedStepsRun { get; internal set; }

    /// <summary>Real seconds of frames this scene has had while waiting for its first fixed step.</summary>
    internal float SecondsBeforeFirstStep { get; set; }

    /// <summary>A subtree was added, removed or moved: searches for what it holds may answer otherwise.</summary>
    internal void SubtreeChanged(GameObject root)
    {
        var t = root.Transform;
        if (t.inInterface || t.parent is { inInterface: true }) InterfaceChanged();
        pathCache.Clear();
        if (nameCache.Count > 0 || cachedTypes.Count > 0) Forget(root);
    }

    private void Forget(GameObject go)
    {
        nameCache.Remove(go.Name);
        if (cachedTypes.Count > 0)
            foreach (var c in go.components) ComponentChanged(c);
        foreach (var child in go.Transform.children) Forget(child.GameObject);
    }

    /// <summary>A component was added or destroyed.</summary>
    internal void ComponentChanged(Component c)
    {
        for (int i = cachedTypes.Count - 1; i >= 0; i--)
            if (cachedTypes[i].IsInstanceOfType(c))
            {
                componentCache.Remove(cachedTypes[i]);
                cachedTypes.RemoveAt(i);
            }
    }

    internal void NameChanged(string before, string after)
    {
        pathCache.Clear();
        nameCache.Remove(before);
        nameCache.Remove(after);
    }

    /// <summary>Runs creation hooks of everything built so far, then enables; first-frame hooks follow at the next frame.</summary>
    public void Activate()
    {
        if (IsActivated) return;
        IsActivated = true;
        foreach (var root in roots.ToArray())
            if (root.ActiveInHierarchy) ActivateSubtree(root);
        // They were made for what the scene builds as it starts; any left would only hold memory.
        copies = null;
    }

    /// <summary>
    /// Copies of templates, made ahead (perhaps still being made on the thread pool), that instantiations
    /// take from until the scene's creation hooks have run; a template without a copy left is copied then.
    /// </summary>
    public void UseCopies(TemplateCopies made)
    {
        if (IsActivated) throw new InvalidOperationException("Copies serve a scene that is still being built.");
        copies = made;
    }

    // ---- lookups ----

    /// <summary>An object by name (depth first over the whole scene, inactive ones included) or by a slash path from a root.</summary>
    public GameObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        var cache = nameOrPath.Contains('/') ? pathCache : nameCache;
        if (cache.TryGetValue(nameOrPath, out var known)) return known;
        var found = Search(nameOrPath);
        cache[nameOrPath] = found;
        return found;
    }

    private GameObject? Search(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        if (slash > 0)
        {
            string first = nameOrPath[..slash];
            foreach (var r in roots)
                if (r.Name == first && !r.destroyed)
                {
                    var t = r.Transform.Find(nameOrPath[(slash + 1)..]);
                    if (t != null) return t.GameObject;
                }
            // Also accept a path that starts below the roots.
            var head = Find(first);
            return head?.Transform.Find(nameOrPath[(slash + 1)..])?.GameObject;
        }
        foreach (var r in roots)
        {
            var found = FindIn(r, nameOrPath);
            if (found != null) return found;
        }
        return null;
    }

    // An object whose destruction is pending stays findable until the end of the frame.
    private static GameObject? FindIn(GameObject go, string name)
    {
        if (go.destroyed) return null;
        if (go.Name == name) return go;
        foreach (var c in go.Transform.children)
        {
            var f = FindIn(c.GameObject, name);
            if (f != null) return f;
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var r in roots)
        {
            var f = FindTag(r, tag);
            if (f != null) return f;
        }
        return null;
    }

    private static GameObject? FindTag(GameObject go, string tag)
    {
        if (go.destroyed) return null;
        if (go.Tag == tag && go.ActiveInHierarchy) return go;
        foreach (var c in go.Transform.children)
        {
            var f = FindTag(c.GameObject, tag);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>The first running component of a type anywhere in the scene.</summary>
    public T? FindComponent<T>() where T : class
    {
        if (componentCache.TryGetValue(typeof(T), out var known)) return (T?)known;
        T? found = null;
        foreach (var r in roots)
        {
            found = r.GetComponentInChildren<T>(includeInactive: true);
            if (found != null) break;
        }
        componentCache[typeof(T)] = found;
        cachedTypes.Add(typeof(T));
        return found;
    }

    // ---- instantiation and destruction ----

    /// <summary>A copy placed at a world position and rotation, under the parent if given.</summary>
    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = CloneUnder(original, parent);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        return Finish(copy);
    }

    /// <summary>A copy that keeps the original's local placement, relative to the parent if given.</summary>
    public GameObject Instantiate(GameObject original, Transform? parent = null) => Finish(CloneUnder(original, parent));

    private GameObject CloneUnder(GameObject original, Transform? parent)
    {
        var copy = original.IsTemplate && copies?.Take(original) is { } made ? Adopt(made) : ObjectCloner.CloneHierarchy(original, this);
        copy.Name = original.Name + "(Clone)";
        if (parent != null)
        {
            copy.Transform.parent = parent;
            GameObject.ActivityChanged();
            parent.children.Add(copy.Transform);
        }
        else roots.Add(copy);
        SubtreeChanged(copy);
        return copy;
    }

    // A copy made outside every scene joins this one as a fresh clone would be made in it.
    private GameObject Adopt(GameObject copy)
    {
        copy.Scene = this;
        foreach (var child in copy.Transform.children) Adopt(child.GameObject);
        return copy;
    }

    private GameObject Finish(GameObject copy)
    {
        NotifyCloned(copy);
        if (IsActivated && copy.ActiveInHierarchy) ActivateSubtree(copy);
        return copy;
    }

    // Depth first, an object's components before its children's (track pieces are cloned as they are laid).
    private static void NotifyCloned(GameObject go)
    {
        foreach (var c in go.components) c.OnCloned();
        foreach (var child in go.Transform.children) NotifyCloned(child.GameObject);
    }

    /// <summary>Destroys the object and its descendants at the end of the frame.</summary>
    public void Destroy(GameObject go)
    {
        if (go.destroyPending || go.destroyed) return;
        go.destroyPending = true;
        if (go.Transform.inInterface) InterfaceChanged();
        destroyQueue.Add(go);
    }

    public void Destroy(Component c)
    {
        if (c.destroyed) return;
        componentDestroyQueue.Add(c);
    }

    /// <summary>End of frame: carries out the destructions requested during the frame.</summary>
    internal void ProcessDestroys()
    {
        for (int i = 0; i < componentDestroyQueue.Count; i++)
        {
            var c = componentDestroyQueue[i];
            if (c.destroyed) continue;
            if (c is Behaviour b)
            {
                StopRunning(b, deliverDisable: true);
                b.StopAllRoutines();
                if (b.created) Call(b, Hook.Destroy);
            }
            c.destroyed = true;
            c.owner.components.Remove(c);
            if (c.owner.Transform.inInterface) InterfaceChanged();
            ComponentChanged(c);
        }
        componentDestroyQueue.Clear();

        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var go = destroyQueue[i];
            if (go.destroyed) continue;
            DestroyNow(go);
        }
        destroyQueue.Clear();
    }

    private void DestroyNow(GameObject go)
    {
        if (go.ActiveInHierarchy) DeactivateSubtree(go);
        DestroySubtree(go);
        var t = go.Transform;
        if (t.parent != null) t.parent.children.Remove(t);
        else roots.Remove(go);
        t.parent = null;
        GameObject.ActivityChanged();
        SubtreeChanged(go);
    }

    private void DestroySubtree(GameObject go)
    {
        foreach (var c in go.components)
        {
            if (c is Behaviour b)
            {
                b.StopAllRoutines();
                if (b.created && !c.destroyed) Call(b, Hook.Destroy);
            }
            c.destroyed = true;
        }
        go.destroyed = true;
        var children = RentChildren(go);
        try
        {
            foreach (var child in children) DestroySubtree(child.GameObject);
        }
        finally { Return(children); }
    }

    /// <summary>Tears the whole scene down (scene switch, quit).</summary>
    internal void Unload()
    {
        foreach (var r in roots.ToArray()) Destroy(r);
        ProcessDestroys();
        Routines.Clear();
        IsUnloaded = true;
    }

    // ---- activity ----

    internal void OnComponentAdded(Component c)
    {
        if (!IsActivated || !c.owner.ActiveInHierarchy) return;
        if (c is Behaviour b) ActivateBehaviour(b);
        else if (c is IRunningAware aware) aware.OnRunningChanged(true);
    }

    internal void OnActivityChanged(GameObject go, bool nowActive)
    {
        if (!IsActivated) return;
        if (nowActive) ActivateSubtree(go);
        else DeactivateSubtree(go);
    }

    private void ActivateSubtree(GameObject go)
    {
        // Snapshots: creation hooks may add components or children. The buffers are pooled, since
        // laying a track piece activates hundreds of objects.
        var comps = RentComponents(go);
        try
        {
            foreach (var c in comps)
            {
                if (c.destroyed || !go.ActiveInHierarchy) continue;
                if (c is Behaviour b) ActivateBehaviour(b);
                else if (c is IRunningAware aware) aware.OnRunningChanged(true);
            }
        }
        finally { Return(comps); }
        if (!go.ActiveInHierarchy) return;
        var children = RentChildren(go);
        try
        {
            foreach (var child in children)
                if (child.GameObject.ActiveSelf && !child.GameObject.IsDestroyed) ActivateSubtree(child.GameObject);
        }
        finally { Return(children); }
    }

    private void DeactivateSubtree(GameObject go)
    {
        var comps = RentComponents(go);
        try
        {
            foreach (var c in comps)
            {
                if (c is Behaviour b)
                {
                    StopRunning(b, deliverDisable: true);
                    b.StopAllRoutines();
                }
                else if (c is IRunningAware aware) aware.OnRunningChanged(false);
            }
        }
        finally { Return(comps); }
        var children = RentChildren(go);
        try
        {
            foreach (var child in children)
                if (child.GameObject.ActiveSelf) DeactivateSubtree(child.GameObject);
        }
        finally { Return(children); }
    }

    // Buffers are taken in any order by any depth: made big enough for a piece's widest level from the
    // start, so that switching a piece off late in a run does not grow one that only held small levels.
    private const int ComponentBufferCapacity = 16, ChildBufferCapacity = 128;
    private readonly Stack<List<Component>> componentBuffers = new();
    private readonly Stack<List<Transform>> childBuffers = new();

    private List<Component> RentComponents(GameObject go)
    {
        var list = componentBuffers.Count > 0 ? componentBuffers.Pop() : new List<Component>(ComponentBufferCapacity);
        list.AddRange(go.components);
        return list;
    }

    private List<Transform> RentChildren(GameObject go)
    {
        var list = childBuffers.Count > 0 ? childBuffers.Pop() : new List<Transform>(ChildBufferCapacity);
        list.AddRange(go.Transform.children);
        return list;
    }

    private void Return(List<Component> list)
    {
        list.Clear();
        componentBuffers.Push(list);
    }

    private void Return(List<Transform> list)
    {
        list.Clear();
        childBuffers.Push(list);
    }

    private void ActivateBehaviour(Behaviour b)
    {
        if (!b.created)
        {
            b.created = true;
            Call(b, Hook.Create);
            if (b.destroyed || !b.owner.ActiveInHierarchy) return;
        }
        if (b.Enabled) StartRunning(b);
    }

    /// <summary>The enabled flag of a behaviour changed.</summary>
    internal void RefreshBehaviour(Behaviour b)
    {
        if (!IsActivated || b.destroyed) return;
        bool should = b.Enabled && b.owner.ActiveInHierarchy;
        if (should && !b.running)
        {
            if (!b.created) ActivateBehaviour(b);
            else StartRunning(b);
        }
        else if (!should && b.running) StopRunning(b, deliverDisable: true);
    }

    private void StartRunning(Behaviour b)
    {
        if (b.running) return;
        b.running = true;
        Hook hooks = b.OverriddenHooks;
        if ((hooks & Hook.Enable) != 0) Call(b, Hook.Enable);
        if (!b.running) return; // disabled itself in OnEnable
        if ((hooks & Hook.Frame) != 0) frameHooks.Add(b);
        if ((hooks & Hook.FixedStep) != 0) fixedHooks.Add(b);
        if ((hooks & Hook.LateStep) != 0) lateHooks.Add(b);
        if (!b.started && (hooks & Hook.FirstFrame) != 0) pendingStarts.Add(b);
        if (b is IRunningAware aware) aware.OnRunningChanged(true);
    }

    private void StopRunning(Behaviour b, bool deliverDisable)
    {
        if (!b.running) return;
        b.running = false;
        frameHooks.Remove(b);
        fixedHooks.Remove(b);
        lateHooks.Remove(b);
        if (b is IRunningAware aware) aware.OnRunningChanged(false);
        if (deliverDisable && (b.OverriddenHooks & Hook.Disable) != 0) Call(b, Hook.Disable);
    }

    // ---- the passes of a frame ----

    internal void RunPendingStarts()
    {
        if (pendingStarts.Count == 0 || AllStillWaiting()) return;
        startSwap.AddRange(pendingStarts);
        pendingStarts.Clear();
        foreach (var b in startSwap)
        {
            if (b.started) continue;
            if (!b.running) { pendingStarts.Add(b); continue; } // still waits for its first frame
            b.started = true;
            Call(b, Hook.FirstFrame);
        }
        startSwap.Clear();
        // Keep waiting only those that have not started.
        pendingStarts.RemoveAll(static b => b.started || b.destroyed);
    }

    // Clones parked inactive in pools wait here for their first frame for as long as they stay parked:
    // while none of them has started running (or gone), a pass over them would change nothing.
    private bool AllStillWaiting()
    {
        foreach (var b in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pendingStarts))
            if (b.running || b.started || b.destroyed) return false;
        return true;
    }

    internal void RunFixedHooks() => Walk(fixedHooks, Hook.FixedStep);
    internal void RunFrameHooks() => Walk(frameHooks, Hook.Frame);
    internal void RunLateHooks() => Walk(lateHooks, Hook.LateStep);

    private void Walk(HookList list, Hook hook)
    {
        list.Prepare();
        int n = list.WalkCount;
        for (int i = 0; i < n; i++)
        {
            var b = list.At(i);
            if (b == null || !b.running) continue;
            if (!b.started && (b.OverriddenHooks & Hook.FirstFrame) != 0)
            {
                // Created during this frame: its first-frame hook comes before its first step.
                b.started = true;
                Call(b, Hook.FirstFrame);
                if (!b.running) continue;
            }
            Call(b, hook);
        }
        list.Finish();
    }

    public void BroadcastApplicationPause(bool paused)
    {
        foreach (var b in RunningBehaviours())
            if ((b.OverriddenHooks & Hook.ApplicationPause) != 0) Invoke(b, () => b.OnApplicationPause(paused), "OnApplicationPause");
    }

    public void BroadcastApplicationQuit()
    {
        foreach (var b in RunningBehaviours())
            if ((b.OverriddenHooks & Hook.ApplicationQuit) != 0) Invoke(b, b.OnApplicationQuit, "OnApplicationQuit");
    }

    private List<Behaviour> RunningBehaviours()
    {
        var list = new List<Behaviour>();
        foreach (var r in roots) Collect(r, list);
        return list;

        static void Collect(GameObject go, List<Behaviour> list)
        {
            if (!go.ActiveSelf || go.IsDestroyed) return;
            foreach (var c in go.components)
                if (c is Behaviour b && b.running) list.Add(b);
            foreach (var ch in go.Transform.children) Collect(ch.GameObject, list);
        }
    }

    internal void Call(Behaviour b, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Create: b.OnCreate(); break;
                case Hook.FirstFrame: b.OnFirstFrame(); break;
                case Hook.Frame: b.OnFrame(); break;
                case Hook.FixedStep: b.OnFixedStep(); break;
                case Hook.LateStep: b.OnLateStep(); break;
                case Hook.Enable: b.OnEnable(); break;
                case Hook.Disable: b.OnDisable(); break;
                case Hook.Destroy: b.OnDestroy(); break;
            }
        }
        catch (Exception e) when (!Context.RethrowExceptions)
        {
            Fail(b, hook.ToString(), e);
        }
    }

    /// <summary>Calls into a behaviour with the engine's failure rule: log with the object's path, disable the component, go on.</summary>
    public void Invoke(Behaviour b, Action action, string what)
    {
        try { action(); }
        catch (Exception e) when (!Context.RethrowExceptions)
        {
            Fail(b, what, e);
        }
    }

    private void Fail(Behaviour b, string what, Exception e)
    {
        Context.Log.Error($"{b.GetType().Name}.{what} on '{b.GameObject.Path}' threw and the component was disabled: {e}");
        b.Enabled = false;
    }
}
