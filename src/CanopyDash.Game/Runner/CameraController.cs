using System.Numerics;
using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Randomness;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Shell;
using CanopyDash.Game.UI;

namespace CanopyDash.Game.Runner;

/// <summary>
/// The follow camera: straight behind the runner at a fixed distance and pitch, following its x and z
/// exactly and its height with smoothing; the height holds while the runner is in the air. It never
/// goes into solid scenery: where a roof or a wall stands between it and the runner (a tunnel), it
/// comes in along its line of sight until it sees the runner from the near side of it.
/// </summary>
public sealed class CameraController : Behaviour
{
    public enum DuckState
    {
        duckStart = 0,
        duckOver = 1,
    }

    public Transform? cameraTransform;
    public Transform? _target;
    public float distance = 7f;
    public float defDistance;
    public float height = 3f;
    public float deftHeight;
    /// <summary>Downward pitch in degrees.</summary>
    public float rotationX;
    public float deftrotationX;
    public float heightSmoothLag = 0.3f;
    public Vector3 centerOffset;
    public float heightVelocity;
    public CharacterMover? controller;
    public Controller? playerController;
    public float targetHeight = 100000f;
    public Vector3 shake;
    public Vector3 diff;
    /// <summary>Height above the runner's centre inside duck places (tunnels): low enough to stay under their roofs.</summary>
    public float duckHeight = 8f;
    /// <summary>How far the camera keeps from scenery in front of it along its line of sight.</summary>
    public float sceneryClearance = 1f;

    [NonSerialized] private Action<float>? shakeStep;
    [NonSerialized] private PhysicsWorld? physics;
    // The share of its line to the runner the camera keeps while scenery brings it in; it eases back to 1.
    [NonSerialized] private float sightKeep = 1f;
    [NonSerialized] private float sightKeepVelocity;
    // Where the camera was put last, and its own height there before its sight of the runner brought it
    // in: the height follows on from that, not from where the camera was brought to.
    [NonSerialized] private Vector3 lastPlaced = new(float.NaN);
    [NonSerialized] private float ownHeight;
    // Half the width of the near plane, and a little more: how far the camera keeps from walls beside it.
    private const float SideClearance = 0.6f;

    protected override void OnCreate()
    {
        var scene = Scene!;
        if (cameraTransform == null)
        {
            var main = scene.Find("Main Camera")?.GetComponent<Camera>() ?? scene.FindComponent<Camera>();
            cameraTransform = main?.Transform;
        }
        if (cameraTransform == null)
        {
            Log.Warn("Please assign a camera to the ThirdPersonCamera script.");
            Enabled = false;
            return;
        }
        physics = PhysicsWorld.For(scene);
        _target = scene.Find("player")?.Transform;
        playerController = scene.Find("GameCore")?.GetComponent<Controller>();
        controller = _target?.GameObject.GetComponent<CharacterMover>();
        if (controller != null && _target != null)
        {
            var b = controller.Bounds;
            centerOffset = (b.Min + b.Max) * 0.5f - _target.Position;
        }
        defDistance = distance;
        deftHeight = height;
        deftrotationX = rotationX;
        Cut();
    }

    protected override void OnFrame() => Apply();

    public void Reset()
    {
        sightKeep = 1f;
        sightKeepVelocity = 0f;
        distance = defDistance;
        height = deftHeight;
        rotationX = deftrotationX;
    }

    /// <summary>Places the camera at once, without smoothing.</summary>
    public void doCut() => Cut();

    private void Cut()
    {
        float lag = heightSmoothLag;
        heightSmoothLag = 0.001f;
        Apply();
        heightSmoothLag = lag;
    }

    private void Apply()
    {
        if (controller == null || _target == null || cameraTransform == null) return;
        var c = _target.Position + centerOffset;
        var cam = cameraTransform.Position;
        // Brought in along its line of sight (to the runner's height, when a barrier just rolled under
        // stands behind it), the camera stayed there: its height went on from the low place, held
        // still while it came back out, and it ran on low behind the runner long after the way was clear.
        float current = cam == lastPlaced ? ownHeight : cam.Y;
        bool inAir = playerController != null && (playerController.isJumping || playerController.isFalling);
        targetHeight = inAir ? current : c.Y + height;
        float h = MathUtil.SmoothDamp(current, targetHeight, ref heightVelocity, heightSmoothLag, Time.DeltaTime);
        var placed = new Vector3(c.X + shake.X, h, c.Z - distance + shake.Z);
        Place(c, ref placed);
        ownHeight = h;
        lastPlaced = placed;
        cameraTransform.Position = placed;
        cameraTransform.Rotation = MathUtil.Euler(rotationX, 0f, 0f);
    }

