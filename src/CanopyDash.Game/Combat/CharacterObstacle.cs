using System.Collections;
using System.Numerics;
using CanopyDash.Engine.Animation;
using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Routines;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.Tweens;
using CanopyDash.Engine.UI;
using CanopyDash.Game.Audio;
using CanopyDash.Game.Powerups;
using CanopyDash.Game.Runner;
using CanopyDash.Game.Shell;

namespace CanopyDash.Game.Combat;

/// <summary>
/// A villain standing on the road. Running into it is a crash; while the runner is inside its trigger
/// a tap makes the runner kick, and a villain close ahead in the runner's lane is beaten and let through.
/// Villains of a group form a combat zone: the combat mode (shared by all villains) counts the beaten
/// ones and pays for them five seconds after the runner reaches the group's last villain.
/// </summary>
public sealed class CharacterObstacle : Behaviour
{
    /// <summary>A kick reaches villains closer than this.</summary>
    public const float KickReach = 10f;
    /// <summary>Closer than this the villain braces itself.</summary>
    public const float CloseDistance = 60f;
    public const float CombatModeDuration = 5f;
    public const float KungfuMusicDelay = 2.3f;
    public const int PointsPerVillain = 10;

    public bool active;
    public GameObject? player;
    public Collider? obstacleCollider;
    public ColliderTrigger? onTriggerObject;
    public AnimationStateMachine? animator;
    public GlobalVariables? globalVariables;
    public Controller? controller;
    public PowerupController? powerupController;
    public GameObject? hitEffect;
    /// <summary>Last villain of its group: entering its trigger schedules the end of the combat mode.</summary>
    public bool lastWarrior;
    /// <summary>A lone villain: entering its trigger does not start the combat mode.</summary>
    public bool singleWarrior;
    public bool tooCloseTrig;
    public bool karateMoveTrig;
    /// <summary>
    /// The child "reachMarker": shown while a kick would beat this villain (the runner in its lane,
    /// within <see cref="KickReach"/>), so that a player sees when to kick.
    /// </summary>
    public GameObject? reachMarker;
    public const string ReachMarkerName = "reachMarker";

    // ---- combat mode, shared by all villains ----
    public static AnimationStateMachine? playerAnimator;
    public static AudioController? audioController;
    public static bool inCombatZone;
    public static bool inKarateMove;
    public static int beatenEnemys;
    public static TweenPosition? hudCombatZoneAnimation;
    public static Label? lblBeatenEnemys;
    public static TweenScale? lblBeatenEnemysAnim;

    // What the class-wide operations need from the scene of the villains.
    private static Scene? combatScene;
    private static GlobalVariables? combatGlobals;
    private static PowerupController? combatPowerups;
    private static Routine? endRoutine;
    private static Routine? musicRoutine;
    private static Routine? kickRoutine;
    private static readonly List<RaycastHit> clickHits = new();
    private static readonly WaitForSeconds endWait = new(CombatModeDuration);
    private static readonly WaitForSeconds disablerWait = new(0.5f);
    /// <summary>The villains of the combat scene, so that a kick can test every one of them at once.</summary>
    private static readonly List<CharacterObstacle> villains = new();

    [NonSerialized] private Routine? disablerRoutine;

