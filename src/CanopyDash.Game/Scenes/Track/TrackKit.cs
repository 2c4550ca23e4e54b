using System.Numerics;
using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.Scenes.Track;

/// <summary>Small helpers for the track templates: lanes, coloured parts and tagged colliders.</summary>
internal static class TrackKit
{
    public const float LaneWidth = 6f;
    public const float RoadWidth = 20f;

    public static float LaneX(int lane) => lane * LaneWidth;

    public static GameObject Box(GameObject parent, string name, Color color, Vector3 center, Vector3 size, Vector3 euler = default) =>
        ModelKit.Part(parent, name, Primitives.Box(Color.White), color, center, size, euler);

    public static GameObject Ball(GameObject parent, string name, Color color, Vector3 center, Vector3 size, Vector3 euler = default) =>
        ModelKit.Part(parent, name, ModelKit.LowSphere, color, center, size, euler);

    public static GameObject Rod(GameObject parent, string name, Color color, Vector3 center, Vector3 size, Vector3 euler = default) =>
        ModelKit.Part(parent, name, ModelKit.LowCylinder, color, center, size, euler);

    public static GameObject Cone(GameObject parent, string name, Color color, Vector3 center, Vector3 size, Vector3 euler = default) =>
        ModelKit.Part(parent, name, Primitives.Cone(Color.White), color, center, size, euler);

    public static GameObject Pill(GameObject parent, string name, Color color, Vector3 center, Vector3 size, Vector3 euler = default) =>
        ModelKit.Part(parent, name, Primitives.Capsule(Color.White), color, center, size, euler);

    /// <summary>
    /// Merges a template's parts into one mesh and drops the parts left empty, so that every clone
    /// of it is a handful of objects rather than one per part.
    /// </summary>
    public static void Merge(GameObject template, Func<GameObject, bool>? exclude = null)
    {
        MeshMerger.Merge(template, exclude);
        Prune(template);
    }

    private static void Prune(GameObject go)
    {
        var children = go.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].GameObject;
            Prune(child);
            if (child.Components.Count == 0 && child.Transform.ChildCount == 0 && child.Tag == "Untagged")
                child.Transform.SetParent(null);
        }
    }

    /// <summary>A child carrying one box collider with a tag.</summary>
    public static BoxCollider Collider(GameObject parent, string name, string tag, Vector3 center, Vector3 size, bool trigger = false)
    {
        var go = ModelKit.Child(parent, name);
        go.Tag = tag;
        var box = go.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }
}
