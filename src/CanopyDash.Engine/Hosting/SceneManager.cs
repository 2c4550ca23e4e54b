using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine;

/// <summary>
/// Scenes by name, built by registered builders. A builder is a routine that creates the scene's
/// objects and yields its progress (0 to 1) between chunks, so that a background load can spread the
/// work over frames behind a progress bar, or <see cref="SceneLoadOperation.NextFrame"/> while it waits on
/// work elsewhere. Exactly one scene is active at a time.
/// </summary>
public sealed class SceneManager
{
    private readonly EngineContext context;
    private readonly Dictionary<string, Func<Scene, IEnumerable<float>>> builders = new(StringComparer.Ordinal);
    private SceneLoadOperation? loading;
    private Scene? pendingActivation;

    public Scene? Active { get; private set; }

    /// <summary>
    /// A background load is waiting on work elsewhere (its build asked for the next frame): the frames
    /// until then have time to spare, which a host can spend on getting ready for the scene.
    /// </summary>
    public bool LoadIsWaiting { get; private set; }

    /// <summary>Real seconds a background load may spend per frame.</summary>
    public float LoadBudgetSeconds { get; set; } = 0.008f;

    internal SceneManager(EngineContext context) => this.context = context;

    public void Register(string name, Func<Scene, IEnumerable<float>> builder) => builders[name] = builder;

    /// <summary>A builder that does all its work at once.</summary>
    public void Register(string name, Action<Scene> builder) => Register(name, s => { builder(s); return Array.Empty<float>(); });

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Builds and activates a scene at once, replacing the active one.</summary>
    public Scene Load(string name)
    {
        var scene = new Scene(name, context);
        // No frames to go on with here: a build waiting on the thread pool waits a little at a time.
        foreach (float progress in Builder(name)(scene))
            if (progress == SceneLoadOperation.NextFrame) Thread.Sleep(1);
        Switch(scene);
        return scene;
    }

    /// <summary>Starts building a scene over the coming frames; it activates when the operation allows it.</summary>
    public SceneLoadOperation LoadAsync(string name)
    {
        var scene = new Scene(name, context);
        loading = new SceneLoadOperation(scene, Builder(name)(scene).GetEnumerator());
        return loading;
    }

    private Func<Scene, IEnumerable<float>> Builder(string name) =>
        builders.TryGetValue(name, out var b) ? b : throw new ArgumentException($"No scene named '{name}' is registered.");

    internal void BeginFrame()
    {
        if (pendingActivation != null)
        {
            Switch(pendingActivation);
            pendingActivation = null;
        }
    }

    internal void EndFrame()
    {
        LoadIsWaiting = false;
        if (loading == null) return;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (!loading.BuildDone)
        {
            if (!loading.Step())
            {
                LoadIsWaiting = true;
                break;
            }
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds > LoadBudgetSeconds) break;
        }
        if (loading.BuildDone && loading.AllowSceneActivation)
        {
            // The switch happens at the start of the next frame, never in the middle of one.
            pendingActivation = loading.Scene;
            loading.MarkActivated();
            loading = null;
        }
    }

    private void Switch(Scene scene)
    {
        var old = Active;
        if (old != null)
        {
            old.BroadcastApplicationQuit();
            old.Unload();
        }
        Active = scene;
        scene.Activate();
        context.Log.Info($"Scene '{scene.Name}' is active.");
    }

    /// <summary>Ends the active scene as the app quits.</summary>
    public void Shutdown()
    {
        if (Active == null) return;
        Active.BroadcastApplicationQuit();
        Active.Unload();
        Active = null;
    }
}
