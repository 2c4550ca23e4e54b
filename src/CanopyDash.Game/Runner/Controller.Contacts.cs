using System.Collections;
using System.Numerics;
using CanopyDash.Engine.Flow;
using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Routines;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Combat;
using CanopyDash.Game.Powerups;
using CanopyDash.Game.Track;
using CanopyDash.Game.UI;

namespace CanopyDash.Game.Runner;

public sealed partial class Controller
{
    /// <summary>How far behind the runner the villains run: out of sight, chasing, and catching it.</summary>
    public float villainRestDistance = 14f;
    public float villainChaseDistance = 6f;
    public float villainCatchDistance = 2.5f;
    /// <summary>Units per second at which the villains close in or drop back.</summary>
    public float villainApproachSpeed = 8f;

    /// <summary>Seconds the runner may stand pressed against something solid before that counts as a crash.</summary>
    public float blockedCrashTime = 0.4f;

    [NonSerialized] private Transform? villainGroup;
    [NonSerialized] private float blockedTime;
    [NonSerialized] private WaitForSeconds? tutorialWait;

    // ---- contacts ----

    /// <summary>Registered on the model's trigger relay: every contact is handled at once, in full.</summary>
    public void OnCharacterColliderEnterTrigger(Collider other)
    {
        // The contact routine never waits, so it runs here directly rather than as a started routine
        // that would allocate an iterator per contact.
        if (isGameOver) return;
        var obstacle = other.Transform.Parent?.GameObject;
        switch (other.GameObject.Tag)
        {
            case "duckPlace":
                cameraController?.duckCamera(CameraController.DuckState.duckStart);
                EnterTunnel(other);
                break;
            case "powerup":
                PickUp(obstacle);
                break;
            case "obstacle":
                HandleHit(other, obstacle);
                break;
        }
    }

    public void OnCharacterColliderExit(Collider other)
    {
        if (other.GameObject.Tag != "duckPlace") return;
        cameraController?.duckCamera(CameraController.DuckState.duckOver);
        tunnelMiddleZ = float.NaN;
    }

    // Where the middle of the tunnel the runner is in lies (NaN outside one): the log says when it
    // gets there, so that a run can be pictured from the outside with the runner deep inside.
    [NonSerialized] private float tunnelMiddleZ = float.NaN;

    private void EnterTunnel(Collider duckPlace)
    {
        tunnelMiddleZ = duckPlace.Bounds.Center.Z;
        // Without the z: a new line at every tunnel would be a new string.
        Log.Info("Runner enters a tunnel.");
    }

    private void TunnelStep(float z)
    {
        if (!(z >= tunnelMiddleZ)) return;
        tunnelMiddleZ = float.NaN;
        Log.Info("Runner is halfway through a tunnel.");
    }

    private static void PickUp(GameObject? obstacle)
    {
        var record = obstacle?.GetComponent<TrackObject>();
        if (record == null) return;
        if (record.objectType == TrackObject.ObjectType.PointsSingle) obstacle!.GetComponent<Coin>()?.pickUp();
        // A coin that is also one of the pickables counts as both.
        if (record.objectGroup is TrackObject.ObjectGroup.PowerUps or TrackObject.ObjectGroup.Pickables)
            obstacle!.GetComponent<Powerup>()?.pickUp();
    }

    private void HandleHit(Collider c, GameObject? obstacle)
    {
        var b = c.Bounds;
        var (x, y, z) = Locate(characterCollider != null ? characterCollider.Bounds : default, b, player != null ? player.Transform.Position.Z : float.NaN);
        float cx = b.Center.X;
        float px = player != null ? player.Transform.Position.X : 0f;
        bool towards = (px < cx && trackMovementLast == 1) || (px > cx && trackMovementLast == -1) || px == cx;
        bool frontSide = towards && z == HitLocation.Before && characterCollider != null && characterCollider.Bounds.Center.Z >= b.Min.Z;

        // A moving obstacle met from the front always ends the run.
        if (frontSide && c.GameObject.Name == "movingMesh") DoStumble(obstacle, StumbleLocation.FrontMiddle);

        if (frontSide || z == HitLocation.ZMiddle)
        {
            if (trackMovementLast != 0) doChangeLane(-trackMovementLast, laneChangeTime);
            if (x == HitLocation.Right) DoStumble(obstacle, StumbleLocation.RightSide);
            else if (x == HitLocation.Left) DoStumble(obstacle, StumbleLocation.LeftSide);
            return;
        }
        if (x == HitLocation.XMiddle || trackMovementLast == 0)
        {
            if (z != HitLocation.Before) return;
            var front = y switch
            {
                HitLocation.Upper => StumbleLocation.FrontUpper,
                HitLocation.YMiddle => StumbleLocation.FrontMiddle,
                _ => StumbleLocation.FrontLower,
            };
            DoStumble(obstacle, front);
            // Tripped over a low obstacle, the runner stumbles over it rather than standing pressed
            // against its solid body for good.
            if (front == StumbleLocation.FrontLower && InPlay) TripOver(b);
            return;
        }
        if (z == HitLocation.Before)
        {
            DoStumble(obstacle, x == HitLocation.Left ? StumbleLocation.FrontLeftCorner : StumbleLocation.FrontRightCorner);
            // A clipped corner would hold the runner against the obstacle's front: it goes back to its lane.
            if (InPlay && trackMovementLast != 0) ForceChangeTrack(-trackMovementLast, laneChangeTime);
        }
        else if (z == HitLocation.After)
        {
            ForceChangeTrack(-trackMovementLast, 0.5f);
            DoStumble(obstacle, x == HitLocation.Left ? StumbleLocation.BackLeftCorner : StumbleLocation.BackRightCorner);
        }
    }

