using System.Numerics;
using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Track;

namespace CanopyDash.Game.Replay;

/// <summary>
/// A bright frame of twelve glowing bars around the colliders of one track object (the one that ended
/// the run a replay shows), following it every frame as it moves. Its own object, shown only while it
/// has a target.
/// </summary>
public sealed class ReplayOutline : Behaviour
{
    public const string ObjectName = "replayOutline";
    /// <summary>A magenta that nothing of the jungle wears, so that the eye (and a test) finds it at once.</summary>
    public static readonly Color OutlineColor = Color.Hex("FF2BD6");
    /// <summary>How far the frame stands off the object's bounds, and how thick its bars are.</summary>
    public const float Margin = 0.35f;
    public const float Thickness = 0.22f;

    [NonSerialized] private readonly List<Collider> colliders = new();
    [NonSerialized] private readonly Transform[] bars = new Transform[12];
    [NonSerialized] private TrackObject? target;

    public TrackObject? Target => target;
    /// <summary>The middle of the framed bounds, as last placed.</summary>
    public Vector3 Center { get; private set; }

    /// <summary>Builds the frame under a new object of <paramref name="scene"/>, hidden.</summary>
    public static ReplayOutline Create(Scene scene)
    {
        var root = scene.CreateObject(ObjectName);
        var outline = root.AddComponent<ReplayOutline>();
        var mesh = Primitives.Box(Color.White);
        var material = new Material("replayOutline", OutlineColor, OutlineColor);
        for (int i = 0; i < outline.bars.Length; i++)
        {
            var bar = scene.CreateObject("bar" + i, root.Transform);
            var renderer = bar.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.Material = material;
            outline.bars[i] = bar.Transform;
        }
        root.SetActive(false);
        return outline;
    }

    /// <summary>Frames <paramref name="obstacle"/> (its obstacle colliders, else all of them); null hides the frame.</summary>
    public void Show(TrackObject? obstacle)
    {
        target = obstacle;
        colliders.Clear();
        if (obstacle != null)
        {
            foreach (var c in obstacle.GameObject.GetComponentsInChildren<Collider>())
                if (c.GameObject.Tag == "obstacle") colliders.Add(c);
            if (colliders.Count == 0)
                foreach (var c in obstacle.GameObject.GetComponentsInChildren<Collider>())
                    if (!c.IsTrigger) colliders.Add(c);
        }
        GameObject.SetActive(colliders.Count > 0);
        if (colliders.Count > 0) Place();
    }

    protected override void OnLateStep() => Place();

    /// <summary>Where a bar along <paramref name="axis"/> sits on component <paramref name="k"/>: the middle, or one side by a bit of its corner.</summary>
    private static float Edge(int k, int axis, int corner, float lo, float hi)
    {
        if (k == axis) return (lo + hi) * 0.5f;
        int bit = k == (axis + 1) % 3 ? corner & 1 : (corner >> 1) & 1;
        return bit == 0 ? lo : hi;
    }

    private static float Length(int k, int axis, float size) => k == axis ? size + Thickness : Thickness;

    private void Place()
    {
        bool any = false;
        var box = default(Bounds);
        foreach (var c in colliders)
        {
            if (!c.GameObject.ActiveInHierarchy) continue;
            var b = c.Bounds;
            if (!any) box = b;
            else
            {
                box.Min = Vector3.Min(box.Min, b.Min);
                box.Max = Vector3.Max(box.Max, b.Max);
            }
            any = true;
        }
        if (!any) return;
        Center = box.Center;
        var min = box.Min - new Vector3(Margin);
        var max = box.Max + new Vector3(Margin);
        var size = max - min;
        int i = 0;
        // Four bars along each axis, one on each edge parallel to it.
        for (int axis = 0; axis < 3; axis++)
            for (int corner = 0; corner < 4; corner++)
            {
                var bar = bars[i++];
                bar.Position = new Vector3(Edge(0, axis, corner, min.X, max.X), Edge(1, axis, corner, min.Y, max.Y), Edge(2, axis, corner, min.Z, max.Z));
                bar.LocalScale = new Vector3(Length(0, axis, size.X), Length(1, axis, size.Y), Length(2, axis, size.Z));
            }
    }
}
