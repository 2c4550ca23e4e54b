using System.Collections;
using System.Numerics;
using CanopyDash.Engine;
using CanopyDash.Engine.Animation;
using CanopyDash.Engine.Flow;
using CanopyDash.Engine.Input;
using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Routines;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.Tweens;
using CanopyDash.Game.Audio;
using CanopyDash.Game.Combat;
using CanopyDash.Game.Powerups;
using CanopyDash.Game.Runner;
using CanopyDash.Game.Scoring;
using CanopyDash.Game.Shop;
using CanopyDash.Game.Track;
using CanopyDash.Game.UI;

namespace CanopyDash.Game.Shell;

/// <summary>
/// The game context on "GameCore": finds the controllers at creation, writes the first-start
/// defaults, answers whether the game is in play, handles the back key and the system pause, and
/// offers the hooks the game flow invokes at its transitions.
/// </summary>
public sealed class GlobalVariables : Behaviour
{
    public FlowMachine gameFSM = null!;
    public FlowMachine villainsFSM = null!;
    public GameObject player = null!;
    public GameObject? playerController;
    public Controller controller = null!;
    public CameraController cameraController = null!;
    public Camera mainCamera = null!;
    public TrackGenerator trackGenerator = null!;
    public Achievements achievements = null!;
    public PowerupController powerupController = null!;
    public AudioController audioController = null!;
    public TweenFov? cameraFovEffetc;
    public int backButtonDelay;

    // The quit question opens or closes once per press of the back key, however long it is held:
    // the answer resets the debounce, so without this a held key would answer and ask again at once.
    [NonSerialized] private bool waitForBackRelease;
    [NonSerialized] private OptionsMenu? options;
    [NonSerialized] private ControlsMenu? controls;

    protected override void OnCreate()
    {
        // The player's frame cap, unless the command line set one for this run (--fps; 0 lifts it).
        Time.TargetFrameRate = Context.GetService<AppOptions>()?.FrameRate ?? GameOptions.FrameCap(Settings, Log);
        // Asked once a session: a main scene loaded again keeps what the start decided.
        if (Context.GetService<MotionDefault>() == null) Context.SetService(MotionDefault.Resolve(Settings, Log, Context.GetService<IMotionProbe>()));
        Actions.Bindings.Load(Settings, Log);
        if (Settings.GetInt("firstStart") == 0)
        {
            Settings.SetInt("firstStart", 1);
            Settings.SetInt("rate_complete", 0);
            Settings.SetInt("rate_peak", 16);
            Settings.SetInt("audio", 1);
            Settings.SetInt("highscore", 0);
            Settings.SetInt("ads_korvapeak", 5);
            Settings.SetInt("ads_chartboostpeak", 0);
        }

        var scene = Scene!;
        var core = scene.Find("GameCore")!;
        player = scene.Find("player")!;
        controller = core.GetComponent<Controller>()!;
        audioController = core.GetComponent<AudioController>()!;
        var cameraObject = scene.Find("Main Camera")!;
        mainCamera = cameraObject.GetComponent<Camera>()!;
        cameraController = core.GetComponent<CameraController>()!;
        cameraFovEffetc = cameraObject.GetComponent<TweenFov>();
        trackGenerator = core.GetComponent<TrackGenerator>()!;
        achievements = core.GetComponent<Achievements>()!;
        powerupController = core.GetComponent<PowerupController>()!;
    }

    /// <summary>Started with --play: the run begins as if Play had been clicked on the menu.</summary>
    protected override void OnFirstFrame()
    {
        if (Context.GetService<AppOptions>()?.Play == true && gameFSM.ActiveStateName == "Opening Scene")
            gameFSM.SendEvent("Play");
    }

