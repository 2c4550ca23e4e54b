using System.Numerics;
using CanopyDash.Engine;
using CanopyDash.Engine.Animation;
using CanopyDash.Engine.Flow;
using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.UI;
using CanopyDash.Game.Audio;
using CanopyDash.Game.Combat;
using CanopyDash.Game.Powerups;
using CanopyDash.Game.Runner;
using CanopyDash.Game.Scenes.Combat;
using CanopyDash.Game.Scenes.Runner;
using CanopyDash.Game.Scenes.Track;
using CanopyDash.Game.Scoring;
using CanopyDash.Game.Shell;
using CanopyDash.Game.Track;

using CanopyDash.Game.Tests.Shell;

namespace CanopyDash.Game.Tests.Combat;

/// <summary>
/// The runner standing still at z = 0 in a flow that is "Game Loop", the combat panel, and villains of
/// the authored template placed by each test. The runner controller is switched off so that distances
/// stay exactly as placed; tests set its lane by hand.
/// </summary>
internal sealed class CombatFixture
{
    public EngineContext Context { get; }
    public Scene Scene { get; }
    public FlowMachine Flow { get; }
    public Controller Runner { get; }
    public GameObject Player => Scene.Find("player")!;
    public Collider PlayerCollider => Player.GetComponent<CharacterMover>()!;
    public AnimationStateMachine RunnerAnimator => Scene.Find("playerController")!.GetComponent<AnimationStateMachine>()!;
    public Label Counter => Scene.Find("lblBeatenEnemys")!.GetComponent<Label>()!;
    public GameObject Panel => Scene.Find("sprCombatZone")!;

    public CombatFixture(bool tutorialDone = true)
    {
        Context = EngineContext.ForTests();
        Context.Settings.SetInt("tutorial", tutorialDone ? 1 : 0);
        Context.Scenes.Register("combat", Build);
        Scene = Context.Scenes.Load("combat");
        var core = Scene.Find("GameCore")!;
        Flow = core.GetComponent<FlowMachine>()!;
        Runner = core.GetComponent<Controller>()!;
        Runner.Enabled = false;
        Step(); // the flow enters "Game Loop"
    }

    private static void Build(Scene s)
    {
        var core = s.CreateObject("GameCore");
        var flow = core.AddComponent<FlowMachine>();
        flow.MachineName = "Game Flow";
        flow.AddState("Game Loop").On("PauseGame", "Game Pause").On("GameOver2", "PreDeath");
        flow.AddState("Game Pause").On("ResumeGame", "Game Loop");
        flow.AddState("PreDeath");
        flow.StartState = "Game Loop";
        var villains = s.CreateObject("villians").AddComponent<FlowMachine>();
        villains.AddState("Listening");
        villains.StartState = "Listening";
        FlowGlobals.For(s).Declare("inCriticalState", false);

        var globals = GameCoreParts.Add(s, core, flow, villains, "playerController", RunnerClips.RunnerController());

        var ui = s.CreateObject("UIRoot");
        ui.Layer = "UI";
        ui.AddComponent<UIRoot>();
        CombatPanelBuilder.Build(ui);
    }

    /// <summary>A villain of the authored template standing in a lane, some way ahead of the runner.</summary>
    public CharacterObstacle Villain(int lane, float ahead, bool last = false, bool single = false, bool relay = true)
    {
        var go = Scene.Instantiate(VillainTemplates.Warrior(), new Vector3(lane * 6f, 0f, Player.Transform.Position.Z + ahead), Quaternion.Identity);
        var villain = go.GetComponent<CharacterObstacle>()!;
        villain.lastWarrior = last;
        villain.singleWarrior = single;
        // Without its relay the villain never hears the runner: tests set its state by hand.
        if (!relay) villain.onTriggerObject!.Enabled = false;
        villain.doActive();
        return villain;
    }

    /// <summary>Frames of exactly one fixed step each.</summary>
    public void Step(int count = 1)
    {
        for (int i = 0; i < count; i++) Context.Frame(Context.Time.FixedDeltaTime + 1e-5f);
    }

    public void Seconds(float seconds) => Step((int)MathF.Ceiling(seconds / Context.Time.FixedDeltaTime));

    public bool Logged(string fragment) => Context.Log.Contains(fragment);
}
