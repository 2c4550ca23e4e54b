using System.Numerics;

namespace CanopyDash.Engine.Scenes;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with ordered children.
/// World queries are cached and recomputed only after something up the chain changed.
/// Axes: x right, y up, z forward along the track.
/// </summary>
public sealed class Transform
{
    private Vector3 mLocalPosition;
    private Quaternion mLocalRotation = Quaternion.Identity;
    private Vector3 mLocalScale = Vector3.One;
    private Matrix4x4 world = Matrix4x4.Identity;
    private bool worldDirty = true;
    // Bumped whenever the world placement may have changed, so systems can skip objects that stayed put.
    internal int version;
    // Seen by an interface walk: a change here may change what an interface root lays out.
    internal bool inInterface;
    internal Transform? parent;
    internal readonly List<Transform> children = new();

    public GameObject GameObject { get; }

    internal Transform(GameObject owner) => GameObject = owner;

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    /// <summary>Makes room for this many children, so that an object that is given children over and over (a pooled formation) does not grow its list while a game runs.</summary>
    public void EnsureChildCapacity(int count) => children.EnsureCapacity(count);

    public Vector3 LocalPosition
    {
        get => mLocalPosition;
        set { mLocalPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => mLocalRotation;
        set { mLocalRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => mLocalScale;
        set { mLocalScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (yaw about y applied last, as the editor shows them).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(LocalRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    public Matrix4x4 LocalToWorld => WorldMatrix;

    /// <summary>The cached world matrix itself: engine code reads it in place rather than copy it out.</summary>
    internal ref readonly Matrix4x4 WorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                world = parent == null ? LocalMatrix : LocalMatrix * parent.WorldMatrix;
                worldDirty = false;
            }
            return ref world;
        }
    }

    public Vector3 Position
    {
        get => parent == null ? mLocalPosition : WorldMatrix.Translation;
        set
        {
            if (parent == null) { LocalPosition = value; MarkDirty(); return; }
            Matrix4x4.Invert(parent.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get => parent == null ? LocalRotation : Quaternion.Normalize(parent.Rotation * LocalRotation);
        set
        {
            LocalRotation = parent == null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value);
            MarkDirty();
        }
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 LossyScale => parent == null ? LocalScale : parent.LossyScale * LocalScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(worldPoint, inv);
    }

    public void Translate(Vector3 delta) => LocalPosition += delta;

    /// <summary>Re-parents; by default the local values stay, so the world placement follows the new parent.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = false)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant.");
        Vector3 wp = Position;
        Quaternion wr = Rotation;
        bool wasActive = GameObject.ActiveInHierarchy;
        parent?.children.Remove(this);
        if (parent == null) GameObject.Scene?.RemoveRoot(GameObject);
        parent = newParent;
        GameObject.ActivityChanged();
        if (newParent != null) newParent.children.Add(this);
        else GameObject.Scene?.AddRoot(GameObject);
        GameObject.Scene?.SubtreeChanged(GameObject);
        if (newParent?.GameObject.Scene is { } other && other != GameObject.Scene) other.SubtreeChanged(GameObject);
        MarkDirty();
        if (worldPositionStays) { Position = wp; Rotation = wr; }
        GameObject.OnHierarchyActivityMayHaveChanged(wasActive);
    }

    /// <summary>A direct child by name, or a descendant by a slash path ("Group/villain1").</summary>
    public Transform? Find(string pathOrName)
    {
        // Segment by segment without splitting the path into new strings.
        Transform? current = this;
        var rest = pathOrName.AsSpan();
        while (true)
        {
            if (current == null) return null;
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            foreach (var c in current.children)
                if (part.SequenceEqual(c.GameObject.Name)) { next = c; break; }
            current = next;
            if (slash < 0) return current;
            rest = rest[(slash + 1)..];
        }
    }

    public int GetSiblingIndex() => parent == null ? 0 : parent.children.IndexOf(this);

    public void SetAsLastSibling()
    {
        if (parent == null) return;
        parent.children.Remove(this);
        parent.children.Add(this);
        GameObject.Scene?.SubtreeChanged(GameObject);
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.parent)
            if (p == other) return true;
        return false;
    }

    internal void MarkDirty()
    {
        // Before the early return: a laid-out widget moved again before anything read its placement
        // still has to be laid out again.
        if (inInterface) InterfaceChanged();
        // Invariant: a dirty transform has only dirty descendants, so the walk can stop early.
        if (worldDirty) return;
        worldDirty = true;
        version++;
        foreach (var c in children) c.MarkDirty();
    }

    /// <summary>Something an interface walk saw here changed: the scene's interface roots lay out again.</summary>
    internal void InterfaceChanged() => GameObject.Scene?.InterfaceChanged();

    internal void CopyLocalFrom(Transform other)
    {
        mLocalPosition = other.mLocalPosition;
        mLocalRotation = other.mLocalRotation;
        mLocalScale = other.mLocalScale;
        MarkDirty();
    }
}
