using System.Collections;
using System.Numerics;
using CanopyDash.Engine.Routines;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Shell;
using CanopyDash.Game.UI;

namespace CanopyDash.Game.Runner;

public sealed partial class Controller
{
    private static readonly Vector3 RolledCenter = new(0f, 0.74f, 0.04f);
    private static readonly Vector3 StandingCenter = new(0f, 1.75f, 0.04f);
    private const float RolledHeight = 1.4f;
    private const float StandingHeight = 3.5f;
    /// <summary>Above this height the runner cannot jump from the air and rolls down hard.</summary>
    private const float TransitionHeight = 5f;
    private const float RollDuration = 1.3f;

    [NonSerialized] private WaitForSeconds? rollWait;

    // ---- speed ----

    public float Accelerate(float t) =>
        (t < speed.accelerationTime ? speed.start + (speed.end - speed.start) * t / speed.accelerationTime : speed.end)
        * (relaxedRun ? GameOptions.RelaxedSpeedFactor : 1f);

    public float NormalizedGameSpeed() => currentLevelSpeed / speed.start * 0.5f;

    public float CalculateJumpVerticalSpeed(float jumpHeight) => MathF.Sqrt(2f * jumpHeight * gravity);

    /// <summary>Forward distance covered during one jump at the current speed.</summary>
    public float JumpLength() => 2f * currentLevelSpeed * CalculateJumpVerticalSpeed(jumpHeight) / gravity;

    /// <summary>
    /// The speed curve's clock runs only while the runner advances; checked after every fixed step's
    /// motion, so that "advanced since the last check" means "advanced in this step".
    /// </summary>
    private void UpdateSpeedClock()
    {
        if (playerZ > playerZCheck)
        {
            if (timeEplased > 0f)
            {
                startTime += timeEplased;
                timeEplased = 0f;
            }
            currentLevelSpeed = Accelerate(Time.Time - startTime);
            playerIsRunning = true;
        }
        else
        {
            timeEplased += Time.DeltaTime;
            playerIsRunning = false;
        }
        playerZCheck = playerZ;
    }

    // ---- motion ----

    private void MotionStep(float dt)
    {
        if (player == null || characterController == null) return;
        var t = player.Transform;
        var move = currentPosition;
        playerZ += currentLevelSpeed * dt;
        var p = t.Position;
        move.Z = playerZ - p.Z;
        move.X = playerX - p.X;
        move.Y = VerticalStep(dt);
        float startZ = p.Z;
        characterController.Move(move);
        p = t.Position;
        playerZ = p.Z;
        CheckBlocked(move.Z, p.Z - startZ, dt);
        TunnelStep(p.Z);
        VillainsFollow(p, dt);
    }

    /// <summary>The villains group eases towards the runner's x and y and keeps its z exactly.</summary>
    private void VillainsFollow(Vector3 runner, float dt)
    {
        if (enemy == null) return;
        float f = MathUtil.Clamp01(5f * dt);
        var e = enemy.Transform.Position;
        enemy.Transform.Position = new Vector3(e.X + (runner.X - e.X) * f, e.Y + (runner.Y - e.Y) * f, runner.Z);
    }

    /// <summary>
    /// A crash stops the run's motion, but not gravity: a runner that crashed in the air comes straight
    /// down where it was, with the villains, instead of hanging there through the dying states.
    /// </summary>
    private void FallAfterCrash(float dt)
    {
        if (player == null || characterController == null || !characterController.Enabled) return;
        if (characterController.IsGrounded && verticalSpeed <= 0f) verticalSpeed = 0f;
        else
        {
            // Whatever it ran into stopped its rise.
            if (verticalSpeed > 0f) verticalSpeed = 0f;
            verticalSpeed -= gravity * dt;
            characterController.Move(new Vector3(0f, verticalSpeed * dt, 0f));
        }
        VillainsFollow(player.Transform.Position, dt);
    }

    /// <summary>Landing, gravity and falling; returns this step's vertical displacement.</summary>
    private float VerticalStep(float dt)
    {
        bool grounded = characterController!.IsGrounded;
        if (verticalSpeed < 0f && grounded)
        {
            IsGrounded = true;
            verticalSpeed = 0f;
            if (isJumping || isFalling)
            {
                isJumping = false;
                isFalling = false;
                if (!isRolling)
                {
                    PlayState(playerAnimator, "run");
                    playVillainAnimation("run");
                }
                doAnEffect(EffetcType.LandingPuff);
                Cue("PlayerLand");
                playerShadow?.SetActive(true);
            }
        }
        if (verticalSpeed > 0f && playerShadow != null && playerShadow.ActiveSelf) playerShadow.SetActive(false);
        verticalSpeed -= gravity * dt;
        if (!grounded && !isFalling && verticalSpeed < verticalFallSpeedLimit && !isRolling)
        {
            isFalling = true;
            IsGrounded = false;
        }
        return verticalSpeed * dt;
    }

    /// <summary>True above the height from which no air jump is allowed.</summary>
    public bool getTransitionFromHeight() => player != null && player.Transform.Position.Y > TransitionHeight;

    public void doJump()
    {
        bool airJumpAllowed = !isJumping && verticalSpeed <= 0f && verticalSpeed > verticalSpeed_jumpTolerance;
        bool grounded = characterController != null && characterController.IsGrounded;
        if (!grounded && !(airJumpAllowed && !getTransitionFromHeight())) return;
        IsGrounded = false;
        isJumping = true;
        isFalling = false;
        verticalSpeed = CalculateJumpVerticalSpeed(jumpHeight);
        Cue("PlayerJump");
        PlayState(playerAnimator, "jump");
        playVillainAnimation("jump");
    }

