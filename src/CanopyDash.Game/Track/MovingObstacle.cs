using System.Numerics;
using CanopyDash.Engine.Animation;
using CanopyDash.Engine.Audio;
using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Randomness;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Runner;

namespace CanopyDash.Game.Track;

/// <summary>
/// An animal or a trail of carts running towards the runner. The root stays where the population
/// put it; its child "movingMesh" starts <see cref="speed"/> times the runner's distance further ahead
/// and reaches the root exactly when the runner does, its running sound fading in over the last
/// 100 units. After a continue, obstacles close ahead switch to constant motion instead.
/// </summary>
public sealed class MovingObstacle : Behaviour
{
    public enum movingObstacleTypes
    {
        Trail = 0,
        Single = 1,
    }

    /// <summary>The running sound is silent this far (in moving-part offset) and beyond.</summary>
    private const float SoundFadeDistance = 100f;
    private const float ResumeFadeStep = 0.003f;

    public Controller? controller;
    public float speed = 1f;
    public bool lockSpeed;
    public movingObstacleTypes type;
    public Transform? train;
    public bool resumeMotion;
    public AnimationStateMachine? obstacleAnimator;
    public AudioSource? audioSrc;

    /// <summary>The runner's mover, shared by every obstacle.</summary>
    public static CharacterMover? playerController;
    /// <summary>The switched-on obstacles. Made once: each obstacle's creation only adds to it.</summary>
    public static readonly List<MovingObstacle> activeMovingObstacles = new();
    public static float resumeMotionDistance = 190f;

    // The collider of "movingMesh" whose bounds decide the switch to constant motion.
    [NonSerialized] private Collider? trainCollider;
    // The gallop's pitch and phase vary from a source of their own: the game's source lays the track,
    // which must not depend on whether the sound is on.
    private static int gallopSeeds;
    [NonSerialized] private readonly RandomSource gallopRandom = new(0x6A11 + Interlocked.Increment(ref gallopSeeds));

    private float RunnerZ => playerController != null && !playerController.IsDestroyed ? playerController.Transform.Position.Z : 0f;

    protected override void OnCreate()
    {
        var scene = Scene!;
        controller = scene.Find("GameCore")?.GetComponent<Controller>();
        playerController = scene.Find("player")?.GetComponent<CharacterMover>();
        resumeMotionDistance = 190f;

        var mesh = Transform.Find("movingMesh");
        if (mesh == null) return;
        audioSrc = mesh.GameObject.GetComponent<AudioSource>();
        trainCollider = mesh.GameObject.GetComponent<Collider>();
        train = mesh;
        // Out of sight below the track until first laid.
        mesh.LocalPosition = new Vector3(0f, -200f, 0f);
        Enabled = false;
        obstacleAnimator = mesh.Find("obstacle")?.GameObject.GetComponent<AnimationStateMachine>();
        if (obstacleAnimator != null) obstacleAnimator.Enabled = false;
    }

    protected override void OnDestroy()
    {
        // Scene teardown destroys every obstacle, so the registry starts empty in the next scene.
        activeMovingObstacles.Remove(this);
        if (playerController != null && playerController.IsDestroyed) playerController = null;
    }

    /// <summary>Laid by the population: a fresh approach factor, then following the runner's distance.</summary>
    public void doActive()
    {
        if (!lockSpeed) speed = Random.Range(1f, 2f);
        if (!activeMovingObstacles.Contains(this)) activeMovingObstacles.Add(this);
        Enabled = true;
        resumeMotion = false;
        if (train != null) train.LocalPosition = new Vector3(0f, 0f, Offset());
        if (obstacleAnimator != null)
        {
            obstacleAnimator.Enabled = true;
            playAnimation("Run");
        }
        if (audioSrc != null && SoundOn)
        {
            audioSrc.Volume = 0f;
            audioSrc.Pitch = gallopRandom.Range(0.8f, 1.1f);
            // A random point of the loop so that neighbours do not gallop in step.
            float played = audioSrc.Time;
            audioSrc.Stop();
            audioSrc.Time = played > 0f ? gallopRandom.Range(0f, played) * 0.999f : 0f;
            audioSrc.Play();
        }
    }

    /// <summary>Disposed with its piece: no more motion or sound.</summary>
    public void doDeactive()
    {
        if (obstacleAnimator != null) obstacleAnimator.Enabled = false;
        activeMovingObstacles.Remove(this);
        Enabled = false;
        audioSrc?.Stop();
    }

    private bool SoundOn => Settings.GetInt("audio", 1) == 1;

    /// <summary>How far beyond the root the moving part is now.</summary>
    private float Offset() => (Transform.Position.Z - RunnerZ) * speed;

    protected override void OnFrame()
    {
        if (train == null) return;
        if (!resumeMotion)
        {
            float d = Offset();
            if (audioSrc != null) audioSrc.Volume = Math.Clamp(1f - MathF.Abs(d / SoundFadeDistance), 0f, 1f);
            train.Position = Transform.TransformPoint(new Vector3(0f, 0f, d));
            return;
        }
        float levelSpeed = controller != null ? controller.currentLevelSpeed : 0f;
        train.Position -= Transform.Forward * (Time.DeltaTime * levelSpeed * speed);
        if (audioSrc != null && audioSrc.Volume > 0f) audioSrc.Volume = MathF.Max(0f, audioSrc.Volume - ResumeFadeStep);
    }

    /// <summary>Animals only: plays a state of "movingMesh/obstacle".</summary>
    public void playAnimation(string anim)
    {
        if (type != movingObstacleTypes.Single || obstacleAnimator == null) return;
        obstacleAnimator.Play(anim, 0, 0f);
    }

    /// <summary>Paused animals look around in place and every running sound stops.</summary>
    public void handlePause(bool isPaused)
    {
        if (isPaused)
        {
            playAnimation("Idle_Look");
            audioSrc?.Pause();
            return;
        }
        playAnimation("Run");
        if (audioSrc == null) return;
        if (!SoundOn) audioSrc.Stop();
        else if (audioSrc.IsPaused) audioSrc.UnPause();
        else if (!audioSrc.IsPlaying) audioSrc.Play();
    }

    public static void handlePauseAll(bool isPaused)
    {
        for (int i = 0; i < activeMovingObstacles.Count; i++) activeMovingObstacles[i].handlePause(isPaused);
    }

    /// <summary>Obstacles whose moving part is already close ahead keep running at a constant pace.</summary>
    public static void ActivateResumeMotion()
    {
        for (int i = 0; i < activeMovingObstacles.Count; i++)
        {
            var o = activeMovingObstacles[i];
            // Without a moving part there are no bounds to measure.
            if (o.trainCollider == null) continue;
            if (o.trainCollider.Bounds.Min.Z - o.RunnerZ < resumeMotionDistance) o.resumeMotion = true;
        }
    }
}