    protected override void OnCreate()
    {
        var scene = Scene!;
        player = scene.Find("player");
        playerAnimator = FindPlayerAnimator(scene);
        var hips = Transform.Find("obstacle/mixamorig:Hips");
        obstacleCollider = hips?.GameObject.GetComponent<Collider>();
        var core = scene.Find("GameCore");
        globalVariables = core?.GetComponent<GlobalVariables>();
        controller = core?.GetComponent<Controller>();
        powerupController = core?.GetComponent<PowerupController>();
        // The kick's flash is made while loading (once for all villains): the first kick of a game would clone it.
        if (hitEffect != null) controller?.effectPool.Prewarm(scene, hitEffect);

        if (combatScene != scene) ClearShared();
        combatScene = scene;
        if (villains.Count == 0) PrepareShared(scene);
        villains.Add(this);
        reachMarker = Transform.Find(ReachMarkerName)?.GameObject;
        reachMarker?.SetActive(false);
        combatGlobals = globalVariables;
        combatPowerups = powerupController;
        audioController = core?.GetComponent<AudioController>();
        var panel = scene.Find("sprCombatZone");
        hudCombatZoneAnimation = panel?.GetComponent<TweenPosition>();
        var counter = scene.Find("lblBeatenEnemys");
        lblBeatenEnemys = counter?.GetComponent<Label>();
        lblBeatenEnemysAnim = counter?.GetComponent<TweenScale>();

        animator = Transform.Find("obstacle")?.GameObject.GetComponent<AnimationStateMachine>();
        if (animator != null) animator.Enabled = false;
        // The timers are made with the villain (pooled, so while loading): a runner that leaves the
        // trigger again within the half second (a roll resizes its collider) needs a second one.
        for (int i = disablers.Count; i < PreparedDisablers; i++)
        {
            var timer = new AnimatorDisabler(this);
            timer.Prepare(this);
            disablers.Add(timer);
        }

        onTriggerObject = Transform.Find("trigger")?.GameObject.GetComponent<ColliderTrigger>();
        if (onTriggerObject != null)
        {
            onTriggerObject.OnEnter.Add(OnPlayerEnter);
            onTriggerObject.OnExit.Add(OnPlayerExit);
        }
    }

    protected override void OnDestroy()
    {
        // The last scene's combat state must not leak into the next load (or the next test).
        // Villains are pooled for the scene's lifetime, so one is destroyed only when the scene goes.
        villains.Remove(this);
        if (combatScene == Scene) ClearShared();
    }

    /// <summary>
    /// What the combat mode needs at a game's first zone and kick, made with the scene's first villain
    /// (while loading): its timers' handles on their host and its log lines.
    /// </summary>
    private static void PrepareShared(Scene scene)
    {
        var host = CombatRoutines.For(scene);
        musicCall.Prepare(host);
        endCall.Prepare(host);
        kickCall.Prepare(host);
        var log = scene.Context.Log;
        log.Prepare(CombatOnLine);
        log.Prepare(BeatenLine);
        log.Prepare(BeatenInCombatLine);
    }

    private const string CombatOnLine = "Combat mode on";
    private const string BeatenLine = "Villain beaten";
    private const string BeatenInCombatLine = "Villain beaten in combat";

    private static AnimationStateMachine? FindPlayerAnimator(Scene scene) =>
        scene.Find("playerController")?.GetComponent<AnimationStateMachine>();

    private static void ClearShared()
    {
        inCombatZone = false;
        inKarateMove = false;
        beatenEnemys = 0;
        playerAnimator = null;
        audioController = null;
        hudCombatZoneAnimation = null;
        lblBeatenEnemys = null;
        lblBeatenEnemysAnim = null;
        combatScene = null;
        combatGlobals = null;
        combatPowerups = null;
        endRoutine = musicRoutine = kickRoutine = null;
        kickAnimator = null;
        villains.Clear();
    }

    private bool InPlay => globalVariables is { gameFSM: not null } g && g.isInGamePlay();

    private static bool CombatInPlay => combatGlobals is { gameFSM: not null } g && g.isInGamePlay();

    /// <summary>The lane nearest to the villain's x: −1, 0 or 1.</summary>
    public int lane => LaneOf(Transform.Position.X);

    public static int LaneOf(float x) => Math.Clamp((int)MathF.Round(x / Controller.laneWidth), -1, 1);

    /// <summary>
    /// A kick now beats this villain: the runner is inside its trigger, in its lane (the lane index,
    /// which changes when a lane change starts) and closer than <see cref="KickReach"/>, and it still stands.
    /// </summary>
    public bool InReach
    {
        get
        {
            if (!active || karateMoveTrig || player == null) return false;
            int runnerLane = controller != null ? controller.trackIndex : 0;
            return runnerLane == lane && Vector3.Distance(player.Transform.Position, Transform.Position) < KickReach;
        }
    }

    // ---- per villain ----

    /// <summary>Placed on the road: standing idle, solid again even if it was beaten last time.</summary>
    public void doActive()
    {
        if (disablerRoutine != null) StopRoutine(disablerRoutine);
        disablerRoutine = null;
        if (animator != null)
        {
            animator.Enabled = true;
            animator.Play("characterObstacleIdle", 0, 0f);
        }
        if (obstacleCollider != null) obstacleCollider.Enabled = true;
    }

