using System.Numerics;
using CanopyDash.Engine.Scenes;
using static CanopyDash.Game.Scenes.Runner.RigBuilder;

namespace CanopyDash.Game.Scenes.Runner;

/// <summary>
/// The runner's skeleton with its joints where the runner has them, so that a model built on it is
/// posed by the runner's and the shop's clips like the explorer. Side arrays are indexed left, right.
/// </summary>
public sealed class RigBones
{
    public GameObject Hips { get; }
    public GameObject Spine { get; }
    public GameObject Chest { get; }
    public GameObject Neck { get; }
    public GameObject Head { get; }
    public GameObject[] Arms { get; } = new GameObject[2];
    public GameObject[] ForeArms { get; } = new GameObject[2];
    public GameObject[] UpLegs { get; } = new GameObject[2];
    public GameObject[] Legs { get; } = new GameObject[2];

    private RigBones(GameObject root, float shoulderX)
    {
        Hips = Bone(root, RigBuilder.Hips, new Vector3(0, 1.47f, 0));
        Spine = Bone(Hips, RigBuilder.Spine, new Vector3(0, 0.21f, 0));
        Chest = Bone(Spine, Spine1, new Vector3(0, 0.42f, 0));
        Neck = Bone(Chest, RigBuilder.Neck, new Vector3(0, 0.72f, 0));
        Head = Bone(Neck, RigBuilder.Head, new Vector3(0, 0.08f, 0));
        for (int i = 0; i < 2; i++)
        {
            int side = i == 0 ? -1 : 1;
            Arms[i] = Bone(Chest, Arm(side), new Vector3(side * shoulderX, 0.55f, 0));
            ForeArms[i] = Bone(Arms[i], ForeArm(side), new Vector3(0, -0.48f, 0));
            UpLegs[i] = Bone(Hips, UpLeg(side), new Vector3(side * 0.22f, -0.17f, 0));
            Legs[i] = Bone(UpLegs[i], Leg(side), new Vector3(0, -0.63f, 0));
        }
    }

    /// <summary>The bones under <paramref name="root"/>; <paramref name="shoulderX"/> sets how wide the arms hang.</summary>
    public static RigBones Build(GameObject root, float shoulderX = 0.6f) => new(root, shoulderX);

    /// <summary>−1 for index 0 (left), +1 for index 1 (right).</summary>
    public static int Side(int index) => index == 0 ? -1 : 1;

    /// <summary>
    /// Bakes the parts of each bone into one mesh on that bone, the child bones left out: a character
    /// is then one draw per bone whatever the number of its parts.
    /// </summary>
    public static void MergeParts(GameObject root)
    {
        var bones = new List<GameObject>();
        Collect(root, bones);
        foreach (var bone in bones) ModelKit.Merge(bone, IsBone);
    }

    /// <summary>
    /// Bakes the parts of one bone into one mesh, its child bones left out: for a bone whose parts wear
    /// colours no other bone wears (a face, a hat), one draw instead of one per colour.
    /// </summary>
    public static void MergePartsOf(GameObject bone) => ModelKit.Merge(bone, IsBone);

    private static bool IsBone(GameObject go) => go.Name.StartsWith("mixamorig:", StringComparison.Ordinal);

    private static void Collect(GameObject go, List<GameObject> bones)
    {
        foreach (var child in go.Transform.Children)
        {
            if (!IsBone(child.GameObject)) continue;
            bones.Add(child.GameObject);
            Collect(child.GameObject, bones);
        }
    }
}
