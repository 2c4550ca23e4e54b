using System.Numerics;
using CanopyDash.Engine;
using CanopyDash.Engine.Animation;
using CanopyDash.Engine.Flow;
using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.Settings;
using CanopyDash.Game.Audio;
using CanopyDash.Game.Powerups;
using CanopyDash.Game.Runner;
using CanopyDash.Game.Scoring;
using CanopyDash.Game.Shell;
using CanopyDash.Game.Track;
using CanopyDash.Game.UI;

namespace CanopyDash.Game.Tests.Shell;

/// <summary>
/// A small scene with what the game context needs: "GameCore" with its controllers and a flow of
/// the states the context tests by name, the runner with a model, the camera and the villains.
/// </summary>
internal sealed class ShellFixture
{
    public EngineContext Context { get; }
    public Scene Scene { get; }
    public GlobalVariables Globals { get; }
    public FlowMachine Flow => Globals.gameFSM;
    public FlowMachine Villains => Globals.villainsFSM;
    public AnimationStateMachine Model { get; }

    public ShellFixture(SettingsStore? settings = null)
    {
        // The dialog's open flag is static and this scene has no dialog to reset it: a test that left
        // one open would turn the back key here into "dismiss".
        DialogWindow.dialogState = false;
        Context = EngineContext.ForTests(settings);
        Context.Scenes.Register("shell", Build);
        Scene = Context.Scenes.Load("shell");
        Globals = Scene.Find("GameCore")!.GetComponent<GlobalVariables>()!;
        Model = Scene.Find("player/model")!.GetComponent<AnimationStateMachine>()!;
        Frame(); // first frame: the machines enter their start states
    }

    private static void Build(Scene s)
    {
        var core = s.CreateObject("GameCore");
        var flow = core.AddComponent<FlowMachine>();
        flow.MachineName = "Game Flow";
        flow.DeclareBool("isHighScoreRecorded", true);
        flow.AddState("Opening Scene").On("Play", "Game Loop").On("Other", "Other");
        flow.AddState("Game Loop").On("PauseGame", "Game Pause").On("Other", "Other");
        flow.AddState("Game Pause").On("ResumeGame", "Game Loop");
        flow.AddState("Other").On("Menu", "Opening Scene");
        flow.StartState = "Opening Scene";

        var villainsObject = s.CreateObject("villians");
        var villains = villainsObject.AddComponent<FlowMachine>();
        villains.MachineName = "Villains";
        villains.AddState("Listening").On("StartChase", "Chasing");
        villains.AddState("Chasing").On("Catch", "Caught");
        villains.AddState("Caught");
        villains.StartState = "Listening";
        FlowGlobals.For(s).Declare("inCriticalState", false);

        // The mover stands on real colliders, so the runner needs ground under it.
        var ground = s.CreateObject("ground");
        ground.Tag = "ground";
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 400);

        GameCoreParts.Add(s, core, flow, villains, "model", new AnimationController("test", "run", "hiphop", "lookAround"));
    }

    public void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++) Context.Frame(1 / 60f);
    }

    public void HoldBack(bool held) => Context.Input.SetKey(CanopyDash.Engine.Input.Key.Escape, held);

    public Vector3 PlayerPosition => Globals.player.Transform.Position;
}