    /// <summary>The runner left the trigger or the piece was taken away: the kick is over.</summary>
    public void doDeactive()
    {
        active = false;
        reachMarker?.SetActive(false);
        tooCloseTrig = false;
        karateMoveTrig = false;
        inKarateMove = false;
        lastWarrior = false;
        if (!IsActiveAndEnabled) return;
        // The runner passes villain after villain: the timers and their handles are kept and run again
        // once over (one still running alongside is left to run, and another is taken or made).
        var timer = ReusableRoutine.FirstFree(disablers);
        if (timer == null) disablers.Add(timer = new AnimatorDisabler(this));
        disablerRoutine = timer.Start(this);
    }

    /// <summary>The runner crashed into this villain.</summary>
    public void onCharacterHit()
    {
        active = false;
        playAnimation("hitBalance");
    }

    public void OnPlayerEnter(Collider other)
    {
        if (other.GameObject.Name != "player" || !InPlay) return;
        if (animator != null) animator.Enabled = true;
        playAnimation("characterObstacleReady");
        active = true;
        if (singleWarrior) return;
        enableCombatMode();
        if (lastWarrior) StartEnd(this);
    }

    public void OnPlayerExit(Collider other)
    {
        if (other.GameObject.Name == "player") doDeactive();
    }

    public IEnumerator animatorDisabler() => new AnimatorDisabler(this);

    [NonSerialized] private readonly List<AnimatorDisabler> disablers = new(PreparedDisablers);
    private const int PreparedDisablers = 3;

    /// <summary>Half a second after the kick, the villain's animator stops; a routine body that can be run again.</summary>
    private sealed class AnimatorDisabler : ReusableRoutine
    {
        private readonly CharacterObstacle owner;
        private int state;

        public AnimatorDisabler(CharacterObstacle owner) => this.owner = owner;

        protected override void Restart() => state = 0;

        public override bool MoveNext()
        {
            if (state == 0)
            {
                disablerWait.Seconds = 0.5f;
                state = 1;
                Current = disablerWait;
                return true;
            }
            if (state != 1) return false;
            state = 2;
            if (owner.animator != null) owner.animator.Enabled = false;
            owner.disablerRoutine = null;
            return false;
        }
    }

    public void playAnimation(string animName)
    {
        if (animator != null) animator.CrossFade(animName, 0.1f);
    }

    protected override void OnFixedStep()
    {
        if (!active || player == null) return;
        float d = Vector3.Distance(player.Transform.Position, Transform.Position);
        if (d < CloseDistance && !tooCloseTrig)
        {
            playAnimation(Random.Range(0, 2) == 0 ? "close1" : "close2");
            tooCloseTrig = true;
        }
        if (inKarateMove && InReach) beat();
    }

    /// <summary>The reach marker follows the villain's state every frame, as the player sees it.</summary>
    protected override void OnFrame()
    {
        if (reachMarker == null) return;
        bool show = InReach && InPlay;
        if (reachMarker.ActiveSelf != show) reachMarker.SetActive(show);
    }

    private static readonly string[] hitCues = { "VillainHit1", "VillainHit2", "VillainHit3", "VillainHit4" };

    private void beat()
    {
        karateMoveTrig = true;
        reachMarker?.SetActive(false);
        if (obstacleCollider != null) obstacleCollider.Enabled = false;
        playAnimation("hit");
        audioController?.playSound(hitCues[Random.Range(0, 4)], false);
        if (hitEffect != null)
        {
            var at = Transform.Position + new Vector3(0f, 5f, 0f);
            if (controller != null) controller.effectPool.Take(Scene!, hitEffect, at);
            else Scene!.Instantiate(hitEffect, at, Quaternion.Identity);
        }
        Scene!.Context.Log.Info(inCombatZone ? BeatenInCombatLine : BeatenLine);
        if (inCombatZone)
        {
            beatenEnemys++;
            SetCounter(beatenEnemys);
            if (lblBeatenEnemysAnim != null)
            {
                lblBeatenEnemysAnim.ResetToBeginning();
                lblBeatenEnemysAnim.PlayForward();
            }
        }
        else controller?.doAnEffect(Controller.EffetcType.QuicScore);
    }