    /// <summary>
    /// Keeps the camera out of fixed scenery (a tunnel's roof and walls) with the runner in sight. Where
    /// scenery stands on the line from the runner to the camera, or to either side of its near plane,
    /// the camera comes in along that line to the near side of it at once, and glides back out once the
    /// way is clear again. Moving things (animals, villains, the runner itself) never push the camera.
    /// </summary>
    private void Place(Vector3 runner, ref Vector3 camera)
    {
        var line = camera - runner;
        float length = line.Length();
        if (length < 1e-4f || physics == null) return;
        if (sightKeep < 1f)
        {
            sightKeep = MathUtil.SmoothDamp(sightKeep, 1f, ref sightKeepVelocity, heightSmoothLag, Time.DeltaTime);
            if (sightKeep > 0.999f) sightKeep = 1f;
        }
        var side = new Vector3(SideClearance, 0f, 0f);
        // The sides run beside the line, not fanned out from the runner, so that they keep the near
        // plane off the walls wherever along the line the camera ends up.
        Span<Vector3> from = stackalloc Vector3[3];
        Span<Vector3> direction = stackalloc Vector3[3];
        Span<float> reach = stackalloc float[3];
        Span<float> hit = stackalloc float[3];
        int rays = 0;
        AddSightLine(runner, camera, from, direction, reach, ref rays);
        AddSightLine(runner - side, camera - side, from, direction, reach, ref rays);
        AddSightLine(runner + side, camera + side, from, direction, reach, ref rays);
        physics.NearestFixedHits(from[..rays], direction[..rays], reach[..rays], hit);
        float clear = float.PositiveInfinity;
        for (int i = 0; i < rays; i++)
            if (hit[i] < float.PositiveInfinity) clear = MathF.Min(clear, MathF.Max(hit[i] - sceneryClearance, 0f));
        float keep = MathF.Min(sightKeep, clear / length);
        if (keep < sightKeep)
        {
            sightKeep = keep;
            sightKeepVelocity = 0f;
        }
        if (keep >= 1f) return;
        camera = runner + line * keep;
    }

    /// <summary>Adds the ray along the line towards <paramref name="to"/>, reaching the clearance beyond it; none where the line is too short to point anywhere.</summary>
    private void AddSightLine(Vector3 from, Vector3 to, Span<Vector3> origins, Span<Vector3> directions, Span<float> reach, ref int count)
    {
        var line = to - from;
        float length = line.Length();
        if (length < 1e-4f) return;
        origins[count] = from;
        directions[count] = line / length;
        reach[count] = length + sceneryClearance;
        count++;
    }

    // The shake draws every frame: from the game's random source it took as many numbers as the machine
    // drew frames, and the track laid after a stumble depended on the frame rate. It only moves the view.
    [NonSerialized] private readonly RandomSource shakeRandom = new(0x5AC3);
    private const float ShakeStepsPerSecond = 60f;

    /// <summary>A short random shake that fades out over 0.3 s.</summary>
    public void Shake()
    {
        diff = Vector3.Zero;
        if (GameOptions.ReducedMotion(Context))
        {
            shake = Vector3.Zero;
            return;
        }
        // A random walk with one unit step per 1/60 s: each frame's step is scaled by the square root of its
        // share of that span, so that the walk spreads as far in 0.3 s at any frame rate (a whole step per
        // frame wandered 1.4 times as far at 30 fps as at 60); at 60 fps it is the walk it always was.
        shakeStep ??= t =>
        {
            diff += shakeRandom.InsideUnitSphere() * MathF.Sqrt(Time.DeltaTime * ShakeStepsPerSecond);
            shake = (1f - t) * diff * 100f / ShakeStepsPerSecond;
        };
        StartRoutine(ShortTween.Play(Context, 0.3f, shakeStep));
    }

    /// <summary>
    /// Sets the shake offset once, up to <paramref name="intensity"/> times the 1/60 s the walk above steps
    /// by; it stays until the next <see cref="Shake()"/>. (Scaled by the frame's own time it came out twice
    /// as far at 30 fps as at 60.)
    /// </summary>
    public void Shake(float intensity) =>
        shake = GameOptions.ReducedMotion(Context) ? Vector3.Zero : shakeRandom.InsideUnitSphere() * intensity / ShakeStepsPerSecond;

    /// <summary>Moves the camera to its duck-place height and back to its own after.</summary>
    public void duckCamera(DuckState state) => height = state == DuckState.duckStart ? duckHeight : deftHeight;

    public Vector3 GetCenterOffset() => centerOffset;
}
