/*
 * Runs the main scene through its state machine: a test sends events such as "Play", "GameOver2"
 * or "PauseGame" to gameFSM, lets frames pass and then reads the state, camera, settings, score or
 * message. The settings store given to MainSceneFixture decides whether "Play" leads into a normal
 * run or into the tutorial. Several transitions take time, so the waits between events are needed
 * for the flow to reach the state that the next step relies on.
 */
using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Settings;
using CanopyDash.Engine.UI;
using CanopyDash.Game.Powerups;
using CanopyDash.Game.Runner;
using CanopyDash.Game.Scenes;
using CanopyDash.Game.Scenes.Runner;
using Xunit;

namespace CanopyDash.Game.Tests.Scenes;

/// <summary>The hooks the game flow calls at its transitions, seen from what the player gets.</summary>
public class FlowHooksTests
{
    /// <summary>
    /// The store lives in memory, so each test starts from its own settings. Without the "tutorial"
    /// entry the game counts the tutorial as still to be done.
    /// </summary>
    private static SettingsStore Store(bool tutorialDone)
    {
        var settings = SettingsStore.InMemory(new Log { WriteToStandardError = false });
        if (tutorialDone) settings.SetInt("tutorial", 1);
        return settings;
    }

    private static Camera MainCamera(MainSceneFixture f) => f.Scene.Find("Main Camera")!.GetComponent<Camera>()!;

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_run_starts_on_a_placed_camera_whose_view_opens_wide_and_narrows_back(int fps)
    {
        var f = new MainSceneFixture(Store(true));
        var camera = MainCamera(f);
        // The offset is large on purpose: a camera that eased down to the runner would still be
        // far off when its position is read after "Play".
        camera.Transform.Position += new System.Numerics.Vector3(0f, 40f, 0f); // wherever the menu left it
        f.Globals.gameFSM.SendEvent("Play");
        Assert.Equal("Game Loop", f.State);
        var placed = camera.Transform.Position;
        // The cut supplies the reference position; no frame has run since "Play", so the two
        // places can be compared directly.
        f.Scene.Find("GameCore")!.GetComponent<CameraController>()!.doCut();
        // Already where a cut puts it, not on its way down from where it was.
        Assert.True(System.Numerics.Vector3.Distance(placed, camera.Transform.Position) < 0.5f, $"{placed} / {camera.Transform.Position}");
        Assert.True(camera.FieldOfView > RunnerSceneBuilder.CameraFieldOfView + 10f, $"{camera.FieldOfView}");

        float widest = camera.FieldOfView;
        f.Context.Frame(1f / fps);
        Assert.True(camera.FieldOfView < widest);
        // Runs 1.5 s at any frame rate, for example 216 frames at 144 fps, by which time the view
        // must be back at its normal angle.
        for (int i = 0; i < (int)(1.5f * fps); i++) f.Context.Frame(1f / fps);
        Assert.Equal(RunnerSceneBuilder.CameraFieldOfView, camera.FieldOfView, 3);
    }

    [Fact]
    public void Each_finished_run_advances_the_rating_counter()
    {
        var f = new MainSceneFixture(Store(true));
        Assert.Equal(16, f.Context.Settings.GetInt("rate_peak"));
        for (int run = 1; run <= 2; run++)
        {
            f.Globals.gameFSM.SendEvent("Play");
            f.Globals.gameFSM.SendEvent("GameOver2");
            f.Seconds(1.5f);
            Assert.Equal("Death Scene", f.State);
            // The counter goes down when the continue offer is skipped, from 16 to 15 after the
            // first run and 14 after the second.
            f.Globals.gameFSM.SendEvent("SkipContinue");
            Assert.Equal(16 - run, f.Context.Settings.GetInt("rate_peak"));
            // "Play" is sent from the opening scene, so the next run waits for that state, for at
            // most 1200 frames.
            for (int i = 0; i < 60 * 20 && f.State != "Opening Scene"; i++) f.Frame();
        }
    }

