/*
 * Describes seven idle animations as keys, poses and swings on the bones named by RigBuilder. Each
 * method starts a ClipBuilder with a name and a length, chains tracks onto it and ends with Build;
 * where both sides move alike, a loop over side -1 and 1 flips the sign of the sideways angles to
 * mirror them. All pairs each clip with its state name and sets their order. Keyed tracks begin
 * and end on equal values, so a clip can repeat without a jump.
 */
using System.Numerics;
using CanopyDash.Engine.Animation;
using static CanopyDash.Game.Scenes.Runner.RigBuilder;

namespace CanopyDash.Game.Scenes.Shop;

/// <summary>The idles of the runners sold in the shop, one per runner, so that each card moves in its own way.</summary>
public static class CatalogueClips
{
    /// <summary>State names and clips, in catalogue order.</summary>
    public static IEnumerable<(string State, AnimationClip Clip)> All()
    {
        // The sequence is lazy: a clip is built when the caller reaches it, and going through the
        // sequence again builds new clips. Each state name repeats the one given to the
        // ClipBuilder, so rename both together.
        yield return ("idleHop", Hop());
        yield return ("idleScratch", Scratch());
        yield return ("idleFlap", Flap());
        yield return ("idleStretch", Stretch());
        yield return ("idleFloat", Float());
        yield return ("idleKata", Kata());
        yield return ("idleGuard", Guard());
    }

    /// <summary>Crouch and a little hop on the spot, arms swinging back.</summary>
    public static AnimationClip Hop()
    {
        // The hips sink a little further, from -0.2 to -0.25 at 0.3, before they rise to 0.35 at
        // 0.55. The keys at 0.85 already repeat those at 0, which leaves a rest in the crouch
        // before the clip ends at 1.1.
        var b = new ClipBuilder("idleHop", 1.1f)
            .MoveKeys(Hips, Interpolation.Smooth, (0f, new Vector3(0, -0.2f, 0)), (0.3f, new Vector3(0, -0.25f, 0)), (0.55f, new Vector3(0, 0.35f, 0)), (0.85f, new Vector3(0, -0.2f, 0)))
            .Keys(Spine1, Interpolation.Smooth, (0f, new Vector3(18, 0, 0)), (0.55f, new Vector3(-6, 0, 0)), (0.85f, new Vector3(18, 0, 0)));
        foreach (int side in new[] { -1, 1 })
        {
            // The thigh and knee open at 0.55, when the hips are highest, so the legs straighten
            // in the air. Keep these times in step with the hips' keys.
            b.Keys(UpLeg(side), Interpolation.Smooth, (0f, new Vector3(-40, 0, side * 12)), (0.55f, new Vector3(-5, 0, side * 6)), (0.85f, new Vector3(-40, 0, side * 12)))
             .Keys(Leg(side), Interpolation.Smooth, (0f, new Vector3(60, 0, 0)), (0.55f, new Vector3(10, 0, 0)), (0.85f, new Vector3(60, 0, 0)))
             .Keys(Arm(side), Interpolation.Smooth, (0f, new Vector3(30, 0, side * 20)), (0.55f, new Vector3(-60, 0, side * 40)), (0.85f, new Vector3(30, 0, side * 20)));
        }
        return b.Build();
    }

    /// <summary>Scratches its head with one hand, the other on the belly, swaying from foot to foot.</summary>
    public static AnimationClip Scratch() => new ClipBuilder("idleScratch", 2.4f)
        .Pose(RightArm, new Vector3(-140, 0, 35))
        .Pose(RightForeArm, new Vector3(-95, 0, 0))
        .Swing(RightForeArm, new Vector3(-18, 0, 0), cycles: 6)
        .Pose(LeftArm, new Vector3(-35, 0, -10))
        .Pose(LeftForeArm, new Vector3(-80, 30, 0))
        .Pose(Head, new Vector3(6, 0, 14))
        .Swing(Hips, new Vector3(0, 0, 6))
        .Swing(Spine1, new Vector3(0, 10, 0), phase: 0.25f)
        .Build();

    /// <summary>Wings beating at its sides, bobbing on each beat.</summary>
    public static AnimationClip Flap()
    {
        // The hips and the arms both get 4 cycles, one beat every 0.4 of the 1.6 length, which
        // ties the bobbing to the wings. Change the counts together.
        var b = new ClipBuilder("idleFlap", 1.6f)
            .Bob(Hips, new Vector3(0, 0.06f, 0), cycles: 4)
            .Swing(Head, new Vector3(0, 30, 0), cycles: 1)
            .Swing(Head, new Vector3(10, 0, 0), cycles: 4);
        foreach (int side in new[] { -1, 1 })
            b.Pose(Arm(side), new Vector3(0, 0, side * 45)).Swing(Arm(side), new Vector3(0, 0, side * 35), cycles: 4)
             .Pose(ForeArm(side), new Vector3(0, 0, side * 10)).Swing(ForeArm(side), new Vector3(0, 0, side * 20), cycles: 4, phase: 0.1f);
        return b.Build();
    }

