/*
 * Checks how a character model is wired to the runner, how the villains answer a jump, and how
 * keys and drags reach the runner in the real scene. The first two tests use the small runner
 * fixture and call the runner directly. The last one goes through the main scene from the menu
 * into a run, and its steps build on each other: each expected lane follows from the moves before
 * it.
 */
using CanopyDash.Engine.Animation;
using CanopyDash.Engine.Physics;
using CanopyDash.Game.Runner;
using CanopyDash.Game.Tests.Scenes;
using Xunit;

namespace CanopyDash.Game.Tests.Runner;

public class CharacterSetupTests
{
    [Fact]
    public void Setting_the_character_again_keeps_one_handler_of_each_kind()
    {
        var f = new RunnerFixture();
        var model = f.Player.Transform.Find("playerController")!.GameObject;
        // Setting a character must be repeatable. If handlers were added again each time, one
        // contact would be handled several times over, and the Single checks below would find more
        // than one.
        for (int i = 0; i < 3; i++) f.Runner.setCharacter(model);
        var trigger = model.GetComponent<ColliderTrigger>()!;
        Assert.Single(trigger.OnEnter);
        Assert.Single(trigger.OnExit);
        var capsule = model.GetComponent<CapsuleCollider>()!;
        Assert.True(capsule.IsTrigger);
        Assert.Equal(4.2f, capsule.Height);
        Assert.Equal(0.79f, capsule.Radius);
        Assert.Same(model, f.Globals.playerController);
    }

    [Theory]
    [InlineData(false, "run")]
    [InlineData(true, "jump")]
    public void Villains_copy_the_jump_only_in_a_chase(bool critical, string expected)
    {
        var f = new RunnerFixture();
        var v1 = f.Scene.Find("villians/Group/villain1")!.GetComponent<AnimationStateMachine>()!;
        var v2 = f.Scene.Find("villians/Group/villain2")!.GetComponent<AnimationStateMachine>()!;
        // Both villains start from a known state, so "run" at the end means that the jump left
        // them alone.
        v1.Play("run");
        v2.Play("run");
        f.Critical = critical;
        f.Seconds(0.3f);
        f.Runner.doJump();
        Assert.Equal(expected, v1.CurrentState);
        Assert.Equal(expected, v2.CurrentState);
    }

    [Fact]
    public void Real_scene_stands_in_the_menu_and_runs_after_play()
    {
        var f = new MainSceneFixture();
        var model = f.Scene.Find("player/playerController")!.GetComponent<AnimationStateMachine>()!;
        var player = f.Scene.Find("player")!.Transform;
        f.Seconds(1f);
        Assert.Equal("lookAround", model.CurrentState);
        // The runner stands exactly at the start after a second in the menu, so the distance
        // measured later comes from the run alone.
        Assert.Equal(0f, player.Position.Z);
        // Keys in the menu do nothing to the runner.
        f.TapKey(CanopyDash.Engine.Input.Key.Left);
        Assert.Equal(0, f.Scene.Find("GameCore")!.GetComponent<Controller>()!.trackIndex);

        f.ClickButton("btnPlay");
        f.Seconds(1f);
        Assert.Equal("Game Loop", f.State);
        Assert.Equal("run", model.CurrentState);
        Assert.InRange(player.Position.Z, 15f, 22f);
        Assert.Equal(0f, player.Position.Y, 3);

        f.TapKey(CanopyDash.Engine.Input.Key.Left);
        f.Seconds(0.5f);
        // One lane to the left of the middle is x = -6, and the drags below start from here.
        Assert.Equal(-6f, player.Position.X, 3);

        // A drag that starts on an interface button is not a swipe.
        var root = f.Scene.Find(CanopyDash.Game.Scenes.MenuNames.UIRoot)!.GetComponent<CanopyDash.Engine.UI.UIRoot>()!;
        // The button's world position is turned into the interface's own coordinates and then into
        // a screen pixel, which is what the pointer input takes.
        var local = root.Transform.InverseTransformPoint(f.Scene.Find("btnPause")!.Transform.Position);
        var pixel = root.InterfaceToScreen(new System.Numerics.Vector2(local.X, local.Y));
        f.Context.Input.SetPointer(pixel);
        // A frame runs after each pointer change, so that the move, the press and the drag are
        // seen one after another.
        f.Frame();
        f.Context.Input.SetPointerButton(true);
        f.Frame();
        f.Context.Input.SetPointer(pixel + new System.Numerics.Vector2(-300, 200));
        f.Frame();
        f.Context.Input.SetPointerButton(false);
        f.Seconds(0.5f);
        // The release came away from the button, so the game isn't paused either.
        Assert.Equal("Game Loop", f.State);
        Assert.Equal(-6f, player.Position.X, 3);

        // A drag on the open road is.
        f.Context.Input.SetPointer(new System.Numerics.Vector2(640, 500));
        f.Context.Input.SetPointerButton(true);
        f.Frame();
        f.Context.Input.SetPointer(new System.Numerics.Vector2(840, 500));
        f.Frame();
        f.Context.Input.SetPointerButton(false);
        f.Seconds(0.5f);
        // A drag of 200 pixels to the right moves one lane, from -6 to 0.
        Assert.Equal(0f, player.Position.X, 3);
    }
}