    [Fact]
    public void The_resume_countdown_lets_the_power_ups_run_while_the_runner_stands()
    {
        var f = new MainSceneFixture(Store(true));
        f.Globals.gameFSM.SendEvent("Play");
        var runner = f.Scene.Find("GameCore")!.GetComponent<Controller>()!;
        runner.isGameOver = true; // nothing ends the run
        var powerups = f.Scene.Find("GameCore")!.GetComponent<PowerupController>()!;
        powerups.doBombCollected();
        f.Seconds(1f);
        f.Globals.gameFSM.SendEvent("PauseGame");
        f.Frame();
        f.Globals.gameFSM.SendEvent("ResumeGame");
        Assert.Equal("Game Resume", f.State);
        // Bar, position and score are noted as the countdown begins, so the second that follows is
        // measured on its own.
        float bar = powerups.prgBar!.Value;
        float z = f.Globals.player.Transform.Position.Z;
        int score = f.Globals.achievements.currentScore;
        f.Seconds(1f);
        // The countdown has to be still going here; once back in "Game Loop", the runner and the
        // score would move again and the checks below would mean nothing.
        Assert.Equal("Game Resume", f.State);
        Assert.True(powerups.prgBar.Value < bar - 0.05f, $"{bar} -> {powerups.prgBar.Value}");
        Assert.Equal(z, f.Globals.player.Transform.Position.Z);
        Assert.Equal(score, f.Globals.achievements.currentScore); // no score outside "Game Loop"
    }

    [Fact]
    public void A_crash_in_the_tutorial_starts_it_again_behind_the_origin()
    {
        var f = new MainSceneFixture(Store(false));
        f.Globals.gameFSM.SendEvent("Play");
        Assert.True(f.Globals.isInTutorial());
        f.Seconds(1f);
        // Gives the first try some points, so that the 0 after the restart shows they were
        // cleared.
        f.Globals.achievements.increasePoints(5);
        f.Globals.gameFSM.SendEvent("GameOver2");
        f.Seconds(1.5f);
        Assert.Equal("Tutorial Retry", f.State);
        Assert.False(f.IsShown(MenuNames.DeathPanel));
        Assert.False(f.Globals.player.ActiveSelf);
        Assert.Equal(GameFlowBuilder.TutorialRetryMessage, f.Scene.Find("lblMessage")!.GetComponent<Label>()!.Text);
        // One crash may log the end of a run only once, even though the flow goes on to a retry.
        Assert.Single(f.Context.Log.Recent, l => l.Contains("Run ended: ", StringComparison.Ordinal));
        Assert.False(f.Globals.isRunInProgress()); // the first try is over; the second has not begun

        f.Seconds(4.2f);
        Assert.Equal("Game Loop", f.State);
        Assert.True(f.Globals.player.ActiveSelf);
        Assert.Equal(0, f.Globals.achievements.currentPoints);
        float z = f.Globals.player.Transform.Position.Z;
        // The restart puts the runner behind the origin by TutorialRestartBehind; the upper bound
        // leaves room for the distance run since then.
        Assert.InRange(z, -Controller.TutorialRestartBehind, -Controller.TutorialRestartBehind + 60f);

        // The tutorial lies under the runner again: it runs on the ground and meets its first volume.
        f.Seconds(1f);
        Assert.Equal("Game Loop", f.State);
        Assert.True(f.Globals.player.Transform.Position.Z > z + 10f);
        Assert.InRange(f.Globals.player.Transform.Position.Y, -0.5f, 0.5f);
        // Either of the first two messages will do, as the exact one depends on how far the runner
        // has come by now.
        Assert.Contains(f.Scene.Find("lblMessage")!.GetComponent<Label>()!.Text, new[] { "Welcome to the tutorial!", "Let's learn some moves." });
    }
}
