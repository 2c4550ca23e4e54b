using System.Collections.Concurrent;

namespace CanopyDash.Engine.Scenes;

/// <summary>
/// Deep copies of templates made before they are needed, on any thread: a scene handed these
/// (<see cref="Scene.UseCopies"/>) instantiates a template by taking one of its copies instead of copying
/// it then. A copy is made exactly as an instantiation copies (fields, lists, references re-pointed), but
/// stays a template until it is taken: no hook runs on it and making it touches no scene, so copies can
/// be made on the thread pool while the scene that will use them is still being built. Only what
/// follows the copy (the "(Clone)" name, the parent, the cloned notice, the hooks) happens when it is taken.
/// The templates must not change while copies are made.
/// </summary>
public sealed class TemplateCopies
{
    private readonly ConcurrentDictionary<GameObject, ConcurrentQueue<GameObject>> ready = new(ReferenceEqualityComparer.Instance);
    private int count;

    /// <summary>Copies made and not yet taken.</summary>
    public int Count => Volatile.Read(ref count);

    /// <summary>Makes one copy of a template now, on the calling thread.</summary>
    public void Make(GameObject template)
    {
        if (!template.IsTemplate) throw new ArgumentException($"'{template.Name}' is a scene object, not a template.", nameof(template));
        var copy = ObjectCloner.CloneHierarchy(template, null);
        ready.GetOrAdd(template, static _ => new ConcurrentQueue<GameObject>()).Enqueue(copy);
        Interlocked.Increment(ref count);
    }

    /// <summary>Copies made of a template and not yet taken.</summary>
    public int CountOf(GameObject template) => ready.TryGetValue(template, out var queue) ? queue.Count : 0;

    internal GameObject? Take(GameObject template)
    {
        if (!ready.TryGetValue(template, out var queue) || !queue.TryDequeue(out var copy)) return null;
        Interlocked.Decrement(ref count);
        return copy;
    }
}
