using System.Numerics;
using System.Runtime.InteropServices;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.Track;

/// <summary>
/// Sends objects round a path, evenly spaced, each facing along it. The path runs through this
/// object's children in order of their names (a closed loop when the first and the last coincide)
/// and is evaluated like the coin arcs'. One lap takes 2000 fixed steps. The path goes where its
/// object goes: a pooled piece laid again elsewhere takes its orbit along.
/// </summary>
public sealed class OrbitObject : Behaviour
{
    private const float StepPerFixedStep = 0.0005f;
    private const float LookAhead = 0.05f;

    public GameObject[] orbitedObjects = Array.Empty<GameObject>();
    public float[] pathPercents = Array.Empty<float>();
    public List<Vector3> circlePath = new();

    [NonSerialized] private bool closed;
    // The path's children, and where this object stood when their world positions were last read.
    [NonSerialized] private List<Transform>? points;
    [NonSerialized] private Vector3 readAtPosition;
    [NonSerialized] private Quaternion readAtRotation;

    // A pooled piece's orbit starts when the piece is first laid, perhaps late in a run: what it needs
    // is made with the clone, so that its first frame allocates nothing.
    protected override void OnCreate()
    {
        pathPercents = new float[orbitedObjects.Length];
        points = new List<Transform>(Transform.ChildCount);
        circlePath.Capacity = Math.Max(circlePath.Capacity, Transform.ChildCount);
    }

    private static readonly Comparison<Transform> ByName = (a, b) => string.CompareOrdinal(a.GameObject.Name, b.GameObject.Name);

    protected override void OnFirstFrame()
    {
        int n = orbitedObjects.Length;
        if (pathPercents.Length != n) pathPercents = new float[n];
        float at = 0f;
        for (int i = 0; i < n; i++)
        {
            pathPercents[i] = at;
            at += 1f / n;
        }

        // Path points are the children that do not travel themselves, by name.
        points ??= new List<Transform>();
        points.Clear();
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (Array.IndexOf(orbitedObjects, children[i].GameObject) < 0) points.Add(children[i]);
        points.Sort(ByName);
        circlePath.Clear();
        for (int i = 0; i < points.Count; i++) circlePath.Add(points[i].Position);
        closed = circlePath.Count > 2 && circlePath[0] == circlePath[^1];
        readAtPosition = Transform.Position;
        readAtRotation = Transform.Rotation;
    }

    /// <summary>Reads the path's world positions again once this object has been moved or turned.</summary>
    private void FollowOwner()
    {
        if (points == null || points.Count != circlePath.Count) return;
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (position == readAtPosition && rotation == readAtRotation) return;
        for (int i = 0; i < points.Count; i++) circlePath[i] = points[i].Position;
        readAtPosition = position;
        readAtRotation = rotation;
    }

    /// <summary>The path point at fraction t; a closed path wraps round, an open one stops at its ends.</summary>
    public Vector3 PathPoint(float t)
    {
        if (closed) t -= MathF.Floor(t);
        else t = Math.Clamp(t, 0f, 1f);
        return CatmullRom.Evaluate(CollectionsMarshal.AsSpan(circlePath), t);
    }

    protected override void OnFixedStep()
    {
        // A path needs two points to go anywhere.
        if (circlePath.Count < 2) return;
        FollowOwner();
        int n = Math.Min(orbitedObjects.Length, pathPercents.Length);
        for (int i = 0; i < n; i++)
        {
            var o = orbitedObjects[i];
            if (o == null || o.IsDestroyed) continue;
            if (pathPercents[i] >= 1f) pathPercents[i] = 0f;
            var at = PathPoint(pathPercents[i]);
            o.Transform.Position = at;
            var ahead = PathPoint(pathPercents[i] + LookAhead) - at;
            if (ahead.LengthSquared() > 1e-8f) o.Transform.Rotation = MathUtil.LookRotation(ahead, Vector3.UnitY);
            pathPercents[i] += StepPerFixedStep;
        }
    }
}
