/*
 * Builds the animation clips for rigs whose bones carry the names in RigBuilder, computing every
 * pose from numbers in code. The two controller methods map state names to clips, and each clip
 * method starts a ClipBuilder with a length in seconds, chains tracks onto named bones and returns
 * what Build gives. Limbs are mostly written once in a loop over side, -1 for left and 1 for
 * right, which picks the bone name and mirrors the sideways angles. Nothing is cached or shared
 * here, so each controller call makes its own clips.
 */
using System.Numerics;
using CanopyDash.Engine.Animation;
using static CanopyDash.Game.Scenes.Runner.RigBuilder;

namespace CanopyDash.Game.Scenes.Runner;

/// <summary>
/// The procedural clips of the humanoid rigs. Angles are Euler degrees in each bone's rest frame:
/// a positive x turn swings a hanging limb backwards and tips the spine forwards.
/// </summary>
public static class RunnerClips
{
    public static AnimationController RunnerController()
    {
        var c = new AnimationController("runner");
        c.Map("lookAround", LookAround());
        c.Map("run", Run(0.62f, 1f));
        c.Map("jump", Jump());
        c.Map("roll", Roll(0.55f));
        c.Map("hiphop", HipHop());
        c.Map("idle", Idle());
        c.Map("stumble", Stumble());
        c.Map("death", Death());
        c.Map("kickFlying", KickFlying());
        c.Map("kickHurricane", KickHurricane());
        // Has to name a state mapped above, so renaming that state means changing this string too.
        c.DefaultState = "lookAround";
        return c;
    }

    /// <summary>The villains copy the runner's moves; the brute lumbers with a longer stride.</summary>
    public static AnimationController VillainController(string name, float stride, float armReach)
    {
        // Maps only four states: the stumble, death, kick, dance and look-around states exist on
        // the runner's controller alone.
        var c = new AnimationController(name);
        // Stride scales the duration of the cycle, not the leg angles: a stride of 1.5 gives a
        // 0.93 s cycle with the same 48 degree hip swing, hence slower steps.
        c.Map("run", Run(0.62f * stride, armReach));
        c.Map("jump", Jump());
        c.Map("roll", Roll(0.55f));
        c.Map("idle", Idle());
        c.DefaultState = "run";
        return c;
    }

    /// <summary>
    /// One cycle covers two steps, so the hips bob twice in it. The head is tipped back 10 degrees
    /// against the chest's 14 degree forward lean, which keeps the face nearly level.
    /// </summary>
    public static AnimationClip Run(float length, float armReach)
    {
        var b = new ClipBuilder("run", length)
            .Pose(Spine1, new Vector3(14, 0, 0))
            .Swing(Spine, new Vector3(0, 8, 0))
            .Bob(Hips, new Vector3(0, 0.1f, 0), cycles: 2, phase: 0.25f)
            .Pose(Head, new Vector3(-10, 0, 0));
        foreach (int side in new[] { -1, 1 })
        {
            // Half a cycle between the sides makes the legs alternate.
            float phase = side < 0 ? 0f : 0.5f;
            // The arm shares its leg's phase but has the opposite sign, so it goes forwards while
            // the leg on its side goes back; armReach scales only that arm swing. The knee's swing
            // of 32 is smaller than its base bend of 38, so their sum stays positive and the shin
            // folds backwards only.
            b.Swing(UpLeg(side), new Vector3(48, 0, 0), phase: phase)
             .Pose(Leg(side), new Vector3(38, 0, 0))
             .Swing(Leg(side), new Vector3(32, 0, 0), phase: phase + 0.2f)
             .Swing(Arm(side), new Vector3(-42 * armReach, 0, 0), phase: phase)
             .Pose(Arm(side), new Vector3(0, 0, side * 10))
             .Pose(ForeArm(side), new Vector3(-70, 0, 0));
        }
        return b.Build();
    }

