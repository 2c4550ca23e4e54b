namespace CanopyDash.Engine.Scenes;

/// <summary>
/// Behaviours that take one hook, in registration order. Changes made while the list is walked
/// take effect at the next walk: additions wait in a side list, removals leave a hole that is
/// compacted afterwards. Nothing here allocates in steady state.
/// </summary>
internal sealed class HookList
{
    // Sized for a full game scene, so that a new high of enabled behaviours does not grow them mid-run.
    private readonly List<Behaviour?> items = new(512);
    private readonly List<Behaviour> pendingAdds = new(64);
    private readonly Func<Behaviour, int> getSlot;
    private readonly Action<Behaviour, int> setSlot;
    private bool holes;

    public HookList(Func<Behaviour, int> getSlot, Action<Behaviour, int> setSlot)
    {
        this.getSlot = getSlot;
        this.setSlot = setSlot;
    }

    public int Count => items.Count + pendingAdds.Count;

    public void Add(Behaviour b)
    {
        if (getSlot(b) != -1) return;
        setSlot(b, -2); // pending
        pendingAdds.Add(b);
    }

    public void Remove(Behaviour b)
    {
        int slot = getSlot(b);
        if (slot == -1) return;
        if (slot == -2) pendingAdds.Remove(b);
        else { items[slot] = null; holes = true; }
        setSlot(b, -1);
    }

    /// <summary>Merges pending additions; call before a walk.</summary>
    public void Prepare()
    {
        if (holes) Compact();
        foreach (var b in pendingAdds)
        {
            setSlot(b, items.Count);
            items.Add(b);
        }
        pendingAdds.Clear();
    }

    public int WalkCount => items.Count;
    public Behaviour? At(int i) => items[i];

    public void Finish()
    {
        if (holes) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            var b = items[r];
            if (b == null) continue;
            items[w] = b;
            setSlot(b, w);
            w++;
        }
        items.RemoveRange(w, items.Count - w);
        holes = false;
    }
}