    // ---- the kick ----

    /// <summary>A tap: kicks only while the runner stands inside a villain's trigger.</summary>
    public static void onClick(Vector3 pos)
    {
        var scene = combatScene;
        if (scene == null) return;
        clickHits.Clear();
        PhysicsWorld.For(scene).RaycastAll(new Vector3(pos.X, pos.Y + 150f, pos.Z), -Vector3.UnitY, 150f, clickHits);
        bool inside = false;
        for (int i = 0; i < clickHits.Count && !inside; i++)
        {
            var parent = clickHits[i].Collider.Transform.Parent;
            inside = parent != null && parent.GameObject.GetComponent<CharacterObstacle>() != null;
        }
        clickHits.Clear();
        if (inside) makeKarateMove();
    }

    private static readonly string[] singleCues = { "PlayerKarateSingle1", "PlayerKarateSingle2", "PlayerKarateSingle3", "PlayerKarateSingle4" };

    public static void makeKarateMove()
    {
        var scene = combatScene;
        if (scene == null) return;
        if (playerAnimator == null || playerAnimator.IsDestroyed) playerAnimator = FindPlayerAnimator(scene);
        var random = scene.Context.Random;
        string state, cue;
        if (random.Range(0, 3) < 2)
        {
            state = "kickFlying";
            cue = singleCues[random.Range(0, 4)];
        }
        else
        {
            state = "kickHurricane";
            cue = "PlayerKarateMulti";
        }
        if (playerAnimator != null)
        {
            playerAnimator.Play(state, 0, 0f);
            StopShared(ref kickRoutine);
            kickAnimator = playerAnimator;
            kickState = state;
            kickRoutine = kickCall.Start(CombatRoutines.For(scene), playerAnimator.Controller?.GetClip(state)?.Length ?? 0.6f);
        }
        audioController?.playSound(cue, false);
        inKarateMove = true;
        // A kick lands on every villain within reach at once: waiting for the villain's next fixed step
        // would let a runner that is one step from its body crash first (several steps can pass before it
        // at a low frame rate), so a kick in the lane within reach could miss.
        for (int i = 0; i < villains.Count; i++)
        {
            var v = villains[i];
            if (v.Scene == scene && v.IsActiveAndEnabled && v.InReach) v.beat();
        }
    }

    /// <summary>Once the kick's clip is over the runner runs on, unless something else took over.</summary>
    private static void KickOver()
    {
        kickRoutine = null;
        var animator = kickAnimator;
        kickAnimator = null;
        if (animator != null && !animator.IsDestroyed && animator.CurrentState == kickState) animator.CrossFade("run", 0.15f);
    }

    // ---- combat mode ----

    public static void enableCombatMode()
    {
        if (inCombatZone) return;
        inCombatZone = true;
        combatScene?.Context.Log.Info(CombatOnLine);
        beatenEnemys = 0;
        SetCounter(0);
        hudCombatZoneAnimation?.PlayForward();
        audioController?.playSound("UICombatMode", false);
        audioController?.stopSound("MusicGameLoop", true);
        // Delayed here rather than by the audio controller, so that a mode ended within the delay
        // (death, reset) cannot start the kung-fu music afterwards.
        if (combatScene != null)
        {
            StopShared(ref musicRoutine);
            musicRoutine = musicCall.Start(CombatRoutines.For(combatScene), KungfuMusicDelay);
        }
    }

    // The mode's timers start at every combat zone and kick: kept and run again.
    private static readonly DelayedCall musicCall = new(KungfuMusicNow);
    private static readonly DelayedCall endCall = new(EndNow, () => CombatInPlay);
    private static readonly DelayedCall kickCall = new(KickOver);
    private static AnimationStateMachine? kickAnimator;
    private static string kickState = "";

    private static void KungfuMusicNow()
    {
        musicRoutine = null;
        if (inCombatZone) audioController?.playSound("MusicKungfu", false);
    }