    /// <summary>
    /// The right arm is up from 0.6 to 1.7 s, bracketing the head's hold at 45 degrees from 0.8 to
    /// 1.6 s, and is down again at 2.3 s, just before the head reaches the other side at 2.4 s.
    /// Change these times together.
    /// </summary>
    public static AnimationClip LookAround()
    {
        var b = new ClipBuilder("lookAround", 4f)
            .Keys(Head, Interpolation.Smooth, (0f, Vector3.Zero), (0.8f, new Vector3(0, 45, 0)), (1.6f, new Vector3(0, 45, 0)),
                (2.4f, new Vector3(-8, -45, 0)), (3.2f, new Vector3(-8, -45, 0)))
            .Keys(Spine1, Interpolation.Smooth, (0f, Vector3.Zero), (0.9f, new Vector3(0, 12, 0)), (2.5f, new Vector3(0, -12, 0)), (3.4f, Vector3.Zero))
            .Bob(Spine1, new Vector3(0, 0.025f, 0), cycles: 2)
            .Pose(LeftArm, new Vector3(0, 0, -8)).Pose(RightArm, new Vector3(0, 0, 8))
            .Keys(RightArm, Interpolation.Smooth, (0f, Vector3.Zero), (0.6f, new Vector3(-150, 0, -10)), (1.7f, new Vector3(-150, 0, -10)), (2.3f, Vector3.Zero))
            .Keys(RightForeArm, Interpolation.Smooth, (0f, Vector3.Zero), (0.6f, new Vector3(-60, 0, 0)), (1.7f, new Vector3(-60, 0, 0)), (2.3f, Vector3.Zero))
            .Pose(LeftForeArm, new Vector3(-12, 0, 0));
        return b.Build();
    }

    /// <summary>
    /// A positive z turn moves a hanging limb towards +x, where RigBones puts the right side. The
    /// left arm therefore needs -6 and the right 6 for both to hang away from the body, the same
    /// mirroring that side gives in the loops.
    /// </summary>
    public static AnimationClip Idle() => new ClipBuilder("idle", 2f)
        .Bob(Spine1, new Vector3(0, 0.03f, 0))
        .Swing(Head, new Vector3(4, 6, 0))
        .Pose(LeftArm, new Vector3(0, 0, -6)).Pose(RightArm, new Vector3(0, 0, 6))
        .Pose(LeftForeArm, new Vector3(-15, 0, 0)).Pose(RightForeArm, new Vector3(-15, 0, 0))
        .Build();

    /// <summary>Legs tucked at the top of the jump, arms thrown up.</summary>
    public static AnimationClip Jump()
    {
        // The chest ends at 14 degrees, the lean that Run holds, so the landing pose is close to
        // the running one.
        var b = new ClipBuilder("jump", 0.9f, loop: false)
            .Keys(Spine1, Interpolation.Smooth, (0f, new Vector3(10, 0, 0)), (0.4f, new Vector3(-6, 0, 0)), (0.85f, new Vector3(14, 0, 0)));
        foreach (int side in new[] { -1, 1 })
        {
            // Makes the tuck uneven: at 0.3 s the left thigh is raised 75 degrees and the right
            // only 45.
            float lead = side < 0 ? 1f : 0.6f;
            b.Keys(UpLeg(side), Interpolation.Smooth, (0f, new Vector3(20, 0, 0)), (0.3f, new Vector3(-75 * lead, 0, 0)), (0.6f, new Vector3(-60 * lead, 0, 0)), (0.88f, new Vector3(-10, 0, 0)))
             .Keys(Leg(side), Interpolation.Smooth, (0f, new Vector3(20, 0, 0)), (0.3f, new Vector3(100, 0, 0)), (0.6f, new Vector3(90, 0, 0)), (0.88f, new Vector3(20, 0, 0)))
             .Keys(Arm(side), Interpolation.Smooth, (0f, new Vector3(30, 0, 0)), (0.25f, new Vector3(-150, 0, side * 25)), (0.7f, new Vector3(-120, 0, side * 30)), (0.9f, new Vector3(-20, 0, side * 10)))
             .Pose(ForeArm(side), new Vector3(-30, 0, 0));
        }
        return b.Build();
    }

