using System.Numerics;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.Scenes.Runner;

/// <summary>
/// Bone names shared by every humanoid rig of the game, so one set of clips drives the runner and the
/// villains alike; and a helper that hangs coloured parts from them.
/// </summary>
public static class RigBuilder
{
    public const string Hips = "mixamorig:Hips";
    public const string Spine = "mixamorig:Spine";
    public const string Spine1 = "mixamorig:Spine1";
    public const string Neck = "mixamorig:Neck";
    public const string Head = "mixamorig:Head";
    public const string LeftArm = "mixamorig:LeftArm";
    public const string LeftForeArm = "mixamorig:LeftForeArm";
    public const string RightArm = "mixamorig:RightArm";
    public const string RightForeArm = "mixamorig:RightForeArm";
    public const string LeftUpLeg = "mixamorig:LeftUpLeg";
    public const string LeftLeg = "mixamorig:LeftLeg";
    public const string RightUpLeg = "mixamorig:RightUpLeg";
    public const string RightLeg = "mixamorig:RightLeg";

    public static string Arm(int side) => side < 0 ? LeftArm : RightArm;
    public static string ForeArm(int side) => side < 0 ? LeftForeArm : RightForeArm;
    public static string UpLeg(int side) => side < 0 ? LeftUpLeg : RightUpLeg;
    public static string Leg(int side) => side < 0 ? LeftLeg : RightLeg;

    public static GameObject Bone(GameObject parent, string name, Vector3 position) => ModelKit.Child(parent, name, position);

    public static GameObject Box(GameObject bone, string name, Color color, Vector3 position, Vector3 scale, Vector3 euler = default) =>
        ModelKit.Part(bone, name, Primitives.Box(Color.White), color, position, scale, euler);

    public static GameObject Ball(GameObject bone, string name, Color color, Vector3 position, Vector3 scale) =>
        ModelKit.Part(bone, name, ModelKit.RoundSphere, color, position, scale);

    /// <summary>
    /// A small round part (an eye, a nose, a hand): a few pixels on screen, so the coarse sphere, as the
    /// vertex work of a frame is done on the CPU.
    /// </summary>
    public static GameObject Dot(GameObject bone, string name, Color color, Vector3 position, Vector3 scale) =>
        ModelKit.Part(bone, name, ModelKit.LowSphere, color, position, scale);

    public static GameObject Disc(GameObject bone, string name, Color color, Vector3 position, Vector3 scale) =>
        ModelKit.Part(bone, name, Primitives.Cylinder(Color.White), color, position, scale);

    public static GameObject Cone(GameObject bone, string name, Color color, Vector3 position, Vector3 scale, Vector3 euler = default) =>
        ModelKit.Part(bone, name, Primitives.Cone(Color.White), color, position, scale, euler);
}
