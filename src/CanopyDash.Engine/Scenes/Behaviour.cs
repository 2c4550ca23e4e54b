using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Routines;

namespace CanopyDash.Engine.Scenes;

/// <summary>
/// A component with hooks. A behaviour overrides only the hooks it uses; the scene calls only those.
/// Disabling a behaviour stops its hooks but not its routines; deactivating its object stops both.
/// </summary>
public abstract class Behaviour : Component
{
    private bool isEnabled = true;
    [NonSerialized] internal bool created;
    [NonSerialized] internal bool started;
    [NonSerialized] internal bool running; // enabled, active in hierarchy and OnEnable delivered
    [NonSerialized] internal List<Routine>? routines;
    [NonSerialized] internal int frameSlot = -1, fixedSlot = -1, lateSlot = -1;

    public bool Enabled
    {
        get => isEnabled;
        set
        {
            if (isEnabled == value) return;
            isEnabled = value;
            owner?.Scene?.RefreshBehaviour(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => isEnabled && owner != null && owner.ActiveInHierarchy;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnFixedStep() { }
    protected internal virtual void OnLateStep() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    // ---- routines ----

    /// <summary>Starts a routine; it runs synchronously up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator body)
    {
        var scene = owner.Scene ?? throw new InvalidOperationException("Routines run only on scene objects.");
        return scene.Routines.Start(this, body);
    }

    /// <summary>
    /// Starts a routine on a handle of this behaviour's that has ended, instead of a new one, when there
    /// is one: for routines started on every lane change or pickup. Only the caller may still hold that
    /// handle; one that is still running (or someone else's) is left alone and a new one is returned.
    /// </summary>
    public Routine StartRoutine(IEnumerator body, Routine? reuse)
    {
        var scene = owner.Scene ?? throw new InvalidOperationException("Routines run only on scene objects.");
        return scene.Routines.Start(this, body, reuse);
    }

    /// <summary>Starts a routine by the name of a method returning IEnumerator (no argument or one).</summary>
    public Routine? StartRoutine(string methodName, object? argument = null)
    {
        MethodInfo? method = FindRoutineMethod(GetType(), methodName, argument != null);
        if (method == null)
        {
            Log.Warn($"Routine '{methodName}' not found on {GetType().Name} of '{owner.Path}'.");
            return null;
        }
        object?[] args = method.GetParameters().Length == 1 ? new[] { argument } : Array.Empty<object?>();
        var body = (IEnumerator)method.Invoke(this, args)!;
        return StartRoutine(body);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine == null) return;
        routine.Stop();
    }

    /// <summary>Stops every routine started on this behaviour by name.</summary>
    public void StopRoutine(string methodName)
    {
        if (routines == null) return;
        foreach (var r in routines.ToArray())
            if (r.MethodName == methodName) r.Stop();
    }

    public void StopAllRoutines()
    {
        if (routines == null) return;
        for (int i = routines.Count - 1; i >= 0; i--) routines[i].Stop();
        routines.Clear();
    }

    private static readonly ConcurrentDictionary<(Type, string, bool), MethodInfo?> routineMethods = new();

    private static MethodInfo? FindRoutineMethod(Type type, string name, bool hasArgument) =>
        routineMethods.GetOrAdd((type, name, hasArgument), key =>
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            MethodInfo? best = null;
            for (Type? t = key.Item1; t != null && best == null; t = t.BaseType)
                foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != key.Item2 || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType)) continue;
                    int n = m.GetParameters().Length;
                    if (n == (key.Item3 ? 1 : 0)) { best = m; break; }
                    if (n <= 1) best ??= m;
                }
            return best;
        });

    // ---- which hooks a type overrides ----

    private static readonly ConcurrentDictionary<Type, Hook> overrides = new();

    internal Hook OverriddenHooks => overrides.GetOrAdd(GetType(), ComputeOverrides);

    private static Hook ComputeOverrides(Type type)
    {
        Hook result = Hook.None;
        void Check(string method, Hook hook)
        {
            MethodInfo? m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour))
                result |= hook;
        }
        Check(nameof(OnCreate), Hook.Create);
        Check(nameof(OnFirstFrame), Hook.FirstFrame);
        Check(nameof(OnFrame), Hook.Frame);
        Check(nameof(OnFixedStep), Hook.FixedStep);
        Check(nameof(OnLateStep), Hook.LateStep);
        Check(nameof(OnEnable), Hook.Enable);
        Check(nameof(OnDisable), Hook.Disable);
        Check(nameof(OnDestroy), Hook.Destroy);
        Check(nameof(OnTriggerEnter), Hook.TriggerEnter);
        Check(nameof(OnTriggerExit), Hook.TriggerExit);
        Check(nameof(OnApplicationPause), Hook.ApplicationPause);
        Check(nameof(OnApplicationQuit), Hook.ApplicationQuit);
        return result;
    }
}