    /// <summary>Curled into a ball close to the ground, tumbling forwards.</summary>
    public static AnimationClip Roll(float length)
    {
        // The turn grows with t / length, so it is half done at 0.275 s of a 0.55 s roll and
        // complete at the end, where the pose equals the start and the loop has no jump. Length
        // must be above zero because it is the divisor. The bends of spine, chest and head add up
        // along the bone chain to a curl of 110 degrees.
        var b = new ClipBuilder("roll", length)
            .MoveKeys(Hips, Interpolation.Linear, (0f, new Vector3(0, -0.75f, 0)))
            .Rotate(Hips, t => Quaternion.CreateFromAxisAngle(Vector3.UnitX, 2f * MathF.PI * t / length))
            .Pose(Spine, new Vector3(40, 0, 0))
            .Pose(Spine1, new Vector3(40, 0, 0))
            .Pose(Head, new Vector3(30, 0, 0));
        foreach (int side in new[] { -1, 1 })
        {
            b.Pose(UpLeg(side), new Vector3(-120, 0, 0))
             .Pose(Leg(side), new Vector3(140, 0, 0))
             .Pose(Arm(side), new Vector3(-70, 0, side * 10))
             .Pose(ForeArm(side), new Vector3(-100, 0, 0));
        }
        return b.Build();
    }

    /// <summary>The little dance on the high-score screen.</summary>
    public static AnimationClip HipHop()
    {
        var b = new ClipBuilder("hiphop", 1f)
            .Bob(Hips, new Vector3(0.12f, 0.12f, 0), cycles: 2)
            .Swing(Hips, new Vector3(0, 20, 0))
            .Swing(Head, new Vector3(16, 0, 0), cycles: 2)
            .Swing(Spine1, new Vector3(0, 0, 10));
        foreach (int side in new[] { -1, 1 })
        {
            float phase = side < 0 ? 0f : 0.5f;
            // Thigh and knee swing by -25 and 25 with equal cycles and phase, so the turns cancel
            // and the shin stays parallel to its rest direction while the knee lifts. Change both
            // together.
            b.Pose(Arm(side), new Vector3(-40, 0, side * 60))
             .Swing(Arm(side), new Vector3(-40, 0, side * 30), phase: phase)
             .Pose(ForeArm(side), new Vector3(-90, 0, 0))
             .Swing(UpLeg(side), new Vector3(-25, 0, 0), cycles: 2, phase: phase)
             .Swing(Leg(side), new Vector3(25, 0, 0), cycles: 2, phase: phase);
        }
        return b.Build();
    }

    public static AnimationClip Stumble()
    {
        // The jolt peaks at 0.15 s and the rest is recovery. The head's -25 offsets most of the
        // chest's 35 degree pitch, and the last keys match Run's chest lean and arm spread. The
        // legs get no track.
        var b = new ClipBuilder("stumble", 0.6f, loop: false)
            .Keys(Spine1, Interpolation.Smooth, (0f, Vector3.Zero), (0.15f, new Vector3(35, 0, 15)), (0.6f, new Vector3(14, 0, 0)))
            .Keys(Head, Interpolation.Smooth, (0f, Vector3.Zero), (0.15f, new Vector3(-25, 0, 0)), (0.6f, Vector3.Zero));
        foreach (int side in new[] { -1, 1 })
            b.Keys(Arm(side), Interpolation.Smooth, (0f, Vector3.Zero), (0.15f, new Vector3(-100, 0, side * 50)), (0.6f, new Vector3(0, 0, side * 10)));
        return b.Build();
    }

    /// <summary>Knocked over backwards onto the ground.</summary>
    public static AnimationClip Death()
    {
        // The fall is complete at 0.5 s, half the clip. The hips rest 1.47 above the root in
        // RigBones, so the drop of 1.1 leaves them at 0.37, about lying height, and the -0.6 moves
        // them backwards with the tip.
        var b = new ClipBuilder("death", 1f, loop: false)
            .Keys(Hips, Interpolation.Smooth, (0f, Vector3.Zero), (0.5f, new Vector3(-85, 0, 0)))
            .MoveKeys(Hips, Interpolation.Smooth, (0f, Vector3.Zero), (0.5f, new Vector3(0, -1.1f, -0.6f)));
        foreach (int side in new[] { -1, 1 })
        {
            b.Keys(Arm(side), Interpolation.Smooth, (0f, Vector3.Zero), (0.5f, new Vector3(-160, 0, side * 40)))
             .Keys(UpLeg(side), Interpolation.Smooth, (0f, Vector3.Zero), (0.5f, new Vector3(-30, 0, side * 10)));
        }
        return b.Build();
    }

