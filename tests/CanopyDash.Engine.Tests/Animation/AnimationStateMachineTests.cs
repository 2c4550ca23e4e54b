/*
 * Checks AnimationStateMachine by what it does to real bones: each test builds its own small rig
 * with Rig, adds a machine, steps the engine with ctx.Frame and reads the transforms back through
 * Bone and AngleX. Most expected numbers rest on one timing rule: the first frame after Play shows
 * the requested time itself, and later frames advance it by Frame times the machine's speed.
 * Controller supplies the common clips; tests that need another bone or root movement build their
 * own.
 */
using System.Numerics;
using CanopyDash.Engine.Animation;
using CanopyDash.Engine.Scenes;
using Xunit;

namespace CanopyDash.Engine.Tests.Animation;

public sealed class AnimationStateMachineTests
{
    /// <summary>
    /// The clips here last one second, so a frame moves the normalized time by 0.02 as well.
    /// </summary>
    private const float Frame = 0.02f;

    /// <summary>A model with a hips bone at (0, 1, 0), a prefixed spine and an arm under it.</summary>
    private static (EngineContext Context, Scene Scene, GameObject Model) Rig()
    {
        // The scene's builder is empty, so the scene holds only what the test adds.
        var ctx = EngineContext.ForTests();
        ctx.Scenes.Register("t", _ => { });
        var scene = ctx.Scenes.Load("t");
        var model = scene.CreateObject("model");
        AddBones(scene, model);
        return (ctx, scene, model);
    }

    /// <summary>
    /// With an empty name the hips hang directly on the model; otherwise an object of that name is
    /// put between them, which lets a test tell a second rig from the first. The arm rests at
    /// (-0.4, 1.6, 0) relative to the parent of the hips, as the spine adds no offset.
    /// </summary>
    private static void AddBones(Scene scene, GameObject model, string under = "")
    {
        var parent = under.Length == 0 ? model : scene.CreateObject(under, model);
        var hips = scene.CreateObject("mixamorig:Hips", parent);
        hips.Transform.LocalPosition = new Vector3(0, 1, 0);
        var spine = scene.CreateObject("mixamorig:Spine", hips);
        scene.CreateObject("armL", spine).Transform.LocalPosition = new Vector3(-0.4f, 0.6f, 0);
    }

    /// <summary>
    /// The bone must exist: a missing one comes back as null and fails the test where it is used.
    /// </summary>
    private static Transform Bone(GameObject model, string name) => Find(model.Transform, name)!;

