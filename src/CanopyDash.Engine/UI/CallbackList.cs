using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.UI;

/// <summary>
/// An ordered list of handlers (button clicks, tween ends). Copied with its handlers when the owning
/// component is instantiated. Handlers may add or remove handlers while the list runs; such changes
/// apply from the next run.
/// </summary>
[Serializable]
public sealed class CallbackList
{
    private readonly List<Callback> items = new();
    [NonSerialized] private List<Callback>? snapshot;
    [NonSerialized] private bool running;

    public int Count => items.Count;
    public Callback this[int index] => items[index];

    public Callback Add(Callback callback)
    {
        items.Add(callback ?? throw new ArgumentNullException(nameof(callback)));
        // Room for the run's snapshot now: a board's first slide can come minutes into a game.
        (snapshot ??= new List<Callback>(items.Count)).EnsureCapacity(items.Count);
        return callback;
    }

    public Callback Add(Action action, bool oneShot = false) => Add(new Callback(action) { OneShot = oneShot });
    public Callback Add(Component target, string methodName) => Add(new Callback(target, methodName));
    public Callback Add(Component target, string methodName, string argument) => Add(new Callback(target, methodName, argument));
    public Callback Add(Component target, string methodName, int argument) => Add(new Callback(target, methodName, argument));
    public Callback Add(Component target, string methodName, bool argument) => Add(new Callback(target, methodName, argument));
    public Callback Add(Component target, string methodName, float argument) => Add(new Callback(target, methodName, argument));

    public bool Remove(Callback callback) => items.Remove(callback);

    /// <summary>Removes every handler that wraps this delegate.</summary>
    public int Remove(Action action) => items.RemoveAll(c => c.Action == action);

    public void Clear() => items.Clear();

    /// <summary>Runs every handler in order; one-shot handlers are removed before they run.</summary>
    public void Invoke(Log? log)
    {
        if (items.Count == 0) return;
        // A handler that triggers the same list again (re-entrancy) gets a fresh snapshot.
        List<Callback> list = running ? new List<Callback>(items) : (snapshot ??= new List<Callback>());
        bool outer = !running;
        if (outer)
        {
            list.Clear();
            list.AddRange(items);
            running = true;
        }
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.OneShot && !items.Remove(c)) continue; // already removed by an earlier handler
                c.Invoke(log);
            }
        }
        finally
        {
            if (outer)
            {
                running = false;
                list.Clear();
            }
        }
    }
}
