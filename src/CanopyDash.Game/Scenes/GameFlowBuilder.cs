using CanopyDash.Engine.Flow;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Shell;
using CanopyDash.Game.Tutorial;

namespace CanopyDash.Game.Scenes;

/// <summary>
/// Authors the game-flow state machine and the villains state machine of "Main": the opening
/// scene with its menus, the run, pause and resume, the dying states, the death screen with the
/// continue offer, the tally and the way back to the menu.
/// </summary>
public static class GameFlowBuilder
{
    public const string GameFlowName = "Game Flow";
    public const string VillainsFlowName = "Villains Flow";

    private const string Core = "GameCore";
    private const string AdsRoot = "AdsRoot";
    private const string HighScoreMenu = "HighScoreMenu";

    public static FlowMachine BuildGameFlow(GameObject host)
    {
        var m = host.AddComponent<FlowMachine>();
        m.MachineName = GameFlowName;
        m.DeclareBool("isHighScoreRecorded", false);

        m.AddState("Opening Scene")
            .OnEnter(
                new SetTimeScaleAction(1f),
                new InvokeAction(Core, "GlobalVariables", "movePlayerToDefaultArea"),
                Show(MenuNames.MainMenu), Hide(MenuNames.Hud), Hide(MenuNames.PauseMenu),
                Hide(MenuNames.ResumeCountdown), Hide(MenuNames.DeathPanel), Hide(MenuNames.TallyPanel),
                Hide(HighScoreMenu),
                Show("scoreBoard"), new InvokeAction("scoreBoard", "ScoreBoard", "RefreshScore"),
                new InvokeAction(Core, "GlobalVariables", "playPlayerAnimaiton", "lookAround"),
                new InvokeAction(Core, "AudioController", "continueSound", "MusicStart", true))
            .On("Play", "Start Game")
            .On("OpenShop", "Shop");

        // The menu music plays on; the shop tells the flow when its home button closed it.
        m.AddState("Shop")
            .OnEnter(
                Hide(MenuNames.MainMenu), Show("shopWindow"),
                new InvokeAction("shopWindow", "ShopWindow", "activateCharactersWindow", true))
            .OnExit(Hide("shopWindow"))
            .On("CloseShop", "Opening Scene");

        // Every run starts through the reset; the state itself is not "in play".
        m.AddState("Start Game")
            .OnEnter(
                new InvokeAction(Core, "GlobalVariables", "ResetGame"),
                new InvokeAction(Core, "CameraController", "doCut"),
                new InvokeAction(Core, "GlobalVariables", "doCameraFovEffect"),
                Hide(MenuNames.MainMenu), Show(MenuNames.Hud), Hide("scoreBoard"),
                new InvokeAction(Core, "Controller", "doPlayerRun"),
                new InvokeAction(Core, "AudioController", "stopSound", "MusicStart", true),
                new InvokeAction(Core, "AudioController", "playSound", "MusicGameLoop", true),
                new SendEventAction("Started"))
            .On("Started", "Game Loop");

        m.AddState("Game Loop")
            .OnEnter(new SetTimeScaleAction(1f))
            .On("PauseGame", "Game Pause")
            .On("GameOver2", "PreDeath");

        // The time scale holds the runner, the track and the routines still.
        m.AddState("Game Pause")
            .OnEnter(
                new SetTimeScaleAction(0f),
                Show(MenuNames.PauseMenu),
                new InvokeAction(Core, "GlobalVariables", "handlePause", true),
                new InvokeAction(Core, "AudioController", "handlePause", true))
            .OnExit(
                Hide(MenuNames.PauseMenu),
                new InvokeAction(Core, "GlobalVariables", "handlePause", false),
                new InvokeAction(Core, "AudioController", "handlePause", false))
            .On("ResumeGame", "Game Resume")
            .On("GoHome", "Return Home");

        // Game time runs again (the power-up routines go on, a continued runner lands), but the runner
        // stands: it moves only in "Game Loop".
        m.AddState("Game Resume")
            .OnEnter(
                new SetTimeScaleAction(1f),
                Show(MenuNames.ResumeCountdown),
                new InvokeAction(MenuNames.ResumeCountdown, "ResumeCountdown", "Begin"))
            .OnExit(Hide(MenuNames.ResumeCountdown))
            .On("Resumed", "Game Loop")
            .On("PauseGame", "Game Pause");

        m.AddState("Return Home")
            .OnEnter(
                new SetTimeScaleAction(1f),
                Hide(MenuNames.Hud),
                new InvokeAction(Core, "AudioController", "stopSound", "MusicGameLoop", false),
                new InvokeAction(Core, "GlobalVariables", "ResetGame"),
                new InvokeAction(Core, "CameraController", "doCut"),
                new SendEventAction("Home"))
            .On("Home", "Opening Scene");

        // The runner has stopped (it moves only in "Game Loop"); it falls while the villains close in.
        m.AddState("PreDeath")
            .OnEnter(
                new InvokeAction(Core, "GlobalVariables", "reportRunEnded"),
                new InvokeAction(Core, "GlobalVariables", "handleDeath"),
                new InvokeAction(Core, "GlobalVariables", "playPlayerAnimaiton", "death"),
                new InvokeAction(Core, "AudioController", "stopSound", "MusicGameLoop", true),
                new WaitAction(1.2f, "Dead"))
            .On("Dead", "After Death");

        // The first-run tutorial gives a second try instead of the death screen.
        m.AddState("After Death")
            .OnEnter(new CallAction(machine => machine.SendEvent(InTutorial(machine) ? "RetryTutorial" : "ShowDeath")))
            .On("ShowDeath", "Death Scene")
            .On("RetryTutorial", "Tutorial Retry");

        // The runner's tutorial restart waits 4 s and acts only in play: the flow is back in
        // "Game Loop" just before, and the runner stays off the road until then.
        m.AddState("Tutorial Retry")
            .OnEnter(
                new InvokeAction(Core, "GlobalVariables", "retryTutorial"),
                new SetBoolAction("inCriticalState", false),
                new CallAction(_ => TutorialController.instance?.showMessage(TutorialRetryMessage, 0f)),
                new StartRoutineAction(Core, "Controller", "tutorialRestart"),
                new InvokeAction(Core, "AudioController", "returnToMainTheme"),
                new WaitAction(TutorialRetrySeconds, "Retry"))
            .On("Retry", "Game Loop");

        // The HUD stays up behind the death panel, so that the run's score and coins remain in view.
        // The death panel offers a video to continue ("btnWatchVideo" asks the ads controller) over a banner.
        m.AddState("Death Scene")
            .OnEnter(
                Show(MenuNames.DeathPanel),
                new InvokeAction(AdsRoot, "AdsController", "ShowBanner"),
                new WaitAction(10f, "ContinueTimeout"))
            .OnExit(
                Hide(MenuNames.DeathPanel),
                new InvokeAction(AdsRoot, "AdsController", "HideBanner"))
            .On("rewardedbuttonpressed", "Watching Video")
            .On("ContinueTimeout", "Run Over")
            .On("SkipContinue", "Run Over");

        // The ads controller sends exactly one of the two outcomes for the video it was asked for.
        m.AddState("Watching Video")
            .On("rewardedfinished", "Continue Run")
            .On("rewardedskiped", "Run Over");

        // The run goes on where it ended: the road just ahead is cleared, then the resume countdown.
        m.AddState("Continue Run")
            .OnEnter(
                new InvokeAction(AdsRoot, "ContinueOffer", "clearRoadAhead"),
                new InvokeAction(Core, "GlobalVariables", "doCameraFovEffect"),
                new InvokeAction(Core, "GlobalVariables", "setGroundedPlayer"),
                new InvokeAction(Core, "GlobalVariables", "disableMovingObstacles"),
                new InvokeAction(Core, "Controller", "doPlayerRun"),
                Show(MenuNames.Hud),
                new SetTimeScaleAction(0f),
                new SendEventAction("Continue"))
            .On("Continue", "Game Resume");

        // No continue: a run that beat the record shows the high-score screen before the tally.
        m.AddState("Run Over")
            .OnEnter(
                Hide(MenuNames.Hud),
                new InvokeAction(Core, "GlobalVariables", "showAds"),
                new CallAction(machine => machine.SendEvent(machine.GetBool("isHighScoreRecorded") ? "NewRecord" : "NoRecord")))
            .On("NewRecord", "High Score")
            .On("NoRecord", "Tally");

        m.AddState("High Score")
            .OnEnter(
                Show(HighScoreMenu),
                new InvokeAction(Core, "Achievements", "setHighScoreLabel"),
                new InvokeAction(Core, "GlobalVariables", "movePlayerToHighScoreArea"),
                new InvokeAction(Core, "AudioController", "playSound", "PowerupLetterComplete", false),
                new WaitAction(4f, "HighScoreDone"))
            .OnExit(
                Hide(HighScoreMenu),
                new InvokeAction(Core, "GlobalVariables", "movePlayerToDefaultArea"))
            .On("HighScoreDone", "Tally");

        // Scores are saved before the tally counts them in; the tally ends with "AutoMainMenu". The
        // menu then shows the runner on a fresh road, not inside the obstacle that ended the run.
        m.AddState("Tally")
            .OnEnter(new InvokeAction(Core, "Achievements", "saveScores"))
            .OnEnter(TallyShown())
            .OnExit(TallyLeft())
            .On("AutoMainMenu", "Opening Scene")
            .On("WatchReplay", "Watch Replay");

        // WATCH: the run is re-simulated from its start, its last seconds shown slowed down (the
        // watcher rushes it from the menu, which is why it goes there); then the tally once more,
        // of the scores stored already.
        m.AddState("Watch Replay")
            .OnEnter(new InvokeAction(Core, "ReplayWatch", "rewind"), new SendEventAction("Home"))
            .On("Home", "Opening Scene");
        m.OnAny("WatchOver", "Tally Again");
        m.AddState("Tally Again")
            .OnEnter(Hide(MenuNames.Hud), Hide(MenuNames.MainMenu), Hide("scoreBoard"))
            .OnEnter(TallyShown())
            .OnExit(TallyLeft())
            .On("AutoMainMenu", "Opening Scene")
            .On("WatchReplay", "Watch Replay");
        // The menu's attract mode gives its run up at a key or a click, wherever the run is.
        m.OnAny("AttractOver", "Return Home");

        m.StartState = "Opening Scene";
        return m;
    }