    /// <summary>
    /// Searches depth first below t, never returning t itself. A destroyed match is passed over, so
    /// after a rig is swapped the new bone of that name is found even if the old one is still among
    /// the children.
    /// </summary>
    private static Transform? Find(Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            if (c.GameObject.Name == name && !c.GameObject.IsDestroyed) return c;
            if (Find(c, name) is { } found) return found;
        }
        return null;
    }

    /// <summary>
    /// Reads the local rotation, so the spine's swing does not show up in the arm's angle.
    /// </summary>
    private static float AngleX(Transform bone) => MathUtil.ToEulerDegrees(bone.LocalRotation).X;

    /// <summary>
    /// At time t, "raise" turns the arm to 90t degrees and lifts the hips by 0.5t above their rest
    /// height, while "idle" and "up" hold the arm at 0 and 90 degrees.
    /// </summary>
    private static AnimationController Controller() => new AnimationController("hero")
        .Map("idle", new ClipBuilder("idle", 1f).Pose("armL", Vector3.Zero).Build())
        .Map("raise", new ClipBuilder("raise", 1f, loop: false)
            .Keys("armL", Interpolation.Linear, (0f, Vector3.Zero), (1f, new Vector3(90, 0, 0)))
            .MoveKeys("mixamorig:Hips", Interpolation.Linear, (0f, Vector3.Zero), (1f, new Vector3(0, 0.5f, 0)))
            .Swing("Spine", new Vector3(20, 0, 0), cycles: 1f) // matches the prefixed rig bone
            .Build())
        .Map("up", new ClipBuilder("up", 1f).Pose("armL", new Vector3(90, 0, 0)).Build());

    [Fact]
    public void Play_poses_the_bones_at_the_requested_time_and_then_advances()
    {
        var (ctx, _, model) = Rig();
        var machine = model.AddComponent<AnimationStateMachine>();
        machine.Controller = Controller();

        machine.Play("raise", 0, 0.25f);
        ctx.Frame(Frame);

        // A quarter of 90 degrees. Had the first frame already advanced the clip, this would be
        // the 24.3 (0.27 × 90) expected one frame later.
        Assert.Equal(22.5f, AngleX(Bone(model, "armL")), 2);
        Assert.Equal(1.125f, Bone(model, "mixamorig:Hips").LocalPosition.Y, 4); // rest 1 + a quarter of 0.5
        Assert.Equal(20f, AngleX(Bone(model, "mixamorig:Spine")), 2);    // sin(90°) of the swing
        Assert.True(machine.IsPlaying("raise"));

        ctx.Frame(Frame);
        Assert.Equal(0.27f, machine.NormalizedTime, 4);
        Assert.Equal(24.3f, AngleX(Bone(model, "armL")), 2);

        // Sixty frames add 1.2 s, well past the clip's end at 1 s.
        for (int i = 0; i < 60; i++) ctx.Frame(Frame);
        Assert.False(machine.IsPlaying("raise"));     // a one-shot clip ends and holds its last pose
        Assert.Equal(90f, AngleX(Bone(model, "armL")), 2);
    }

    [Fact]
    public void A_machine_starts_in_the_default_state_and_a_speed_scales_time()
    {
        var (ctx, _, model) = Rig();
        var machine = model.AddComponent<AnimationStateMachine>();
        var controller = Controller();
        controller.DefaultState = "raise";
        machine.Controller = controller;
        machine.Speed = 2f;

        // Play is not called, so the state can only come from DefaultState. The first frame poses
        // time 0; had it advanced too, the time would be 0.24, and without the speed 0.1.
        for (int i = 0; i < 6; i++) ctx.Frame(Frame);

        Assert.Equal("raise", machine.CurrentState);
        Assert.Equal(0.2f, machine.StateTime, 4); // five advancing frames at twice the rate
    }

    [Fact]
    public void CrossFade_blends_from_the_pose_showing_into_the_new_state()
    {
        var (ctx, _, model) = Rig();
        var machine = model.AddComponent<AnimationStateMachine>();
        machine.Controller = Controller();
        machine.Play("idle");
        ctx.Frame(Frame);
        var arm = Bone(model, "armL");
        Assert.Equal(0f, AngleX(arm), 2);

        // The fade lasts ten frames: one frame at weight zero and five more reach 0.1 s, the
        // middle.
        machine.CrossFade("up", 0.2f);
        ctx.Frame(Frame); // the fade's first frame still shows the old pose
        Assert.Equal(0f, AngleX(arm), 2);
        for (int i = 0; i < 5; i++) ctx.Frame(Frame);
        Assert.True(machine.IsInTransition);
        Assert.Equal(45f, AngleX(arm), 1); // half way, where the smooth blend is at one half

        // Brings the fade to 0.22 s; the frame beyond 0.2 s keeps the check clear of float
        // rounding at the exact end.
        for (int i = 0; i < 6; i++) ctx.Frame(Frame);
        Assert.False(machine.IsInTransition);
        Assert.Equal(90f, AngleX(arm), 2);
        Assert.Equal("idle", machine.PreviousState);
    }

    [Fact]
    public void An_unknown_state_is_ignored_with_one_log_line()
    {
        var (ctx, scene, model) = Rig();
        var controller = Controller();
        var machine = model.AddComponent<AnimationStateMachine>();
        machine.Controller = controller;
        var other = scene.CreateObject("other").AddComponent<AnimationStateMachine>();
        other.Controller = controller;
        machine.Play("idle");

        machine.Play("fly");
        machine.CrossFade("fly", 0.3f);
        other.Play("fly");
        ctx.Frame(Frame);

        Assert.Equal("idle", machine.CurrentState);
        // Three requests, by Play and CrossFade and from two machines sharing a controller, must
        // leave a single line, so the limit is neither per call nor per machine.
        Assert.Single(ctx.Log.Recent, line => line.Contains("'fly'"));
    }

    [Fact]
    public void Replacing_the_controller_or_the_model_binds_the_bones_again()
    {
        var (ctx, scene, model) = Rig();
        var machine = model.AddComponent<AnimationStateMachine>();
        machine.Controller = Controller();
        machine.Play("up");
        ctx.Frame(Frame);
        Assert.Equal(90f, AngleX(Bone(model, "armL")), 2);

        // A controller that animates another bone: the arm returns to rest, the spine follows the new clip.
        var lean = new AnimationController("lean").Map("up", new ClipBuilder("lean", 1f).Pose("mixamorig:Spine", new Vector3(30, 0, 0)).Build());
        machine.Controller = lean;
        ctx.Frame(Frame);
        Assert.Equal("up", machine.CurrentState); // the new controller knows the state: it keeps playing
        // The new controller has no track for the arm, so keeping the old 90 degrees would mean a
        // bone left behind by the switch.
        Assert.Equal(0f, AngleX(Bone(model, "armL")), 2);
        Assert.Equal(30f, AngleX(Bone(model, "mixamorig:Spine")), 2);

        // The shop swaps the character: the old rig goes, a new one with the same bone names comes.
        scene.Destroy(Bone(model, "mixamorig:Hips").GameObject);
        AddBones(scene, model, under: "newModel");
        ctx.Frame(Frame);
        ctx.Frame(Frame);
        Assert.Equal(30f, AngleX(Bone(model, "mixamorig:Spine")), 2);
        // Spine, hips, then their parent: this proves that the bone measured above belongs to the
        // new rig and not to the destroyed one.
        Assert.Equal("newModel", Bone(model, "mixamorig:Spine").Parent!.Parent!.GameObject.Name);
    }

    [Fact]
    public void A_disabled_machine_keeps_its_pose_and_the_clips_leave_the_root_alone_without_root_motion()
    {
        var (ctx, _, model) = Rig();
        var controller = new AnimationController("walker")
            .Map("walk", new ClipBuilder("walk", 1f)
                .Keys("armL", Interpolation.Linear, (0f, Vector3.Zero), (1f, new Vector3(90, 0, 0)))
                .Move(AnimationClip.Root, t => new Vector3(0, 0, t))
                .Build());
        var machine = model.AddComponent<AnimationStateMachine>();
        machine.Controller = controller;
        // Half way through the clip the arm stands at 45 degrees and the clip's root at z = 0.5,
        // yet the model must stay at zero while root motion is off.
        machine.Play("walk", 0, 0.5f);
        ctx.Frame(Frame);
        var arm = Bone(model, "armL");
        float posed = AngleX(arm);

        machine.Enabled = false;
        for (int i = 0; i < 10; i++) ctx.Frame(Frame);
        Assert.Equal(posed, AngleX(arm), 4);
        Assert.Equal(Vector3.Zero, model.Transform.Position);

        machine.Enabled = true;
        machine.ApplyRootMotion = true;
        for (int i = 0; i < 10; i++) ctx.Frame(Frame);
        Assert.True(AngleX(arm) > posed);
        // Ten frames of 0.02 s at one unit per second. The movement is added to where the model
        // stood; taking over the clip's own root position would give more than 0.5.
        Assert.Equal(0.2f, model.Transform.Position.Z, 3);
    }

    [Fact]
    public void A_held_pose_wins_again_over_game_code_that_moved_the_bones_between_frames()
    {
        // "up" holds the arm still and leaves the hips at rest: the pose stays the same from frame to
        // frame, and still overrides what game code set in between.
        var (ctx, _, model) = Rig();
        var machine = model.AddComponent<AnimationStateMachine>();
        machine.Controller = Controller();
        machine.Play("up");
        ctx.Frame(Frame);
        ctx.Frame(Frame);
        var arm = Bone(model, "armL");
        var hips = Bone(model, "mixamorig:Hips");
        var armWorld = arm.Position;

        arm.LocalRotation = Quaternion.Identity;
        hips.LocalRotation = MathUtil.Euler(0, 45, 0);
        hips.LocalPosition = new Vector3(0, 3, 0);
        // Makes sure that the disturbance really moved the arm (its height goes from 1.6 to 3.6);
        // otherwise the last check could pass without anything being restored.
        Assert.NotEqual(armWorld, arm.Position);
        ctx.Frame(Frame);

        Assert.Equal(90f, AngleX(arm), 2);
        // The clip has no track for the hips, so what comes back is their rest pose, compared
        // exactly and without a tolerance.
        Assert.Equal(Quaternion.Identity, hips.LocalRotation);
        Assert.Equal(new Vector3(0, 1, 0), hips.LocalPosition);
        Assert.Equal(armWorld, arm.Position); // the children's world placement follows the restored bones
    }
}