    /// <summary>A leap with the right leg thrust forward, the left tucked, arms out for balance.</summary>
    public static AnimationClip KickFlying()
    {
        // The kick is at full stretch from 0.22 to 0.5 s, with the right knee straight, around the
        // top of the leap at 0.3 s. The hips return to zero offset, so the clip itself carries the
        // character nowhere.
        var b = new ClipBuilder("kickFlying", 0.7f, loop: false)
            .MoveKeys(Hips, Interpolation.Smooth, (0f, Vector3.Zero), (0.3f, new Vector3(0, 0.9f, 0.3f)), (0.7f, Vector3.Zero))
            .Keys(Spine1, Interpolation.Smooth, (0f, new Vector3(10, 0, 0)), (0.25f, new Vector3(-18, -20, 0)), (0.7f, new Vector3(14, 0, 0)))
            .Keys(RightUpLeg, Interpolation.Smooth, (0f, new Vector3(20, 0, 0)), (0.22f, new Vector3(-100, 0, 0)), (0.5f, new Vector3(-95, 0, 0)), (0.7f, new Vector3(0, 0, 0)))
            .Keys(RightLeg, Interpolation.Smooth, (0f, new Vector3(40, 0, 0)), (0.22f, Vector3.Zero), (0.5f, Vector3.Zero), (0.7f, new Vector3(30, 0, 0)))
            .Keys(LeftUpLeg, Interpolation.Smooth, (0f, Vector3.Zero), (0.25f, new Vector3(-50, 0, 0)), (0.7f, Vector3.Zero))
            .Keys(LeftLeg, Interpolation.Smooth, (0f, new Vector3(20, 0, 0)), (0.25f, new Vector3(110, 0, 0)), (0.7f, new Vector3(30, 0, 0)));
        foreach (int side in new[] { -1, 1 })
            b.Keys(Arm(side), Interpolation.Smooth, (0f, Vector3.Zero), (0.2f, new Vector3(-20, 0, side * 75)), (0.55f, new Vector3(-20, 0, side * 70)), (0.7f, new Vector3(0, 0, side * 10)))
             .Pose(ForeArm(side), new Vector3(-40, 0, 0));
        return b.Build();
    }

    /// <summary>A spinning kick: one turn about the vertical with the right leg swung out sideways.</summary>
    public static AnimationClip KickHurricane()
    {
        // Shared by the turn and the closing keys, so the spin finishes exactly as the limbs come
        // back; the inner key times are absolute and must stay below it.
        const float length = 0.9f;
        var b = new ClipBuilder("kickHurricane", length, loop: false)
            .Rotate(Hips, t => Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2f * MathF.PI * MathUtilSmooth(t / length)))
            .MoveKeys(Hips, Interpolation.Smooth, (0f, Vector3.Zero), (0.4f, new Vector3(0, 0.7f, 0)), (length, Vector3.Zero))
            .Keys(RightUpLeg, Interpolation.Smooth, (0f, Vector3.Zero), (0.25f, new Vector3(-30, 0, 85)), (0.65f, new Vector3(-30, 0, 85)), (length, Vector3.Zero))
            .Keys(LeftLeg, Interpolation.Smooth, (0f, new Vector3(20, 0, 0)), (0.3f, new Vector3(70, 0, 0)), (length, new Vector3(20, 0, 0)));
        foreach (int side in new[] { -1, 1 })
            b.Keys(Arm(side), Interpolation.Smooth, (0f, Vector3.Zero), (0.2f, new Vector3(0, 0, side * 85)), (0.7f, new Vector3(0, 0, side * 85)), (length, new Vector3(0, 0, side * 10)))
             .Pose(ForeArm(side), new Vector3(-20, 0, 0));
        return b.Build();
    }

    /// <summary>
    /// Eases the turn in and out, with zero speed at both ends: 0.25 gives 0.156, about 56 degrees
    /// of the spin instead of 90, and 0.5 gives 0.5.
    /// </summary>
    private static float MathUtilSmooth(float t)
    {
        // Outside 0 to 1 the curve runs back, 1.5 giving 0, so the clamp keeps a late sample at
        // the full turn.
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