    protected override void OnFrame()
    {
        WatchGamepad();
        // A tap that began and ended between two frames counts as held for this frame.
        bool backHeld = Actions.Held(InputAction.Back);
        bool held = backHeld || Actions.Pressed(InputAction.Back);
        // Pause (P, Start) pauses and resumes a run, as back does there; where Escape is both, it is
        // back. Over the pause screen (a dialog, the options) it is a key like any other: the controls
        // screen may be waiting for it.
        if (!held && Actions.Pressed(InputAction.Pause) && gameFSM.ActiveStateName is "Game Loop" or "Game Pause" && !OverPause()) held = true;
        if (waitForBackRelease)
        {
            if (backHeld) return;
            waitForBackRelease = false;
        }
        if (held && backButtonDelay > 0)
        {
            backButtonDelay--;
            return;
        }
        if (held)
        {
            backButtonDelay = 50;
            if (DialogWindow.dialogState)
            {
                DialogWindow.dismiss();
                waitForBackRelease = true;
                return;
            }
            controls ??= Scene!.Find(Scenes.MenuNames.UIRoot)?.GetComponent<ControlsMenu>();
            if (controls != null && controls.isOpen)
            {
                controls.back();
                waitForBackRelease = true;
                return;
            }
            // The options screen closes back to the screen it was opened from, menu or pause.
            options ??= Scene!.Find(Scenes.MenuNames.UIRoot)?.GetComponent<OptionsMenu>();
            if (options != null && options.isOpen)
            {
                options.close();
                waitForBackRelease = true;
                return;
            }
            switch (gameFSM.ActiveStateName)
            {
                case "Game Loop":
                    // A replay's pauses are its recording's: one of the viewer's would change the run.
                    if (controller.replayPlayer is not ({ Playing: true } or { Watching: true })) gameFSM.SendEvent("PauseGame");
                    break;
                case "Game Pause":
                    gameFSM.SendEvent("ResumeGame");
                    playPlayerAnimaiton("run");
                    break;
                case "Opening Scene":
                    showQuitDialog();
                    waitForBackRelease = true;
                    break;
                case "Shop":
                    Scene!.Find("shopWindow")?.GetComponent<ShopWindow>()?.onBtnShopHomeClick();
                    break;
            }
            return;
        }
        if (backButtonDelay >= 1) backButtonDelay--;
    }

    private bool OverPause()
    {
        var ui = Scene!.Find(Scenes.MenuNames.UIRoot);
        options ??= ui?.GetComponent<OptionsMenu>();
        controls ??= ui?.GetComponent<ControlsMenu>();
        return DialogWindow.dialogState || options is { isOpen: true } || controls is { isOpen: true };
    }

    /// <summary>A pad plugged in works at once; one pulled out during a run pauses it, as a player would want.</summary>
    private void WatchGamepad()
    {
        var pad = Input.Gamepad;
        if (pad.ConnectedThisFrame) Log.Info("Gamepad connected.");
        if (!pad.DisconnectedThisFrame) return;
        Log.Info("Gamepad disconnected.");
        // In play or counting down to it: the states that a pause can interrupt.
        if (gameFSM.ActiveStateName is "Game Loop" or "Game Resume") gameFSM.SendEvent("PauseGame");
    }

    /// <summary>
    /// Quitting in the middle of a run (the window closed, a stop signal) ends the run first, as a
    /// game over would: its coins and score are stored, and the high score when beaten. Home from the
    /// pause screen is different: that run is given up and never reaches here.
    /// </summary>
    protected override void OnApplicationQuit()
    {
        if (!isRunInProgress()) return;
        Log.Info("Quitting during a run: the run ends and its scores are stored.");
        reportRunEnded();
        achievements.recordHighScore();
        achievements.saveScores();
    }

    /// <summary>
    /// From the start of a run until its scores are stored. The menus and the way home are not a run,
    /// nor the wait before a tutorial's second try: its first try was summed up and given up.
    /// </summary>
    public bool isRunInProgress()
    {
        string state = gameFSM.ActiveStateName;
        if (state is "" or "Opening Scene" or "Shop" or "Return Home" or "Tutorial Retry") return false;
        return !achievements.ScoresSaved;
    }

    /// <summary>At a game over (the flow calls it) and when the game quits during a run: rewards still counting are paid, then one log line sums the run up.</summary>
    public void reportRunEnded()
    {
        powerupController.flushRewards();
        achievements.logRunEnded(player.Transform.Position.Z);
    }

    /// <summary>The system paused or resumed the app (either way the flow hears "PauseGame").</summary>
    protected override void OnApplicationPause(bool paused) => gameFSM.SendEvent("PauseGame");

    // ---- queries ----

    public bool isInGamePlay() => gameFSM.ActiveStateName == "Game Loop";

    public bool isInDeathScene()
    {
        string state = gameFSM.ActiveStateName;
        return state == "PreDeath" || state == "Death Scene";
    }

    public bool isInCriticalMode() => villainsFSM.ActiveStateName != "Listening";

    // ---- hooks for the flow ----

    public void ResetGame()
    {
        controller.Reset();
        // The runner's last lane move decides how a hit is read; kept for the scene's life it carried a
        // run's last move into the next, which then played unlike a replay of it (or a first run).
        // The tutorial's restart keeps it: that is the same run going on.
        controller.trackMovementLast = 0;
        trackGenerator.Reset();
        cameraController.Reset();
        achievements.Reset();
        powerupController.Reset();
        CharacterObstacle.Reset();
        Sign.ShuffleSings();
        // Switching the villains machine off and on stops it and starts it again from its start state.
        villainsFSM.Enabled = false;
        villainsFSM.Enabled = true;
        gameFSM.SetBool("isHighScoreRecorded", false);
    }

