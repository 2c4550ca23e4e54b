/*
 * Builds the scene in which the runner's tests play. The constructor creates a test context,
 * registers Build under "runner", loads that scene, picks up the components the tests use and runs
 * one frame. Build wires the flows, the ground, the models and the components on "GameCore"
 * together by hand. Tests then move time on only through Frame and Seconds, or the context's own
 * Frame, so nothing happens between two calls unless the test does it.
 */
using System.Numerics;
using CanopyDash.Engine;
using CanopyDash.Engine.Animation;
using CanopyDash.Engine.Audio;
using CanopyDash.Engine.Flow;
using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.Settings;
using CanopyDash.Game.Audio;
using CanopyDash.Game.Powerups;
using CanopyDash.Game.Runner;
using CanopyDash.Game.Scenes.Runner;
using CanopyDash.Game.Scoring;
using CanopyDash.Game.Shell;
using CanopyDash.Game.Track;

namespace CanopyDash.Game.Tests.Runner;

/// <summary>
/// A small scene with the real runner, villains, camera and effects on a long flat ground, and a
/// flow that starts in play: "Game Loop", plus "Standing" (time runs, not in play) and "Game Pause".
/// </summary>
internal sealed class RunnerFixture
{
    public EngineContext Context { get; }
    public Scene Scene { get; }
    public Controller Runner { get; }
    public CameraController Camera { get; }
    public GlobalVariables Globals { get; }
    public FlowMachine Flow => Globals.gameFSM;
    public GameObject Player => Scene.Find("player")!;
    public Transform CameraTransform => Scene.Find("Main Camera")!.Transform;
    public AnimationStateMachine Model => Player.Transform.Find("playerController")!.GameObject.GetComponent<AnimationStateMachine>()!;

    /// <param name="cues">Sound cues the audio controller finds (silent clips), so that playing them logs no miss.</param>
    public RunnerFixture(SettingsStore? settings = null, string[]? cues = null)
    {
        Context = EngineContext.ForTests(settings);
        Context.Scenes.Register("runner", s => Build(s, cues));
        Scene = Context.Scenes.Load("runner");
        var core = Scene.Find("GameCore")!;
        Runner = core.GetComponent<Controller>()!;
        Camera = core.GetComponent<CameraController>()!;
        Globals = core.GetComponent<GlobalVariables>()!;
        Frame();
    }

    private static void Build(Scene s, string[]? cues)
    {
        var core = s.CreateObject("GameCore");
        var flow = core.AddComponent<FlowMachine>();
        flow.MachineName = "Game Flow";
        flow.DeclareBool("isHighScoreRecorded", false);
        // Entering "Game Loop" sets the time scale to 1, which is also how resuming undoes the
        // pause's 0. "Standing" sets no scale, so time goes on as it did in play.
        flow.AddState("Game Loop").OnEnter(new SetTimeScaleAction(1f)).On("Stand", "Standing").On("PauseGame", "Game Pause");
        flow.AddState("Standing").On("Run", "Game Loop");
        flow.AddState("Game Pause").OnEnter(new SetTimeScaleAction(0f)).On("ResumeGame", "Game Loop");
        flow.StartState = "Game Loop";

        var ground = s.CreateObject("ground");
        ground.Tag = "ground";
        // Centred 0.5 below zero and 1 thick, the box has its top at y = 0, the height the runner
        // stands on. It reaches from z = -100 to 18100.
        ground.Transform.Position = new Vector3(0, -0.5f, 9000f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(30, 1, 18200);

        var model = RunnerSceneBuilder.BuildPlayer(s);
        var villainsObject = RunnerSceneBuilder.BuildVillains(s);
        var villains = villainsObject.AddComponent<FlowMachine>();
        villains.MachineName = "Villains";
        // The villains' flow has this one state and no transitions, so chase events change nothing
        // here.
        villains.AddState("Listening");
        villains.StartState = "Listening";
        // Declared up front, so that the Critical setter below has a variable to set.
        FlowGlobals.For(s).Declare("inCriticalState", false);
        // LiveEffects looks this object up by exactly this spelling.
        s.CreateObject("EffetcsRoot");
        RunnerSceneBuilder.BuildCamera(s);

        // The references are filled in before the controllers are added, and Configure comes last,
        // when every component on the core object exists.
        var globals = core.AddComponent<GlobalVariables>();
        globals.gameFSM = flow;
        globals.villainsFSM = villains;
        globals.playerController = model;
        core.AddComponent<Controller>();
        core.AddComponent<TouchController>();
        core.AddComponent<CameraController>();
        core.AddComponent<TrackGenerator>();
        var audio = core.AddComponent<AudioController>();
        // Without cues the effects root is not set here; with them it gets one source per cue,
        // each with a clip of eight zero samples.
        if (cues != null)
        {
            audio.playerEffectsRoot = s.CreateObject("cues", core.Transform);
            foreach (string cue in cues)
                audio.playerEffectsRoot.AddComponent<AudioSource>().Clip = AudioClip.FromFloat(cue, new float[8], 22050);
        }
        core.AddComponent<Achievements>();
        core.AddComponent<PowerupController>();
        RunnerSceneBuilder.Configure(core);
    }

    public void Frame(int count = 1, float delta = 1 / 60f)
    {
        for (int i = 0; i < count; i++) Context.Frame(delta);
    }

    /// <summary>Runs whole seconds of game time in frames of 1/60 s.</summary>
    public void Seconds(float seconds) => Frame((int)MathF.Round(seconds * 60f));

    public Vector3 PlayerPosition => Player.Transform.Position;

    /// <summary>
    /// Puts the runner straight into the state that follows a stumble, without playing one.
    /// </summary>
    public bool Critical
    {
        set => FlowGlobals.For(Scene).TrySet("inCriticalState", value);
    }

    /// <summary>
    /// Counts the direct children with this exact name, such as "fxPowerup(Clone)", and leaves out
    /// those already destroyed.
    /// </summary>
    public int LiveEffects(string cloneName)
    {
        int n = 0;
        foreach (var c in Scene.Find("EffetcsRoot")!.Transform.Children)
            if (c.GameObject.Name == cloneName && !c.GameObject.IsDestroyed) n++;
        return n;
    }
}