    /// <summary>A slow, deep stretch: both arms up, a lean to each side and a yawn of the head.</summary>
    public static AnimationClip Stretch()
    {
        // The spine leans to 14 at 1 and to -14 at 3, while the arms below stay raised between
        // those same times. The head is held back from 1.5 to 2.5, around the upright moment at 2.
        var b = new ClipBuilder("idleStretch", 4f)
            .Keys(Spine1, Interpolation.Smooth, (0f, Vector3.Zero), (1f, new Vector3(-10, 0, 14)), (2f, new Vector3(-10, 0, 0)), (3f, new Vector3(-10, 0, -14)), (4f, Vector3.Zero))
            .Keys(Head, Interpolation.Smooth, (0f, Vector3.Zero), (1.5f, new Vector3(-25, 0, 0)), (2.5f, new Vector3(-25, 0, 0)), (3.5f, Vector3.Zero));
        foreach (int side in new[] { -1, 1 })
            b.Keys(Arm(side), Interpolation.Smooth, (0f, new Vector3(0, 0, side * 8)), (1f, new Vector3(-165, 0, side * 20)), (3f, new Vector3(-165, 0, side * 20)), (4f, new Vector3(0, 0, side * 8)))
             .Pose(ForeArm(side), new Vector3(-10, 0, 0));
        return b.Build();
    }

    /// <summary>Drifts up and down as if weightless, limbs loose, turning slowly.</summary>
    public static AnimationClip Float()
    {
        var b = new ClipBuilder("idleFloat", 3.2f)
            .Bob(Hips, new Vector3(0, 0.22f, 0))
            .Swing(Hips, new Vector3(6, 18, 0), phase: 0.25f)
            .Swing(Head, new Vector3(8, 0, 8), phase: 0.5f);
        foreach (int side in new[] { -1, 1 })
        {
            // Half a cycle between the sides makes the arms swing in opposition. The thighs add a
            // quarter, giving 0.25 and 0.75, so they do not move in time with the arms.
            float phase = side < 0 ? 0f : 0.5f;
            b.Pose(Arm(side), new Vector3(-20, 0, side * 35)).Swing(Arm(side), new Vector3(-20, 0, side * 10), phase: phase)
             .Pose(ForeArm(side), new Vector3(-30, 0, 0))
             .Pose(UpLeg(side), new Vector3(-15, 0, side * 6)).Swing(UpLeg(side), new Vector3(-15, 0, 0), phase: phase + 0.25f)
             .Pose(Leg(side), new Vector3(30, 0, 0));
        }
        return b.Build();
    }

    /// <summary>A fighting stance with punches left and right.</summary>
    public static AnimationClip Kata()
    {
        // A single key keeps the hips at -0.2 throughout, lowered to suit the bent legs.
        var b = new ClipBuilder("idleKata", 1.6f)
            .MoveKeys(Hips, Interpolation.Linear, (0f, new Vector3(0, -0.2f, 0)))
            .Swing(Spine1, new Vector3(0, 25, 0), cycles: 1);
        foreach (int side in new[] { -1, 1 })
        {
            // The second side starts half a clip later, so the punches alternate: the elbow
            // straightens from -120 to -5 at 0.2 and 1.0, and is back in guard at 0.5 and 1.3.
            // With a later start, the last key could pass the clip's end at 1.6.
            float at = side < 0 ? 0f : 0.8f;
            b.Pose(UpLeg(side), new Vector3(-30, 0, side * 18)).Pose(Leg(side), new Vector3(40, 0, 0))
             .Keys(Arm(side), Interpolation.Smooth, (at, new Vector3(-60, 0, side * 20)), (at + 0.2f, new Vector3(-90, 0, 0)), (at + 0.5f, new Vector3(-60, 0, side * 20)))
             .Keys(ForeArm(side), Interpolation.Smooth, (at, new Vector3(-120, 0, 0)), (at + 0.2f, new Vector3(-5, 0, 0)), (at + 0.5f, new Vector3(-120, 0, 0)));
        }
        return b.Build();
    }

    /// <summary>Stands watch, fists on the hips, the head turning slowly, the chest breathing.</summary>
    public static AnimationClip Guard()
    {
        // The head turns to 40 at 1.2, faces front at 2.5 and turns to -40 at 3.7. Two bobs in a
        // length of 5 give one breath for each turn.
        var b = new ClipBuilder("idleGuard", 5f)
            .Bob(Spine1, new Vector3(0, 0.03f, 0), cycles: 2)
            .Keys(Head, Interpolation.Smooth, (0f, Vector3.Zero), (1.2f, new Vector3(0, 40, 0)), (2.5f, Vector3.Zero), (3.7f, new Vector3(0, -40, 0)), (5f, Vector3.Zero));
        foreach (int side in new[] { -1, 1 })
            b.Pose(Arm(side), new Vector3(-10, 0, side * 40)).Pose(ForeArm(side), new Vector3(-100, side * 50, 0))
             .Pose(UpLeg(side), new Vector3(0, 0, side * 8));
        return b.Build();
    }
}