    /// <summary>A hop just high enough to get the feet over the top of what the runner tripped on.</summary>
    private void TripOver(in Bounds obstacle)
    {
        if (player == null) return;
        float rise = obstacle.Max.Y - player.Transform.Position.Y + 0.6f;
        if (rise <= 0f) return;
        verticalSpeed = MathF.Max(verticalSpeed, CalculateJumpVerticalSpeed(rise));
        isJumping = true;
        IsGrounded = false;
    }

    /// <summary>Where on the collider the runner struck it: [across, height, along] as <see cref="HitLocation"/> values.</summary>
    public int[] analizeHit(Collider c)
    {
        var (x, y, z) = Locate(characterCollider != null ? characterCollider.Bounds : default, c.Bounds, player != null ? player.Transform.Position.Z : float.NaN);
        return new[] { (int)x, (int)y, (int)z };
    }

    /// <summary>The hit analysis on two boxes: the runner's (a) and the obstacle's (b), with the runner at z = pz.</summary>
    public int[] AnalyzeBounds(in Bounds a, in Bounds b, float pz)
    {
        var (x, y, z) = Locate(a, b, pz);
        return new[] { (int)x, (int)y, (int)z };
    }

    // The analysis without an array, for the contacts themselves; a NaN runner z stands for the runner box's centre.
    private (HitLocation X, HitLocation Y, HitLocation Z) Locate(in Bounds a, in Bounds b, float pz)
    {
        if (float.IsNaN(pz)) pz = a.Center.Z;
        float ox = (MathF.Max(a.Min.X, b.Min.X) + MathF.Min(a.Max.X, b.Max.X)) * hitXOffset - b.Min.X;
        float m = laneWidth * hitMinOffset;
        var x = ox > b.Size.X - m ? HitLocation.Right : ox >= m ? HitLocation.XMiddle : HitLocation.Left;

        float height = a.Size.Y;
        float oy = ((MathF.Max(a.Min.Y, b.Min.Y) + MathF.Min(a.Max.Y, b.Max.Y)) * hitXOffset - a.Min.Y) / (height > 0f ? height : 1f);
        var y = oy < hitMinOffset ? HitLocation.Lower : oy < hitMaxOffset ? HitLocation.YMiddle : HitLocation.Upper;

        float depth = b.Max.Z - b.Min.Z;
        float backMargin = depth > hitZOffset ? obstacleCornerOffset : depth * hitXOffset;
        var z = pz < b.Min.Z + obstacleCornerOffset ? HitLocation.Before
            : pz > b.Max.Z - backMargin ? HitLocation.After
            : HitLocation.ZMiddle;
        return (x, y, z);
    }

    /// <summary>The ID of the obstacle's track record; "" without an obstacle or a record.</summary>
    public string getObstacleTrackObjectID(GameObject? obstacle) => obstacle?.GetComponent<TrackObject>()?.ID ?? "";

    /// <summary>True when a first stumble at this location against an obstacle with this ID only trips the runner.</summary>
    public static bool IsStumbleOnly(StumbleLocation location, string id) => location switch
    {
        StumbleLocation.LeftSide or StumbleLocation.RightSide or StumbleLocation.FrontLeftCorner or StumbleLocation.FrontRightCorner
            or StumbleLocation.BackLeftCorner or StumbleLocation.BackRightCorner or StumbleLocation.LeftTrackBorder
            or StumbleLocation.RightTrackBorder => true,
        StumbleLocation.FrontLower => id is "barrierdownup" or "barrierup" or "croco" or "monke",
        _ => false,
    };

