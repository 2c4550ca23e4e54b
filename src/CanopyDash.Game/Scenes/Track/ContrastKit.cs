using System.Numerics;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Track;

namespace CanopyDash.Game.Scenes.Track;

/// <summary>
/// Builds the high-contrast looks of the track templates. A look is an inactive child of the template
/// with its own merged mesh, so the usual look draws exactly as before while the option is off, and a
/// contrast look costs one draw in place of the plain one (two for the coin, whose gold is lit from
/// within and whose ring is not), or one more, for an outline over an animal.
/// The shapes say what an obstacle asks: arrow heads pointing up over what is jumped, down under what is
/// rolled under, none on what is gone round, which is solid with a heavy dark outline.
/// </summary>
internal static class ContrastKit
{
    public const string LookName = "contrastLook";
    /// <summary>The heavy outline of every obstacle in high contrast.</summary>
    public const float Heavy = 0.3f;
    private static readonly float Diagonal = MathF.Sqrt(0.5f);

    /// <summary>A new, inactive look under <paramref name="parent"/> (which it moves with).</summary>
    public static GameObject Look(GameObject parent, Vector3 position = default)
    {
        var look = ModelKit.Child(parent, LookName, position);
        look.SetActive(false);
        return look;
    }

    /// <summary>
    /// Merges each look of the template on its own and adds the switch; <paramref name="plain"/> is the
    /// object whose own renderers the looks replace (none: the looks are drawn on top of the usual one).
    /// </summary>
    public static GameObject Finish(GameObject root, GameObject? plain)
    {
        var looks = new List<GameObject>();
        FindLooks(root, looks);
        foreach (var look in looks)
        {
            look.SetActive(true);
            ModelKit.Merge(look);
            look.SetActive(false);
        }
        var contrast = root.AddComponent<ContrastLook>();
        contrast.contrast.AddRange(looks);
        plain?.GetComponents(contrast.plain);
        return root;
    }

    private static void FindLooks(GameObject go, List<GameObject> looks)
    {
        foreach (var child in go.Transform.Children)
        {
            if (child.GameObject.Name == LookName) looks.Add(child.GameObject);
            else FindLooks(child.GameObject, looks);
        }
    }

    /// <summary>
    /// A row of arrow heads across a face at <paramref name="center"/> (their middle): pointing up for
    /// what is jumped, down for what is rolled under.
    /// </summary>
    public static void Arrows(GameObject parent, Color color, Vector3 center, float width, int count, float arm, float thickness, bool up)
    {
        float step = width / count;
        float reach = arm / 2f * Diagonal;
        float tilt = up ? 45f : -45f;
        for (int i = 0; i < count; i++)
        {
            float x = center.X - width / 2f + step * (i + 0.5f);
            TrackKit.Box(parent, "arrow", color, new Vector3(x - reach, center.Y, center.Z), new Vector3(arm, thickness, 0.06f), new Vector3(0, 0, tilt));
            TrackKit.Box(parent, "arrow", color, new Vector3(x + reach, center.Y, center.Z), new Vector3(arm, thickness, 0.06f), new Vector3(0, 0, -tilt));
        }
    }
}