    /// <summary>
    /// "Listening" while no villain chases the runner. Every stumble sends "StartChase", which (re)arms
    /// the chase timer, so the chase ends a few seconds after the last stumble; back in "Listening" the
    /// runner is no longer critical. "Listening" is also where every run starts.
    /// </summary>
    public static FlowMachine BuildVillainsFlow(GameObject host)
    {
        var m = host.AddComponent<FlowMachine>();
        m.MachineName = VillainsFlowName;
        FlowGlobals.For(host.Scene!).Declare("inCriticalState", false);

        m.AddState("Listening")
            .OnEnter(new SetBoolAction("inCriticalState", false))
            .On("StartChase", "StartChase");
        m.AddState("StartChase")
            .OnEnter(new SendEventAction("Chase"))
            .On("Chase", "Chasing");
        m.AddState("Chasing")
            .OnEnter(new WaitAction(ChaseSeconds, "StopChase"))
            .On("StartChase", "StartChase")
            .On("StopChase", "Listening");
        m.StartState = "Listening";
        return m;
    }

    /// <summary>Seconds after the last stumble until the villains give up.</summary>
    public const float ChaseSeconds = 5f;

    public const string TutorialRetryMessage = "Try again!";
    /// <summary>Seconds of the second try's pause before the flow is back in play, just short of the runner's 4 s restart.</summary>
    public const float TutorialRetrySeconds = 3.8f;

    private static FlowAction[] TallyShown() =>
    [
        Show(MenuNames.TallyPanel),
        new InvokeAction(Core, "AudioController", "playSound", "MusicScore", false),
        new InvokeAction(Core, "Achievements", "coundDownScore"),
    ];

    private static FlowAction[] TallyLeft() =>
    [
        Hide(MenuNames.TallyPanel),
        new InvokeAction(Core, "Achievements", "cancelCountScore"),
        new InvokeAction(Core, "AudioController", "stopSound", "MusicScore", true),
        new InvokeAction(Core, "GlobalVariables", "ResetGame"),
    ];

    private static bool InTutorial(FlowMachine machine) =>
        machine.Scene?.Find(Core)?.GetComponent<GlobalVariables>()?.isInTutorial() == true;

    private static FlowAction Show(string name) => new SetActiveAction(name, true);
    private static FlowAction Hide(string name) => new SetActiveAction(name, false);
}