    public void handlePause(bool isPaused)
    {
        MovingObstacle.handlePauseAll(isPaused);
        CharacterObstacle.hanlePause(isPaused);
    }

    public void handleDeath() => CharacterObstacle.handleDeath();

    public void disableMovingObstacles()
    {
        MovingObstacle.ActivateResumeMotion();
        MovingCoin.ActivateResumeMotion();
    }

    public void setGroundedPlayer() => StartRoutine(groundPlayer());

    public void movePlayerToDefaultArea()
    {
        if (playerController == null) return;
        ShopWindow.SetLayerOnAllRecursive(playerController, "Default");
        var t = playerController.Transform;
        t.SetParent(player.Transform);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
    }

    public void movePlayerToHighScoreArea()
    {
        var anchor = Scene!.Find("HighScoreMenu")?.Transform.Find("bottomAnchor");
        if (playerController == null || anchor == null) return;
        ShopWindow.SetLayerOnAllRecursive(playerController, "UI");
        var t = playerController.Transform;
        t.SetParent(anchor);
        t.LocalPosition = new Vector3(0, 80, -75);
        t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        t.LocalScale = new Vector3(50, 50, 50);
        playerController.GetComponent<AnimationStateMachine>()?.Play("hiphop", 0, 0f);
    }

    public void doCameraFovEffect()
    {
        if (cameraFovEffetc == null) return;
        if (GameOptions.ReducedMotion(Context))
        {
            // The view stays as it is at rest, whatever a widening left behind.
            cameraFovEffetc.Enabled = false;
            mainCamera.FieldOfView = cameraFovEffetc.To;
            return;
        }
        cameraFovEffetc.ResetToBeginning();
        cameraFovEffetc.PlayForward();
    }

    /// <summary>Advances the rating counter; nothing is shown.</summary>
    public void showAds()
    {
        if (Settings.GetInt("rate_complete") != 0) return;
        int peak = Settings.GetInt("rate_peak");
        Settings.SetInt("rate_peak", peak <= 0 ? 16 : peak - 1);
    }

    public void onGameStart() { }

    /// <summary>The run is the first-run tutorial: it is not done yet and the road has its piece.</summary>
    public bool isInTutorial() => Settings.GetInt("tutorial", 0) == 0 && trackGenerator.tutorialTrack != null;

    /// <summary>
    /// A crash in the tutorial is not the end of a run but a second try: the run is reset, the tutorial
    /// is laid again from where the tutorial restart puts the runner (behind the origin), and the
    /// runner stays off the road until that restart brings it back. The flow starts the restart.
    /// </summary>
    public void retryTutorial()
    {
        ResetGame();
        trackGenerator.trackCurrentZ = controller.tutorialLastZ - Controller.TutorialRestartBehind;
        player.SetActive(false);
    }

    // ---- internals ----

    public void playPlayerAnimaiton(string animName)
    {
        if (playerController == null) return;
        playerController.GetComponent<AnimationStateMachine>()?.Play(animName, 0, 0f);
    }

    public const string QuitQuestion = "Are you sure you want to quit the game?";

    public void showQuitDialog()
    {
        DialogWindow.showDialog(DialogWindow.DialogType.YesNo, QuitQuestion);
        DialogWindow.onResultMethod = onQuitDialogResult;
        audioController.playSound("UIQuestion", false);
    }

    public void onQuitDialogResult(DialogWindow.DialogResult result)
    {
        audioController.playSound("UITap", false);
        if (result == DialogWindow.DialogResult.Yes) Context.Quit();
        backButtonDelay = 0;
        DialogWindow.closeDialog();
        DialogWindow.onResultMethod = null;
    }

    /// <summary>
    /// Eases the runner onto its lane centre while it falls to the ground, the villains in tow: one pass
    /// per fixed step, each of one step's length. (A timed wait of a step's length resumes at most once a
    /// frame, and the frame's own delta moved it: at 60 fps the fall took 2 s at half the speed.)
    /// </summary>
    private IEnumerator groundPlayer()
    {
        const int stepCount = 60;
        int counter = 0;
        var villains = Scene!.Find("villians");
        var mover = player.GetComponent<CharacterMover>()!;
        float targetX = controller.trackIndex == 1 ? 6f : controller.trackIndex == -1 ? -6f : 0f;
        while (counter < stepCount)
        {
            float dt = Time.FixedDeltaTime;
            controller.verticalSpeed -= controller.gravity * dt;
            float x = player.Transform.Position.X;
            mover.Move(new Vector3(0, controller.verticalSpeed * dt, 0));
            mover.Move(new Vector3(MathUtil.Lerp(x, targetX, counter / (float)stepCount) - x, 0, 0));
            if (villains != null) villains.Transform.Position = player.Transform.Position;
            counter++;
            yield return WaitForFixedStep.Instance;
        }
    }
}
