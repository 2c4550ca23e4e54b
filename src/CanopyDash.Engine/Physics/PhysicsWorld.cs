using System.Numerics;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Physics;

/// <summary>
/// The colliders running in one scene, the trigger contacts between them, and ray casts.
/// <para>
/// Broad phase: the track is long and thin, so colliders are kept sorted by the near end of their
/// bounds along z (re-sorted by insertion each pass, which is linear when little moved). A query
/// scans from <c>min.z - longest span</c> to its far end; the few colliders longer than
/// <see cref="LongSpan"/> (the ground) sit in a side list that every query checks, so they do not
/// widen every scan. Only moving colliders (under a mover or a rigid body) start queries in the
/// trigger pass, so parked static scenery costs one bounds update and one sort step per pass.
/// </para>
/// <para>
/// Trigger pass: runs after the fixed-step hooks of every fixed step (plugged in once per context
/// by <see cref="PhysicsPass"/>). A contact is a pair with at least one trigger and at least one
/// moving side, not both on the same body. Contacts that ended (apart, disabled, deactivated,
/// destroyed) raise exit first, then new ones raise enter; each side's object hears of the other
/// collider, and a collider under a rigid body also tells the body's object.
/// </para>
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Colliders longer than this along z are kept out of the sorted list.</summary>
    public const float LongSpan = 64f;

    // Static colliders moved during a step are found by movers as long as they moved less than this.
    private const float QueryMargin = 0.5f;

    private readonly List<Collider> registered = new();
    // Sized for a game scene, like the contacts below: a new high of colliders on bodies (a body switched
    // off hands its colliders to one above) would grow it in a run.
    private readonly List<Collider> moving = new(ContactCapacity);
    private readonly List<Collider> pending = new();
    private List<Collider> longOnes = new();
    private List<Collider> longSwap = new();
    private Collider[] sorted = new Collider[256];
    private float[] sortedMinZ = new float[256];
    private int sortedCount;
    private float maxSpanZ;
    private float placedSpan;
    private int serialCounter;
    private long refreshedFrame = -1;
    private int refreshedPass = -1;
    private int passCount;

    // The pairs in contact, kept and swapped each pass: sized for a busy stretch of track (a coin line
    // beside a herd), so that a new high of contacts late in a run does not grow them.
    private const int ContactCapacity = 256;
    private List<Contact> contacts = new(ContactCapacity);
    private List<Contact> nextContacts = new(ContactCapacity);
    private HashSet<long> contactKeys = new(ContactCapacity);
    private HashSet<long> nextKeys = new(ContactCapacity);

    private PhysicsWorld(Scene scene)
    {
        Scene = scene;
        PhysicsPass.EnsureAttached(scene.Context);
    }

    /// <summary>The world of a scene, made on first use.</summary>
    public static PhysicsWorld For(Scene scene) => scene.GetSystem(static s => new PhysicsWorld(s));

    public Scene Scene { get; }

    /// <summary>Colliders in the world now.</summary>
    public int ColliderCount => registered.Count;

    /// <summary>Trigger contacts that hold since the last pass.</summary>
    public int ContactCount => contacts.Count;

    internal IReadOnlyList<Contact> CurrentContacts => contacts;

    /// <summary>Colliders in the world now (for tools and tests).</summary>
    public IReadOnlyList<Collider> Colliders => registered;

    // ---- membership ----

    internal void Add(Collider c)
    {
        if (c.world == this) return;
        c.world = this;
        c.slot = registered.Count;
        registered.Add(c);
        c.serial = ++serialCounter;
        c.inBroadPhase = false;
        pending.Add(c);
        SetBody(c, c.FindBody());
    }

    internal void Remove(Collider c)
    {
        if (c.world != this) return;
        SwapRemove(registered, c.slot, static (x, i) => x.slot = i);
        if (c.movingSlot >= 0) SwapRemove(moving, c.movingSlot, static (x, i) => x.movingSlot = i);
        c.slot = -1;
        c.movingSlot = -1;
        c.world = null;
        c.inBroadPhase = false; // its broad-phase entry is dropped at the next refresh
    }

    /// <summary>A rigid body appeared or went away: the colliders below it may have changed body.</summary>
    internal void RefreshBodies(GameObject root)
    {
        foreach (var comp in root.components)
            if (comp is Collider c && c.world == this) SetBody(c, c.FindBody());
        foreach (var child in root.Transform.children) RefreshBodies(child.GameObject);
    }

    private void SetBody(Collider c, Component? body)
    {
        c.body = body;
        if (body != null && c.movingSlot < 0)
        {
            c.movingSlot = moving.Count;
            moving.Add(c);
        }
        else if (body == null && c.movingSlot >= 0)
        {
            SwapRemove(moving, c.movingSlot, static (x, i) => x.movingSlot = i);
            c.movingSlot = -1;
        }
    }

    private static void SwapRemove(List<Collider> list, int index, Action<Collider, int> setIndex)
    {
        int last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }

    // ---- broad phase ----

    private bool InBroadPhase(Collider c) => c.world == this && c.inBroadPhase;

    /// <summary>Updates every collider's bounds and the z order; linear when the order barely changed.</summary>
    private void Refresh()
    {
        refreshedFrame = Scene.Context.Time.FrameCount;
        refreshedPass = passCount;
        longSwap.Clear();
        placedSpan = 0f;
        int w = 0, before = sortedCount;
        // Entries are written back over the list as they are placed; the slots left over are cleared below.
        for (int i = 0; i < before; i++)
        {
            var c = sorted[i];
            if (InBroadPhase(c)) Place(c, ref w);
        }
        foreach (var c in longOnes)
            if (InBroadPhase(c)) Place(c, ref w);
        foreach (var c in pending)
        {
            if (c.world != this || c.inBroadPhase) continue;
            c.inBroadPhase = true;
            Place(c, ref w);
        }
        pending.Clear();
        (longOnes, longSwap) = (longSwap, longOnes);
        longSwap.Clear();
        if (w < before) Array.Clear(sorted, w, before - w);
        sortedCount = w;

        for (int i = 1; i < w; i++)
        {
            float key = sortedMinZ[i];
            if (key >= sortedMinZ[i - 1]) continue;
            var c = sorted[i];
            int j = i - 1;
            while (j >= 0 && sortedMinZ[j] > key)
            {
                sortedMinZ[j + 1] = sortedMinZ[j];
                sorted[j + 1] = sorted[j];
                j--;
            }
            sortedMinZ[j + 1] = key;
            sorted[j + 1] = c;
        }
        maxSpanZ = placedSpan;
    }

    private void Place(Collider c, ref int w)
    {
        var b = c.CurrentBounds();
        if (b.Max.Z - b.Min.Z > LongSpan)
        {
            longSwap.Add(c);
            return;
        }
        if (w == sorted.Length)
        {
            Array.Resize(ref sorted, w * 2);
            Array.Resize(ref sortedMinZ, w * 2);
        }
        // Most entries land where they were: not storing them again spares the array store checks.
        if (!ReferenceEquals(sorted[w], c)) sorted[w] = c;
        sortedMinZ[w] = b.Min.Z;
        placedSpan = MathF.Max(placedSpan, b.Max.Z - b.Min.Z);
        w++;
    }

    private void EnsureFresh()
    {
        if (refreshedFrame != Scene.Context.Time.FrameCount || refreshedPass != passCount) Refresh();
    }

    /// <summary>First sorted index whose near end is at or beyond z.</summary>
    private int LowerBound(float z)
    {
        int lo = 0, hi = sortedCount;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (sortedMinZ[mid] < z) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>
    /// Solid colliders whose current bounds touch a region, with those bounds, for character movers.
    /// Colliders carried by <paramref name="exclude"/> are left out.
    /// </summary>
    internal void QuerySolids(in Bounds region, Component? exclude, List<Candidate> results)
    {
        results.Clear();
        EnsureFresh();
        Bounds coarse = region.Expanded(QueryMargin);
        int end = sortedCount;
        for (int i = LowerBound(coarse.Min.Z - maxSpanZ); i < end && sortedMinZ[i] <= coarse.Max.Z; i++)
        {
            var c = sorted[i];
            if (c.body == null && InBroadPhase(c) && !c.IsTrigger && c.cachedBounds.Intersects(coarse)) AddFresh(c, region, results);
        }
        foreach (var c in longOnes)
            if (c.body == null && InBroadPhase(c) && !c.IsTrigger && c.cachedBounds.Intersects(coarse)) AddFresh(c, region, results);
        foreach (var c in pending)
            if (c.body == null && c.world == this && !c.inBroadPhase && !c.IsTrigger) AddFresh(c, region, results);
        foreach (var c in moving)
            if (c.body != exclude && !c.IsTrigger) AddFresh(c, region, results);
    }

    private static void AddFresh(Collider c, in Bounds region, List<Candidate> results)
    {
        var b = c.CurrentBounds();
        if (b.Intersects(region)) results.Add(new Candidate(c, b));
    }

    // ---- the trigger pass ----

    /// <summary>
    /// Updates the broad phase and raises trigger enter and exit. The engine calls this after the
    /// fixed-step hooks; tools and benchmarks may call it directly.
    /// </summary>
    public void Simulate()
    {
        passCount++;
        Refresh();
        nextContacts.Clear();
        nextKeys.Clear();
        for (int m = 0; m < moving.Count; m++)
        {
            var mover = moving[m];
            ref readonly var bm = ref mover.cachedBounds;
            int end = sortedCount;
            for (int i = LowerBound(bm.Min.Z - maxSpanZ); i < end && sortedMinZ[i] <= bm.Max.Z; i++)
                Consider(mover, sorted[i]);
            foreach (var other in longOnes) Consider(mover, other);
        }

        // Handlers may switch colliders off; that only shows at the next pass, the lists here stay put.
        foreach (var c in contacts)
            if (!nextKeys.Contains(c.Key)) DeliverPair(c, enter: false);
        foreach (var c in nextContacts)
            if (!contactKeys.Contains(c.Key)) DeliverPair(c, enter: true);

        (contacts, nextContacts) = (nextContacts, contacts);
        (contactKeys, nextKeys) = (nextKeys, contactKeys);
    }

    private void Consider(Collider a, Collider b)
    {
        if (a == b || !InBroadPhase(b) || !(a.IsTrigger || b.IsTrigger)) return;
        if (b.body != null)
        {
            if (b.body == a.body) return;
            // Two moving colliders meet in both scans; the older registration reports.
            if (b.serial < a.serial) return;
        }
        if (!a.cachedBounds.Intersects(b.cachedBounds) || !Overlap(a, b)) return;
        long key = a.serial < b.serial ? ((long)a.serial << 32) | (uint)b.serial : ((long)b.serial << 32) | (uint)a.serial;
        if (!nextKeys.Add(key)) return;
        nextContacts.Add(new Contact(a, b, key));
    }

    /// <summary>Narrow phase of two colliders whose bounds are fresh in the broad phase.</summary>
    internal static bool Overlap(Collider a, Collider b)
    {
        bool ac = a.Shape == ColliderShape.Capsule, bc = b.Shape == ColliderShape.Capsule;
        if (ac && bc)
        {
            a.WorldCapsule(out var ca, out float ra, out float ha);
            b.WorldCapsule(out var cb, out float rb, out float hb);
            return ShapeMath.CapsulesOverlap(ca, ra, ha, cb, rb, hb);
        }
        if (ac)
        {
            a.WorldCapsule(out var c, out float r, out float h);
            return ShapeMath.CapsuleOverlapsBox(c, r, h, b.cachedBounds);
        }
        if (bc)
        {
            b.WorldCapsule(out var c, out float r, out float h);
            return ShapeMath.CapsuleOverlapsBox(c, r, h, a.cachedBounds);
        }
        // Boxes and ramps: their bounds, touching faces excluded.
        ref readonly var x = ref a.cachedBounds;
        ref readonly var y = ref b.cachedBounds;
        return x.Min.X < y.Max.X && x.Max.X > y.Min.X && x.Min.Y < y.Max.Y && x.Max.Y > y.Min.Y && x.Min.Z < y.Max.Z && x.Max.Z > y.Min.Z;
    }

    private void DeliverPair(in Contact c, bool enter)
    {
        Deliver(c.A, c.B, enter);
        Deliver(c.B, c.A, enter);
    }

    private void Deliver(Collider self, Collider other, bool enter)
    {
        DeliverTo(self.GameObject, other, enter);
        if (self.body is Rigidbody rb && rb.GameObject != self.GameObject) DeliverTo(rb.GameObject, other, enter);
    }

    private void DeliverTo(GameObject go, Collider other, bool enter)
    {
        var comps = go.components;
        Hook hook = enter ? Hook.TriggerEnter : Hook.TriggerExit;
        // By index: a handler may add components to its own object.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.running || (b.OverriddenHooks & hook) == 0) continue;
            try
            {
                if (enter) b.OnTriggerEnter(other);
                else b.OnTriggerExit(other);
            }
            catch (Exception e) when (!Scene.Context.RethrowExceptions)
            {
                // The engine's rule for failing hooks: log with the path, disable the component, go on.
                Scene.Context.Log.Error($"{b.GetType().Name}.{hook} on '{go.Path}' threw and the component was disabled: {e}");
                b.Enabled = false;
            }
        }
    }

    // ---- ray casts ----

    /// <summary>
    /// Every collider the ray meets within <paramref name="maxDistance"/>, triggers included, nearest
    /// first, written into <paramref name="results"/> (cleared first). A ray starting inside a
    /// collider does not hit that one. Returns the number of hits.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> results) =>
        Cast(origin, direction, maxDistance, results);

    /// <summary>The nearest solid (non-trigger) collider the ray meets.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!Prepare(ref direction, out var inv)) return false;
        bool found = false;
        foreach (var c in registered)
        {
            if (c.IsTrigger) continue;
            if (!TryHit(c, origin, direction, inv, maxDistance, out var h)) continue;
            hit = h;
            maxDistance = h.Distance;
            found = true;
        }
        return found;
    }

    /// <summary>Rays that one call of <see cref="NearestFixedHits"/> takes.</summary>
    public const int MaxRaysAtOnce = 8;

    /// <summary>
    /// For each of several rays, the distance to the nearest fixed solid it meets within its maximum
    /// distance (solid colliders that no mover or rigid body carries), or infinity: what a follow
    /// camera asks of the scenery every frame, in one pass over the colliders instead of one a ray,
    /// and without ray tests against triggers and moving things. The same distances as the nearest
    /// such hit of <see cref="RaycastAll"/>.
    /// </summary>
    public void NearestFixedHits(ReadOnlySpan<Vector3> origins, ReadOnlySpan<Vector3> directions, ReadOnlySpan<float> maxDistances, Span<float> nearest)
    {
        int n = origins.Length;
        if (directions.Length != n || maxDistances.Length != n || nearest.Length < n || n > MaxRaysAtOnce)
            throw new ArgumentException($"One direction, one maximum distance and one result per ray, at most {MaxRaysAtOnce} rays.");
        Span<Vector3> dirs = stackalloc Vector3[n];
        Span<Vector3> invs = stackalloc Vector3[n];
        Span<bool> valid = stackalloc bool[n];
        for (int r = 0; r < n; r++)
        {
            nearest[r] = float.PositiveInfinity;
            dirs[r] = directions[r];
            valid[r] = Prepare(ref dirs[r], out invs[r]);
        }
        foreach (var c in registered)
        {
            if (c.IsTrigger || c.body != null) continue;
            for (int r = 0; r < n; r++)
            {
                if (!valid[r] || !TryHit(c, origins[r], dirs[r], invs[r], maxDistances[r], out var h)) continue;
                if (h.Distance < nearest[r]) nearest[r] = h.Distance;
            }
        }
    }

    private int Cast(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> results)
    {
        results.Clear();
        if (!Prepare(ref direction, out var inv)) return 0;
        foreach (var c in registered)
        {
            if (!TryHit(c, origin, direction, inv, maxDistance, out var h)) continue;
            // Hits are few: keep the list sorted as it grows.
            int at = results.Count;
            while (at > 0 && results[at - 1].Distance > h.Distance) at--;
            results.Insert(at, h);
        }
        return results.Count;
    }

    private static bool Prepare(ref Vector3 direction, out Vector3 inv)
    {
        inv = default;
        float len = direction.Length();
        if (len < 1e-9f || float.IsNaN(len)) return false;
        direction /= len;
        inv = new Vector3(1f / direction.X, 1f / direction.Y, 1f / direction.Z);
        return true;
    }

    private static bool TryHit(Collider c, Vector3 origin, Vector3 direction, Vector3 inv, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var b = c.CurrentBounds();
        if (!ShapeMath.RayHitsBox(origin, inv, maxDistance, b)) return false;
        if (!c.RaycastShape(origin, direction, maxDistance, out float t, out var n)) return false;
        hit = new RaycastHit(c, origin + direction * t, t, n);
        return true;
    }

    internal readonly record struct Contact(Collider A, Collider B, long Key);

    internal readonly record struct Candidate(Collider Collider, Bounds Bounds);
}
