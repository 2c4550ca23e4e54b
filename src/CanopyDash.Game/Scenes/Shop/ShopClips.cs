using System.Numerics;
using CanopyDash.Engine.Animation;
using CanopyDash.Game.Scenes.Runner;
using static CanopyDash.Game.Scenes.Runner.RigBuilder;

namespace CanopyDash.Game.Scenes.Shop;

/// <summary>
/// The states the shop's previews play: the idles of the first runners and of the catalogue, and four
/// little celebrations for the moment a character is chosen ("selection1" to "selection4"). They pose
/// the runner's bone names.
/// </summary>
public static class ShopClips
{
    public static readonly AnimationController PreviewController = Build();

    private static AnimationController Build()
    {
        var c = new AnimationController("shopPreview");
        c.Map("idleLookAround", RunnerClips.LookAround());
        c.Map("idleShy", IdleShy());
        c.Map("selection1", JumpForJoy());
        c.Map("selection2", Wave());
        c.Map("selection3", FistPump());
        c.Map("selection4", Spin());
        foreach (var (state, clip) in CatalogueClips.All()) c.Map(state, clip);
        c.DefaultState = "idleLookAround";
        return c;
    }

    /// <summary>Hands together in front, head tipped, a slow sway and a toe that scuffs the ground.</summary>
    public static AnimationClip IdleShy()
    {
        var b = new ClipBuilder("idleShy", 3f)
            .Swing(Hips, new Vector3(0, 7, 0))
            .Bob(Spine1, new Vector3(0, 0.02f, 0), cycles: 2)
            .Pose(Head, new Vector3(14, 0, 10))
            .Swing(Head, new Vector3(0, 10, 4), phase: 0.25f)
            .Swing(LeftUpLeg, new Vector3(-12, 0, 0), cycles: 2)
            .Swing(LeftLeg, new Vector3(14, 0, 0), cycles: 2);
        foreach (int side in new[] { -1, 1 })
            b.Pose(Arm(side), new Vector3(-25, 0, -side * 18)).Pose(ForeArm(side), new Vector3(-55, -side * 30, 0));
        return b.Build();
    }

    /// <summary>Crouch and spring with both arms thrown up.</summary>
    public static AnimationClip JumpForJoy()
    {
        var b = new ClipBuilder("selection1", 0.9f)
            .MoveKeys(Hips, Interpolation.Smooth, (0f, new Vector3(0, -0.15f, 0)), (0.35f, new Vector3(0, 0.55f, 0)), (0.7f, new Vector3(0, -0.15f, 0)));
        foreach (int side in new[] { -1, 1 })
        {
            b.Keys(Arm(side), Interpolation.Smooth, (0f, new Vector3(-20, 0, side * 10)), (0.35f, new Vector3(-170, 0, side * 25)), (0.7f, new Vector3(-20, 0, side * 10)))
             .Keys(UpLeg(side), Interpolation.Smooth, (0f, new Vector3(-30, 0, 0)), (0.35f, new Vector3(5, 0, 0)), (0.7f, new Vector3(-30, 0, 0)))
             .Keys(Leg(side), Interpolation.Smooth, (0f, new Vector3(45, 0, 0)), (0.35f, new Vector3(10, 0, 0)), (0.7f, new Vector3(45, 0, 0)));
        }
        return b.Build();
    }

    /// <summary>The right arm up, the hand waving.</summary>
    public static AnimationClip Wave() => new ClipBuilder("selection2", 1.2f)
        .Pose(RightArm, new Vector3(-150, 0, 30))
        .Swing(RightForeArm, new Vector3(0, 0, 35), cycles: 2)
        .Pose(LeftArm, new Vector3(0, 0, -8))
        .Swing(Head, new Vector3(0, 0, 8))
        .Swing(Spine1, new Vector3(0, 0, 5))
        .Build();

    /// <summary>A fist punched upwards, twice a second.</summary>
    public static AnimationClip FistPump()
    {
        var b = new ClipBuilder("selection3", 1f)
            .Keys(RightArm, Interpolation.Smooth, (0f, new Vector3(-60, 0, 20)), (0.25f, new Vector3(-170, 0, 10)), (0.5f, new Vector3(-60, 0, 20)), (0.75f, new Vector3(-170, 0, 10)))
            .Keys(RightForeArm, Interpolation.Smooth, (0f, new Vector3(-110, 0, 0)), (0.25f, new Vector3(-10, 0, 0)), (0.5f, new Vector3(-110, 0, 0)), (0.75f, new Vector3(-10, 0, 0)))
            .Pose(LeftArm, new Vector3(-20, 0, -15))
            .Pose(LeftForeArm, new Vector3(-80, 0, 0))
            .Bob(Hips, new Vector3(0, 0.06f, 0), cycles: 2);
        return b.Build();
    }

    /// <summary>A pirouette on the spot, arms raised in a V.</summary>
    public static AnimationClip Spin()
    {
        const float length = 1.4f;
        var b = new ClipBuilder("selection4", length)
            .Rotate(Hips, t => Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2f * MathF.PI * t / length))
            .Bob(Hips, new Vector3(0, 0.08f, 0), cycles: 2);
        foreach (int side in new[] { -1, 1 })
            b.Pose(Arm(side), new Vector3(-30, 0, side * 130)).Pose(ForeArm(side), new Vector3(0, 0, side * 25));
        return b.Build();
    }
}
