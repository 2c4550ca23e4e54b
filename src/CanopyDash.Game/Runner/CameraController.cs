using System.Numerics;
using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.UI;

namespace CanopyDash.Game.Runner;

/// <summary>
/// The follow camera: straight behind the runner at a fixed distance and pitch, following its x and z
/// exactly and its height with smoothing; the height holds while the runner is in the air.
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

    [NonSerialized] private Action<float>? shakeStep;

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
        bool inAir = playerController != null && (playerController.isJumping || playerController.isFalling);
        targetHeight = inAir ? cam.Y : c.Y + height;
        float h = MathUtil.SmoothDamp(cam.Y, targetHeight, ref heightVelocity, heightSmoothLag, Time.DeltaTime);
        cameraTransform.Position = new Vector3(c.X + shake.X, h, c.Z - distance + shake.Z);
        cameraTransform.Rotation = MathUtil.Euler(rotationX, 0f, 0f);
    }

    /// <summary>A short random shake that fades out over 0.3 s.</summary>
    public void Shake()
    {
        diff = Vector3.Zero;
        shakeStep ??= t =>
        {
            diff += Random.InsideUnitSphere();
            shake = (1f - t) * diff * 100f * Time.DeltaTime;
        };
        StartRoutine(ShortTween.Play(Context, 0.3f, shakeStep));
    }

    /// <summary>Sets the shake offset once; it stays until the next <see cref="Shake()"/>.</summary>
    public void Shake(float intensity) => shake = Random.InsideUnitSphere() * intensity * Time.DeltaTime;

    /// <summary>Raises the camera for duck places and restores it after.</summary>
    public void duckCamera(DuckState state) => height = state == DuckState.duckStart ? 8f : deftHeight;

    public Vector3 GetCenterOffset() => centerOffset;
}
