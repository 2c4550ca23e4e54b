using System.Numerics;
using CanopyDash.Engine;
using CanopyDash.Engine.Flow;
using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.Settings;
using CanopyDash.Engine.Tweens;
using CanopyDash.Engine.UI;
using CanopyDash.Game.Audio;
using CanopyDash.Game.Powerups;
using CanopyDash.Game.Runner;
using CanopyDash.Game.Scoring;
using CanopyDash.Game.Shell;
using CanopyDash.Game.Track;

namespace CanopyDash.Game.Tests.Scoring;

/// <summary>
/// "GameCore" with the scoring labels and the high-score counter panel, and a flow of the states
/// scoring reads: "Game Loop" in play, "Game Pause" not, "Tally" left by "AutoMainMenu". Frames are
/// one fixed step (0.02 s) long, so one frame is one score step and one tally tick.
/// </summary>
internal sealed class ScoringFixture
{
    public const float Step = 0.02f;
    public static readonly Vector3 PanelHidden = new(300, 0, 0);
    public static readonly Vector3 PanelShown = Vector3.Zero;

    public EngineContext Context { get; }
    public Scene Scene { get; }
    public Achievements Scores { get; }
    public Controller Runner { get; }
    public FlowMachine Flow { get; }
    public string State => Flow.ActiveStateName;
    public SettingsStore Settings => Context.Settings;
    public TweenPosition Panel => Scene.Find("sprHighScoreCounter")!.GetComponent<TweenPosition>()!;

    /// <param name="stored">Settings written before the scene starts (after the first-start defaults).</param>
    public ScoringFixture(params (string key, int value)[] stored)
    {
        Context = EngineContext.ForTests();
        Context.Settings.SetInt("firstStart", 1);
        Context.Settings.SetInt("audio", 1);
        Context.Settings.SetInt("tutorial", 1); // the first run's tutorial locks scoring
        foreach (var (key, value) in stored) Context.Settings.SetInt(key, value);
        Context.Scenes.Register("scoring", Build);
        Scene = Context.Scenes.Load("scoring");
        var core = Scene.Find("GameCore")!;
        Scores = core.GetComponent<Achievements>()!;
        Runner = core.GetComponent<Controller>()!;
        Flow = core.GetComponent<GlobalVariables>()!.gameFSM;
        Frame(); // first frame: the machines start, scoring looks up its labels and resets
    }

    private static void Build(Scene s)
    {
        var core = s.CreateObject("GameCore");
        var flow = core.AddComponent<FlowMachine>();
        flow.MachineName = "Game Flow";
        flow.DeclareBool("isHighScoreRecorded", false);
        flow.AddState("Opening Scene").On("Play", "Game Loop");
        flow.AddState("Game Loop").On("PauseGame", "Game Pause").On("End", "Tally");
        flow.AddState("Game Pause").On("ResumeGame", "Game Loop");
        flow.AddState("Tally").On("AutoMainMenu", "Opening Scene");
        flow.StartState = "Opening Scene";

        var villains = s.CreateObject("villians").AddComponent<FlowMachine>();
        villains.MachineName = "Villains";
        villains.AddState("Listening");
        villains.StartState = "Listening";
        FlowGlobals.For(s).Declare("inCriticalState", false);

        s.CreateObject("player").AddComponent<CharacterMover>();
        s.CreateObject("Main Camera").AddComponent<Camera>();

        var ui = s.CreateObject("ui");
        foreach (var name in new[] { "lblHudPoints", "lblHudScore", "lblMainPoints", "lblMainScore", "lblMainTotalPoints", "lblMainTotalScore", "lblHighScore" })
            s.CreateObject(name, ui.Transform).AddComponent<Label>().Text = "0";
        var panel = s.CreateObject("sprHighScoreCounter", ui.Transform);
        panel.Transform.LocalPosition = PanelHidden;
        var slide = panel.AddComponent<TweenPosition>();
        slide.From = PanelHidden;
        slide.To = PanelShown;
        slide.Duration = 0.1f;
        slide.Enabled = false;
        s.CreateObject("lblHSCounter", panel.Transform).AddComponent<Label>().Text = "0";

        var globals = core.AddComponent<GlobalVariables>();
        globals.gameFSM = flow;
        globals.villainsFSM = villains;
        // The tests say when the runner runs; its own steps stay off.
        core.AddComponent<Controller>().Enabled = false;
        core.AddComponent<CameraController>();
        core.AddComponent<TrackGenerator>();
        core.AddComponent<AudioController>();
        core.AddComponent<Achievements>();
        core.AddComponent<PowerupController>();
    }

    public void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++) Context.Frame(Step);
    }

    /// <summary>Runs frames until the flow leaves the state; returns how many it took (or -1 after the limit).</summary>
    public int FramesUntilLeaving(string state, int limit = 5000)
    {
        for (int i = 1; i <= limit; i++)
        {
            Frame();
            if (State != state) return i;
        }
        return -1;
    }

    public string Text(string label) => Scene.Find(label)!.GetComponent<Label>()!.Text;

    /// <summary>Starts a run the way the game does: reset, then "Game Loop".</summary>
    public void StartRun()
    {
        Scores.Reset();
        Flow.SendEvent("Play");
    }

    /// <summary>Ends the run and plays the tally as the flow does: save, then count.</summary>
    public void EndRunWithTally()
    {
        Flow.SendEvent("End");
        Scores.saveScores();
        Scores.coundDownScore();
    }
}
