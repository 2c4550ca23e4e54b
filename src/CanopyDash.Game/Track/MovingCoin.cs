using System.Numerics;
using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Runner;

namespace CanopyDash.Game.Track;

/// <summary>
/// A coin line that runs towards the runner: its coins hang under the child "movingMesh", which starts
/// <see cref="speed"/> times the runner's distance further ahead and reaches its authored place when the
/// runner does. After a continue, lines close ahead switch to a constant motion.
/// </summary>
public sealed class MovingCoin : Behaviour
{
    public static CharacterMover? playerController;
    /// <summary>The moving coin lines that are laid.</summary>
    public static List<MovingCoin> activeCoins = new();
    public static float resumeMotionDistance = 190f;

    public Controller? controller;
    public float speed = 1f;
    public Transform? coin;
    public bool resumeMotion;

    protected override void OnCreate()
    {
        var scene = Scene!;
        controller = scene.Find("GameCore")?.GetComponent<Controller>();
        playerController = scene.Find("player")?.GetComponent<CharacterMover>();
        // Pooled lines are created one by one as they are first laid: the registry is per scene, so only
        // lines left over from an earlier scene are dropped here, never the ones laid in this one.
        activeCoins.RemoveAll(c => c.Scene != scene);
        resumeMotionDistance = 190f;
        Enabled = false;
    }

    public void doActive()
    {
        if (!activeCoins.Contains(this)) activeCoins.Add(this);
        Enabled = true;
        resumeMotion = false;
        coin = Transform.Find("movingMesh");
        if (coin != null) coin.LocalPosition = new Vector3(0f, 0f, Lead());
    }

    public void doDeactive()
    {
        activeCoins.Remove(this);
        Enabled = false;
    }

    private float Lead()
    {
        float runnerZ = playerController != null ? playerController.Transform.Position.Z : 0f;
        return (Transform.Position.Z - runnerZ) * speed;
    }

    protected override void OnFrame()
    {
        if (coin == null) return;
        if (!resumeMotion)
        {
            coin.Position = Transform.TransformPoint(new Vector3(0f, 0f, Lead()));
            return;
        }
        float levelSpeed = controller?.currentLevelSpeed ?? 0f;
        coin.Position -= Transform.Forward * (Time.DeltaTime * levelSpeed * speed);
    }

    /// <summary>Lines whose coins are close ahead of the runner stop following its distance and move on steadily.</summary>
    public static void ActivateResumeMotion()
    {
        float runnerZ = playerController != null ? playerController.Transform.Position.Z : 0f;
        for (int i = 0; i < activeCoins.Count; i++)
        {
            var line = activeCoins[i];
            var volume = line.coin?.GameObject.GetComponentInChildren<Collider>();
            if (volume != null && volume.Bounds.Min.Z - runnerZ < resumeMotionDistance) line.resumeMotion = true;
        }
    }
}