    /// <summary>Ends the combat mode and pays for the beaten villains (once the tutorial is done).</summary>
    public static void disableCombatMode()
    {
        if (!inCombatZone) return;
        inCombatZone = false;
        combatScene?.Context.Log.Info(overLines[beatenEnemys]);
        StopShared(ref musicRoutine);
        hudCombatZoneAnimation?.PlayReverse();
        audioController?.stopSound("MusicKungfu", true);
        audioController?.playSound("MusicGameLoop", true);
        var scene = combatScene;
        if (beatenEnemys > 0 && scene != null && scene.Context.Settings.GetInt("tutorial", 0) == 1)
        {
            int reward = beatenEnemys * PointsPerVillain;
            string message = rewardMessages[beatenEnemys];
            scene.Context.Log.Info(rewardLines[beatenEnemys]);
            combatPowerups?.addAchievementPoints(message, reward);
        }
        beatenEnemys = 0;
    }

    /// <summary>
    /// The texts that show a count of beaten villains (the counter, the end's log lines, the reward's
    /// message on the board) for every count they keep, made while loading: the first zone of a game
    /// that beats a new number of villains would make them in the run.
    /// </summary>
    public static void PrepareCountTexts(Log log, PowerupController? powerups)
    {
        for (int n = 0; n <= overLines.Limit; n++)
        {
            _ = counterTexts[n];
            log.Prepare(overLines[n]);
            if (n == 0) continue;
            log.Prepare(rewardLines[n]);
            powerups?.PrepareMessage(rewardMessages[n]);
        }
    }

    // The mode's end is logged and shown with the count of beaten villains, made once per count.
    private static readonly CountedTexts overLines = new(n => $"Combat mode over: {n} beaten");
    private static readonly CountedTexts rewardMessages = new(n => RewardMessage(n * PointsPerVillain, n));
    private static readonly CountedTexts rewardLines = new(n => "Combat reward: " + rewardMessages[n]);
    private static readonly CountedTexts counterTexts = new(n => n + "X");

    /// <summary>The board's words for the coins won in a combat zone.</summary>
    public static string RewardMessage(int coins, int beaten) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Great! You won {coins} coins for beating {beaten} {(beaten == 1 ? "enemy" : "enemies")}.");

    private static void StartEnd(CharacterObstacle last)
    {
        var scene = last.Scene!;
        // A later group's last villain restarts the clock, so an earlier end cannot cut it short.
        StopShared(ref endRoutine);
        endRoutine = endCall.Start(CombatRoutines.For(scene), CombatModeDuration);
    }

    /// <summary>Five seconds after the last villain's trigger, and not before play has resumed, the mode ends.</summary>
    public static IEnumerator combatModeOverController()
    {
        endWait.Seconds = CombatModeDuration;
        yield return endWait;
        while (!CombatInPlay) yield return WaitForFrame.Instance;
        EndNow();
    }

    private static void EndNow()
    {
        endRoutine = null;
        disableCombatMode();
    }

    /// <summary>While in combat mode the panel leaves on pause and comes back on resume.</summary>
    public static void hanlePause(bool isPaused)
    {
        if (!inCombatZone || hudCombatZoneAnimation == null) return;
        if (isPaused) hudCombatZoneAnimation.PlayReverse();
        else hudCombatZoneAnimation.PlayForward();
    }

    /// <summary>The runner died: the mode ends without a reward.</summary>
    public static void handleDeath()
    {
        bool wasOn = inCombatZone;
        EndWithoutReward();
        if (wasOn) hudCombatZoneAnimation?.PlayReverse();
        audioController?.stopSound("MusicKungfu", true);
    }

    /// <summary>A new run: no mode, no kick, no pending end, an empty counter and the panel out of sight.</summary>
    public static void Reset()
    {
        EndWithoutReward();
        if (hudCombatZoneAnimation != null)
        {
            hudCombatZoneAnimation.ResetToBeginning();
            hudCombatZoneAnimation.Enabled = false;
        }
        audioController?.stopSound("MusicKungfu", true);
    }

    private static void EndWithoutReward()
    {
        inCombatZone = false;
        inKarateMove = false;
        beatenEnemys = 0;
        StopShared(ref endRoutine);
        StopShared(ref musicRoutine);
        SetCounter(0);
    }

    private static void StopShared(ref Routine? routine)
    {
        if (routine != null && !routine.IsDone) routine.Owner.StopRoutine(routine);
        routine = null;
    }

    private static void SetCounter(int count)
    {
        if (lblBeatenEnemys != null) lblBeatenEnemys.Text = counterTexts[count];
    }
}
