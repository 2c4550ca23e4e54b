using System.Numerics;
using CanopyDash.Engine.Animation;
using CanopyDash.Engine.Flow;
using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Routines;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Audio;
using CanopyDash.Game.Replay;
using CanopyDash.Game.Scoring;
using CanopyDash.Game.Shell;
using CanopyDash.Game.Shop;
using CanopyDash.Game.UI;

namespace CanopyDash.Game.Runner;

/// <summary>
/// The runner controller on "GameCore": moves "player" forward along +z at the speed of its
/// acceleration curve, slides it between the three lanes, jumps and rolls it under its own gravity,
/// drags the villains along, and spawns the runner's one-shot effects.
/// </summary>
public sealed partial class Controller : Behaviour
{
    public AnimationController? playerRuntimeAnimController;
    public GameObject? player;
    public GameObject? playerShadow;
    public GameObject? enemy;
    public GlobalVariables? globals;
    public Achievements? achievements;
    public CharacterMover? characterController;
    public CameraController? cameraController;
    public AudioController? audioController;
    public TouchController? touchController;
    public ShopWindow? shopController;
    public CapsuleCollider? characterCollider;
    public ColliderTrigger? characterColliderTrigger;
    public AnimationStateMachine? playerAnimator;
    public AnimationStateMachine? villain1Animator, villain2Animator;
    /// <summary>Each fixed step's displacement starts from this; only <see cref="Reset"/> writes it.</summary>
    public Vector3 currentPosition;
    public GameObject[] effetcs = Array.Empty<GameObject>();
    public GameObject? effetcsRoot;
    /// <summary>Contacts are ignored while true.</summary>
    public bool isGameOver;
    public CountdownScript? countdownScript;
    public ReplayRecorder? replayRecorder;
    public ReplayPlayer? replayPlayer;

    public bool isJumping;
    public bool isFalling;
    public bool IsGrounded;
    public float verticalSpeed;
    /// <summary>Lowest vertical speed at which a jump from the air is still allowed.</summary>
    public float verticalSpeed_jumpTolerance = -30f;
    /// <summary>Below this vertical speed an unsupported runner counts as falling.</summary>
    public float verticalFallSpeedLimit = -1f;
    public float gravity = 100f;
    public float jumpHeight = 10f;
    public bool isRolling;
    public Routine? endRollCoroutine;

    /// <summary>Lane width used by the hit analysis.</summary>
    public static float laneWidth = 6f;
    public int numberOfTracks = 3;
    public float trackSpacing = 6f;
    /// <summary>The lane the runner is in or moving into: −1, 0 or 1.</summary>
    public int trackIndex;
    public int trackIndexTarget;
    /// <summary>Continuous lane position during a change (−1 to 1).</summary>
    public float trackIndexPosition;
    public int trackMovement;
    public int trackMovementNext;
    public int trackMovementLast;
    /// <summary>Yaw of the runner root in degrees.</summary>
    public float characterRotation;
    /// <summary>Peak yaw during a lane change.</summary>
    public float characterAngle = 65f;
    /// <summary>Seconds per lane width of a lane change.</summary>
    public float laneChangeTime = 0.29f;
    public float currentLevelSpeed;
    public Acceleration speed = new();
    /// <summary>This run follows the relaxed speed curve: it is marked in the tally and sets no high score.</summary>
    public bool relaxedRun;
    /// <summary>Options of the run, chosen at its start: holding roll keeps the runner low; a jump pressed just before landing is kept.</summary>
    public bool holdToRoll;
    public bool jumpTolerance;
    /// <summary>The roll is held down (hold to roll): it lasts at least its time, and for as long as it is held.</summary>
    [NonSerialized] public bool rollHeld;
    [NonSerialized] private bool firstJumpReported;
    /// <summary>Fixed time until which a jump pressed in the air is done on landing; below zero, none is kept.</summary>
    [NonSerialized] private double jumpKeptUntil = -1.0;
    public float playerX;
    public float playerZ;
    public float startTime;
    public float timeEplased;
    public float playerZCheck;
    public bool playerIsRunning;

    public float obstacleCornerOffset = 18f;
    public float hitXOffset = 0.5f;
    public float hitMinOffset = 0.32f;
    public float hitMaxOffset = 0.65f;
    public float hitZOffset = 31f;
    public float tutorialLastZ;
    /// <summary>While true stumbles and crashes count outside play.</summary>
    public bool contads;

    public Controller() => currentLevelSpeed = speed.start;

    protected override void OnCreate()
    {
        var scene = Scene!;
        player = scene.Find("player");
        playerShadow = player?.Transform.Find("shadow")?.GameObject;
        enemy = scene.Find("villians");

        var core = scene.Find("GameCore");
        globals = core?.GetComponent<GlobalVariables>();
        achievements = core?.GetComponent<Achievements>();
        characterController = player?.GetComponent<CharacterMover>();
        var model = player?.Transform.Find("playerController")?.GameObject;
        characterCollider = model?.GetComponent<CapsuleCollider>();
        cameraController = core?.GetComponent<CameraController>();
        audioController = core?.GetComponent<AudioController>();
        touchController = core?.GetComponent<TouchController>();
        replayRecorder = core?.GetComponent<ReplayRecorder>();
        replayPlayer = core?.GetComponent<ReplayPlayer>();
        shopController = scene.Find("shopWindow")?.GetComponent<ShopWindow>();
        playerAnimator = model?.GetComponent<AnimationStateMachine>();
        effetcsRoot = scene.Find("EffetcsRoot");
        PrewarmEffects(scene);

        characterColliderTrigger = model?.GetComponent<ColliderTrigger>();
        if (characterColliderTrigger != null) RegisterContactHandlers(characterColliderTrigger);

        // The shop's choice replaces the authored model; without a choice or a template it stays.
        var selected = shopController?.getSelectedCharacter();
        setCharacter(selected != null ? shopController!.getCharacterMesh(selected.ID) : null);
        Reset();
        RequestInterstitial();
    }

    protected override void OnFrame() => HandleInput();

    protected override void OnFixedStep()
    {
        VillainsStep(Time.DeltaTime);
        // The flow keeps the runner still outside play: in the menus, paused and after a crash.
        if (InPlay) MotionStep(Time.DeltaTime);
        // The clock follows the motion step by step. Checked once a frame it took every frame without
        // a fixed step for standing still, so a faster machine scored less (nothing at 100 fps and up)
        // and sped up later: the speed, the score and the footsteps must follow game time alone.
        UpdateSpeedClock();
    }

    private bool InPlay => globals is { gameFSM: not null } g && g.isInGamePlay();

    private bool CriticalState => Scene != null && FlowGlobals.For(Scene).TryGet("inCriticalState", out bool v) && v;

    /// <summary>Plays a state from its start on layer 0; a missing animator is skipped.</summary>
    private static void PlayState(AnimationStateMachine? animator, string state) => animator?.Play(state, 0, 0f);

    private void Cue(string name) => audioController?.playSound(name, false);

    // ---- flow hooks ----

    public void doPlayerRun() => PlayState(playerAnimator, "run");

    /// <summary>Kept for the flow, which invokes it by name; the speed clock needs no restart.</summary>
    public void resetStartTime() { }
}
