namespace CanopyDash.Engine.Scenes;

/// <summary>
/// Live components of one kind in a scene (cameras, renderers, colliders, widgets), kept by the
/// components themselves as they start and stop running, so that systems never walk the whole scene.
/// </summary>
public sealed class ComponentRegistry<T> where T : class
{
    private readonly List<T> items = new();
    private readonly Dictionary<T, int> index = new(ReferenceEqualityComparer.Instance);

    public int Count => items.Count;
    public T this[int i] => items[i];
    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();

    /// <summary>Room for this many, so that a new high of live components does not grow the registry mid-run.</summary>
    public void EnsureCapacity(int count)
    {
        items.EnsureCapacity(count);
        index.EnsureCapacity(count);
    }

    public void Add(T item)
    {
        if (index.ContainsKey(item)) return;
        index[item] = items.Count;
        items.Add(item);
    }

    /// <summary>Removes in constant time; the order of the rest may change.</summary>
    public void Remove(T item)
    {
        if (!index.Remove(item, out int i)) return;
        int last = items.Count - 1;
        if (i != last)
        {
            items[i] = items[last];
            index[items[i]] = i;
        }
        items.RemoveAt(last);
    }
}
