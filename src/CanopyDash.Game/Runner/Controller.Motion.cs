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
    /// <summary>How early before landing a jump is kept with the jump tolerance on.</summary>
    public const float JumpToleranceTime = 0.25f;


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
        runSteps++;
        if (playerZ > playerZCheck)
        {
            if (timeEplased > 0f)
            {
                startTime += timeEplased;
                timeEplased = 0f;
            }
            currentLevelSpeed = Accelerate(RunClock - startTime);
            playerIsRunning = true;
        }
        else
        {
            timeEplased += Time.DeltaTime;
            playerIsRunning = false;
        }
        playerZCheck = playerZ;
    }

    // The speed curve's own clock: fixed steps since the run's reset. Read off the game's clock, the
    // curve took the float rounding of the hour of the session (and a run started between two steps
    // the fraction of a step to the next), so the same run went a little faster or slower.
    [NonSerialized] private long runSteps;

    private float RunClock => (float)(runSteps * (double)Time.FixedDeltaTime);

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
            if (jumpKeptUntil >= 0.0)
            {
                bool inTime = Time.FixedTimeAsDouble <= jumpKeptUntil;
                jumpKeptUntil = -1.0;
                if (inTime) doJump();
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
        if (!grounded && !(airJumpAllowed && !getTransitionFromHeight()))
        {
            if (jumpTolerance) jumpKeptUntil = Time.FixedTimeAsDouble + JumpToleranceTime;
            return;
        }
        jumpKeptUntil = -1.0;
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
        jumpKeptUntil = -1.0;
        if (isRolling) return;
        isRolling = true;
        SetCapsule(RolledHeight, RolledCenter);
        verticalSpeed = getTransitionFromHeight() ? -250f : -CalculateJumpVerticalSpeed(jumpHeight);
        PlayState(playerAnimator, "roll");
        playVillainAnimation("roll");
        Cue("PlayerDuck");
        StopRoutine(endRollCoroutine);
        // Rolls come often: the timer and its handle are kept and run again once the last one is over.
        if (endRollTimer == null || endRollTimer.Running) endRollTimer = new EndRollTimer(this);
        endRollTimer.Handle = endRollCoroutine = StartRoutine(endRollTimer.Restart(), endRollTimer.Handle);
    }

    [NonSerialized] private EndRollTimer? endRollTimer;

    /// <summary>Waits out the roll, then stands the runner up; a routine body that can be run again.</summary>
    private sealed class EndRollTimer : IEnumerator
    {
        private readonly Controller owner;
        private int state;
        public Routine? Handle;

        public EndRollTimer(Controller owner) => this.owner = owner;

        public bool Running => Handle is { IsDone: false };

        public EndRollTimer Restart()
        {
            state = 0;
            return this;
        }

        private double end;

        public object? Current => WaitForFixedStep.Instance;

        // Counted in fixed steps: a timed wait ends in the first frame after its time, which put the
        // runner back on its feet at a step that depended on the frame rate.
        public bool MoveNext()
        {
            if (state == 0)
            {
                end = owner.Time.FixedTimeAsDouble + RollDuration - 1e-6;
                state = 1;
            }
            if (state != 1) return false;
            if (owner.Time.FixedTimeAsDouble < end || owner.rollHeld) return true;
            state = 2;
            // Outside play the runner stays rolled until the next swipe.
            if (owner.globals is { gameFSM: not null } g && g.isInGamePlay()) owner.EndRoll();
            return false;
        }

        public void Reset() => state = 0;
    }

    public void EndRoll()
    {
        bool moverOn = characterController != null && characterController.Enabled;
        if (moverOn) characterController!.Move(new Vector3(0f, 2f, 0f));
        SetCapsule(StandingHeight, StandingCenter);
        // The taller capsule settles back onto the ground.
        if (moverOn) characterController!.Move(new Vector3(0f, -2f, 0f));
        isRolling = false;
        rollHeld = false;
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
        changeLane(movement, duration);
    }

    /// <summary>All of a lane change happens at once; only its tween runs on.</summary>
    private void changeLane(int movement, float duration)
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
            // Lane changes come often: the tween and its handle are kept and reused once it has ended
            // (a second one still running alongside gets its own).
            if (laneTween == null || laneTween.Running) laneTween = new LaneTween(this);
            var tween = laneTween;
            tween.Set(MathF.Abs(n - begin) * duration, begin, n, startX, endX, dir, startRotation);
            tween.Handle = StartRoutine(tween, tween.Handle);
        }
        trackMovement = 0;
        trackIndex = n;
        if (trackMovementNext != 0) changeLane(trackMovementNext, duration);
    }

    private void LaneTweenStep(LaneTween w, float t)
    {
        trackIndexPosition = MathUtil.Lerp(w.Begin, w.Target, t);
        playerX = MathUtil.Lerp(w.StartX, w.EndX, t);
        characterRotation = MathUtil.Lerp(w.StartRotation, 0f, t) + Bell(t) * w.Dir * characterAngle;
        if (player != null) player.Transform.LocalRotation = MathUtil.Euler(0f, characterRotation, 0f);
    }

    [NonSerialized] private LaneTween? laneTween;

    /// <summary>
    /// A lane change's sideways move over its span of scaled time, a routine body that can be run again:
    /// each frame it hands the fraction done to the runner, then the full move once the span is over.
    /// </summary>
    private sealed class LaneTween : IEnumerator
    {
        private readonly Controller owner;
        private float duration;
        private double t0, end, inverse;
        private int state;
        public float Begin, StartX, EndX, Dir, StartRotation;
        public int Target;
        public Routine? Handle;

        public LaneTween(Controller owner) => this.owner = owner;

        public bool Running => Handle is { IsDone: false };

        public void Set(float duration, float begin, int target, float startX, float endX, float dir, float startRotation)
        {
            this.duration = duration;
            Begin = begin;
            Target = target;
            StartX = startX;
            EndX = endX;
            Dir = dir;
            StartRotation = startRotation;
            state = 0;
        }

        // Stepped with the fixed steps, since the simulation reads the lane position: a frame-driven tween
        // gives a fixed step whatever value the last frame left, so the game followed the frame rate.
        public object? Current => WaitForFixedStep.Instance;

        public bool MoveNext()
        {
            var time = owner.Time;
            if (state == 0)
            {
                t0 = time.FixedTimeAsDouble;
                end = t0 + duration;
                inverse = duration > 0f ? 1.0 / duration : 0.0;
                state = 1;
            }
            else if (state != 1) return false;
            if (time.FixedTimeAsDouble < end)
            {
                owner.LaneTweenStep(this, (float)Math.Clamp((time.FixedTimeAsDouble - t0) * inverse, 0.0, 1.0));
                return true;
            }
            state = 2;
            owner.LaneTweenStep(this, 1f);
            return false;
        }

        public void Reset() => state = 0;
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
        // The speed clock compares with the last step's z: left at the last run's end, the new run's first
        // step counted as standing and every run after the first ran one step behind on its speed.
        playerZCheck = 0f;
        currentPosition = Vector3.Zero;
        if (player != null)
        {
            player.Transform.Position = Vector3.Zero;
            player.Transform.LocalRotation = Quaternion.Identity;
        }
        runSteps = 0;
        startTime = 0f;
        timeEplased = 0f;
        // Chosen for the whole run, so that a run is either relaxed or not.
        relaxedRun = Scene != null && GameOptions.Switch(Settings, Log, GameOptions.RelaxedSpeedKey);
        holdToRoll = Scene != null && GameOptions.Switch(Settings, Log, GameOptions.HoldToRollKey);
        jumpTolerance = Scene != null && GameOptions.Switch(Settings, Log, GameOptions.JumpToleranceKey);
        rollHeld = false;
        jumpKeptUntil = -1.0;
        firstJumpReported = false;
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