    // ---- roll ----

    public void doRoll()
    {
        if (isRolling) return;
        isRolling = true;
        SetCapsule(RolledHeight, RolledCenter);
        verticalSpeed = getTransitionFromHeight() ? -250f : -CalculateJumpVerticalSpeed(jumpHeight);
        PlayState(playerAnimator, "roll");
        playVillainAnimation("roll");
        Cue("PlayerDuck");
        StopRoutine(endRollCoroutine);
        endRollCoroutine = StartRoutine(endRoll());
    }

    private IEnumerator endRoll()
    {
        rollWait ??= new WaitForSeconds(RollDuration);
        rollWait.Seconds = RollDuration;
        yield return rollWait;
        // Outside play the runner stays rolled until the next swipe.
        if (globals is { gameFSM: not null } g && g.isInGamePlay()) EndRoll();
    }

    public void EndRoll()
    {
        bool moverOn = characterController != null && characterController.Enabled;
        if (moverOn) characterController!.Move(new Vector3(0f, 2f, 0f));
        SetCapsule(StandingHeight, StandingCenter);
        // The taller capsule settles back onto the ground.
        if (moverOn) characterController!.Move(new Vector3(0f, -2f, 0f));
        isRolling = false;
        if (!isJumping)
        {
            PlayState(playerAnimator, "run");
            playVillainAnimation("run");
        }
    }

    private void SetCapsule(float height, Vector3 center)
    {
        if (characterController != null)
        {
            characterController.Height = height;
            characterController.Center = center;
        }
        if (characterCollider != null)
        {
            characterCollider.Height = height;
            characterCollider.Center = center;
        }
    }

    // ---- lanes ----

    public float GetTrackX(int trackIndex) => trackIndex == 1 ? trackSpacing : trackIndex == -1 ? -trackSpacing : 0f;

    /// <summary>0 at x = 0 and x = 1, 1 at x = 0.5, smooth in between.</summary>
    public float Bell(float x)
    {
        float u = MathUtil.Clamp01(1f - 2f * MathF.Abs(x - 0.5f));
        return u * u * (3f - 2f * u);
    }

    public void doChangeLane(int movement, float duration)
    {
        if (trackMovement == movement)
        {
            trackMovementNext = movement;
            return;
        }
        ForceChangeTrack(movement, duration);
    }

    public void ForceChangeTrack(int movement, float duration)
    {
        StopAllRoutines();
        endRollCoroutine = null;
        StartRoutine(changeLane(movement, duration));
    }

    private IEnumerator changeLane(int movement, float duration)
    {
        trackMovement = movement;
        trackMovementNext = 0;
        trackMovementLast = movement;
        int n = trackIndexTarget + movement;
        if (n < -1 || n > 1)
        {
            n = Math.Clamp(n, -1, 1);
            // Pushing against a border costs a stumble once the tutorial is done, unless already chased.
            if (Settings.GetInt("tutorial") == 1 && !CriticalState)
                DoStumble(null, movement > 0 ? StumbleLocation.RightTrackBorder : StumbleLocation.LeftTrackBorder);
        }
        else
        {
            float begin = trackIndexPosition;
            float startX = playerX;
            float endX = GetTrackX(n);
            float dir = MathF.Sign(n - trackIndexTarget);
            float startRotation = characterRotation;
            Cue(movement > 0 ? "PlayerRight" : "PlayerLeft");
            trackIndexTarget = n;
            int target = n;
            StartRoutine(ShortTween.Play(Context, MathF.Abs(n - begin) * duration, t =>
            {
                trackIndexPosition = MathUtil.Lerp(begin, target, t);
                playerX = MathUtil.Lerp(startX, endX, t);
                characterRotation = MathUtil.Lerp(startRotation, 0f, t) + Bell(t) * dir * characterAngle;
                if (player != null) player.Transform.LocalRotation = MathUtil.Euler(0f, characterRotation, 0f);
            }));
        }
        trackMovement = 0;
        trackIndex = n;
        if (trackMovementNext != 0) StartRoutine(changeLane(trackMovementNext, duration));
        yield return null;
    }

    // ---- run start ----

    public void Reset()
    {
        globals?.playerController?.SetActive(true);
        // A lane tween or roll timer left over from an interrupted run would keep steering the new
        // one (the pause freezes them mid-way), so the run starts upright, standing and facing forward.
        StopAllRoutines();
        endRollCoroutine = null;
        if (isRolling) SetCapsule(StandingHeight, StandingCenter);
        characterRotation = 0f;
        playerX = 0f;
        playerZ = 0f;
        currentPosition = Vector3.Zero;
        if (player != null)
        {
            player.Transform.Position = Vector3.Zero;
            player.Transform.LocalRotation = Quaternion.Identity;
        }
        startTime = Scene != null ? Time.Time : 0f;
        timeEplased = 0f;
        // Chosen for the whole run, so that a run is either relaxed or not.
        relaxedRun = Scene != null && GameOptions.RelaxedSpeed(Settings, Log);
        currentLevelSpeed = Accelerate(0f);
        trackSpacing = 6f;
        trackIndex = 0;
        trackIndexTarget = 0;
        trackIndexPosition = 0f;
        isRolling = false;
        isJumping = false;
        isGameOver = false;
        ResetVillains();
        blockedTime = 0f;
        tunnelMiddleZ = float.NaN;
    }
}