    /// <summary>A stumble, which starts the chase, or a crash, which ends the run.</summary>
    public void DoStumble(GameObject? obstacle, StumbleLocation location)
    {
        if (!InPlay && !contads) return;
        bool critical = CriticalState;
        string id = getObstacleTrackObjectID(obstacle);
        Log.Info($"Runner hit {location} of \"{id}\"{(critical ? " while critical" : "")} at z {(player != null ? player.Transform.Position.Z : 0f):0.0}.");
        cameraController?.Shake();
        playVillainAnimation("run");
        if (!critical)
        {
            Cue("PlayerStumple");
            audioController?.playRandomOuch();
            doAnEffect(EffetcType.StumplePuff);
            if (Scene != null) FlowGlobals.For(Scene).TrySet("inCriticalState", true);
            // The villains' machine leaves "Listening" (or re-arms its timer) at every stumble.
            globals?.villainsFSM?.SendEvent("StartChase");
            playVillainAnimation("run");
            if (IsStumbleOnly(location, id)) return;
        }
        doAnEffect(EffetcType.DeathPuff);
        Cue("PlayerOuch4");
        Cue("PlayerDeath");
        doGameOver(obstacle);
    }

    /// <summary>What the last game over ran into (null when nothing in particular: held against a wall, a border).</summary>
    [NonSerialized] public GameObject? lastCrashObstacle;

    /// <summary>Ends the run: the villain run into reacts, the high score is kept, the continue countdown restarts, then "GameOver2".</summary>
    public void doGameOver(GameObject? crashedObstacle)
    {
        lastCrashObstacle = crashedObstacle;
        var parent = crashedObstacle?.Transform.Parent?.GameObject;
        var parentRecord = parent?.GetComponent<TrackObject>();
        if (parentRecord != null && parentRecord.objectGroup == TrackObject.ObjectGroup.CharacterObstacles)
            parent!.GetComponent<CharacterObstacle>()?.onCharacterHit();

        achievements?.recordHighScore();
        Log.Info("gameover");
        ShowInterstitial();

        countdownScript ??= FindCountdown();
        if (countdownScript != null)
        {
            countdownScript.canCount = true;
            countdownScript.doOnce = false;
            countdownScript.timer = countdownScript.mainTimer;
        }
        globals?.gameFSM?.SendEvent("GameOver2");
    }

    /// <summary>The continue countdown sits on the death panel, beside its label "lblCountdown".</summary>
    private CountdownScript? FindCountdown()
    {
        for (var t = Scene?.Find("lblCountdown")?.Transform; t != null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<CountdownScript>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>How far behind <see cref="tutorialLastZ"/> the tutorial restart puts the runner.</summary>
    public const float TutorialRestartBehind = 150f;

    /// <summary>Started by name by the flow: after 4 s in play the run restarts behind the origin.</summary>
    public IEnumerator tutorialRestart()
    {
        tutorialWait ??= new WaitForSeconds(4f);
        tutorialWait.Seconds = 4f;
        yield return tutorialWait;
        if (!InPlay) yield break;
        Reset();
        achievements?.Reset();
        cameraController?.Reset();
        var start = new Vector3(0f, 0f, tutorialLastZ - TutorialRestartBehind);
        if (player != null)
        {
            player.Transform.Position = start;
            player.SetActive(true);
        }
        currentPosition = start;
        playerZ = start.Z;
        tutorialLastZ = 0f;
        PlayState(playerAnimator, "run");
        Cue("PlayerFootSteps");
    }

    /// <summary>
    /// The runner's contact volume reports a hit once, when it first touches an obstacle; a stumble that
    /// leaves the runner pressed against the solid body (a corner clipped while changing lanes) would
    /// otherwise hold it still in play for good. Held back for a moment, it has run into it head-on.
    /// </summary>
    private void CheckBlocked(float requested, float advanced, float dt)
    {
        if (requested <= 0f || advanced > requested * 0.25f)
        {
            blockedTime = 0f;
            return;
        }
        blockedTime += dt;
        if (blockedTime < blockedCrashTime) return;
        blockedTime = 0f;
        DoStumble(null, StumbleLocation.FrontMiddle);
    }

    // ---- villains ----

    /// <summary>
    /// The villains run out of sight behind the camera, close in to a few units behind the runner while
    /// they chase it, and catch up with it in the dying states.
    /// </summary>
    private void VillainsStep(float dt)
    {
        bool dying = globals is { gameFSM: not null } g && g.isInDeathScene();
        // The dying states hold the run still; the villains close in on a runner that falls to the ground.
        if (dying) FallAfterCrash(dt);
        if (enemy == null) return;
        villainGroup ??= enemy.Transform.Find("Group");
        if (villainGroup == null) return;
        float target = dying ? villainCatchDistance : CriticalState ? villainChaseDistance : villainRestDistance;
        var p = villainGroup.LocalPosition;
        float z = -p.Z;
        if (z == target) return;
        float step = villainApproachSpeed * dt;
        z = z < target ? MathF.Min(z + step, target) : MathF.Max(z - step, target);
        villainGroup.LocalPosition = new Vector3(p.X, p.Y, -z);
    }

    /// <summary>A new run starts with the villains out of sight.</summary>
    private void ResetVillains()
    {
        villainGroup ??= enemy?.Transform.Find("Group");
        if (villainGroup == null) return;
        var p = villainGroup.LocalPosition;
        villainGroup.LocalPosition = new Vector3(p.X, p.Y, -villainRestDistance);
    }
}
