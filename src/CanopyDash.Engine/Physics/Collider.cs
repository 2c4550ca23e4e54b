using System.Numerics;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Physics;

/// <summary>
/// Base of the collider shapes: a local centre, a trigger flag and world bounds. A collider is in its
/// scene's <see cref="PhysicsWorld"/> while it runs (enabled, on an active object); it moves when a
/// <see cref="Rigidbody"/> or a <see cref="CharacterMover"/> sits on its object or an ancestor, and
/// only moving colliders start trigger contacts.
/// </summary>
public abstract class Collider : Behaviour, IRunningAware
{
    private Vector3 center;

    public Vector3 Center
    {
        get => center;
        set { center = value; shapeVersion++; }
    }
    public bool IsTrigger { get; set; }

    [NonSerialized] internal PhysicsWorld? world;
    [NonSerialized] internal int slot = -1;
    [NonSerialized] internal int movingSlot = -1;
    // Fresh on every registration, so that a collider switched off and on again is a new contact.
    [NonSerialized] internal int serial;
    [NonSerialized] internal Component? body;
    [NonSerialized] internal Bounds cachedBounds;
    [NonSerialized] internal bool inBroadPhase;
    [NonSerialized] internal int shapeVersion;
    [NonSerialized] private SeenVersions broadPhaseSeen;

    /// <summary>World axis-aligned bounds, computed from the current transform.</summary>
    /// <remarks>
    /// Kept apart from the broad phase's copy, which the physics refreshes at moments of its own: game
    /// code asking for bounds must not change what a query in the same step finds.
    /// </remarks>
    public Bounds Bounds
    {
        get
        {
            if (askedSeen.Changed(this)) askedBounds = ComputeBounds();
            return askedBounds;
        }
    }

    // The bounds last handed out by Bounds, recomputed only after the transform chain or the shape changed.
    [NonSerialized] private Bounds askedBounds;
    [NonSerialized] private SeenVersions askedSeen;

    /// <summary>The transform chain's and the shape's versions a copy of the bounds was made at.</summary>
    private struct SeenVersions
    {
        private int transform, shape;
        private bool valid;

        /// <summary>True (and remembers the new versions) when the bounds must be made again.</summary>
        public bool Changed(Collider c)
        {
            int t = c.Transform.version;
            if (valid && t == transform && c.shapeVersion == shape) return false;
            transform = t;
            shape = c.shapeVersion;
            valid = true;
            return true;
        }
    }

    /// <summary>The rigid body that carries this collider (on its object or an ancestor), if any.</summary>
    public Rigidbody? AttachedRigidbody => (world != null ? body : FindBody()) as Rigidbody;

    /// <summary>Carried by a rigid body or a character mover, so it can start trigger contacts.</summary>
    public bool IsMoving => (world != null ? body : FindBody()) != null;

    /// <summary>In the physics world now.</summary>
    public bool IsInWorld => world != null;

    /// <summary>World bounds, recomputed only when the transform chain or the shape changed since the last call.</summary>
    internal Bounds CurrentBounds()
    {
        if (broadPhaseSeen.Changed(this)) cachedBounds = ComputeBounds();
        return cachedBounds;
    }

    internal abstract ColliderShape Shape { get; }
    internal abstract Bounds ComputeBounds();
    internal abstract bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal);

    /// <summary>World capsule of capsule-shaped colliders; other shapes never get asked.</summary>
    internal virtual void WorldCapsule(out Vector3 center, out float radius, out float halfSegment) =>
        throw new InvalidOperationException($"{GetType().Name} is not a capsule.");

    void IRunningAware.OnRunningChanged(bool running)
    {
        var scene = Scene;
        if (scene == null) return;
        var w = PhysicsWorld.For(scene);
        if (running) w.Add(this);
        else w.Remove(this);
    }

    /// <summary>The nearest mover or rigid body up the hierarchy, this object included.</summary>
    internal Component? FindBody()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.destroyed) continue;
                if (c is CharacterMover or Rigidbody) return c;
            }
        }
        return null;
    }
}
