using System.Numerics;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Runner;

namespace CanopyDash.Game.Track;

/// <summary>
/// An arc of coins over an obstacle, shaped like the runner's jump at the current speed and centred
/// over its offset object; it re-shapes itself now and then as the speed grows.
/// </summary>
public sealed class CoinCurve : Behaviour
{
    private const int RefreshSteps = 2000;

    public float coinSpacing = 7f;
    /// <summary>The object (normally an obstacle placeholder of the same piece) the arc is centred over.</summary>
    public GameObject? offsetObject;
    public int coinCount;
    public List<Transform> coins = new();
    public Vector3[]? arc = new Vector3[3];
    // The arc's points, kept while the curve is off so that laying it again allocates nothing.
    [NonSerialized] private Vector3[]? keptArc;
    public Controller? controller;
    public TrackGenerator? trackGenerator;
    public int lastAddedIndex;
    public bool isActive;
    public int refreshTime;

    protected override void OnCreate()
    {
        var core = Scene!.Find("GameCore");
        controller ??= core?.GetComponent<Controller>();
        trackGenerator ??= core?.GetComponent<TrackGenerator>();
        isActive = false;
        lastAddedIndex = 0;
    }

    public void doActive()
    {
        createArc();
        isActive = true;
    }

    public void createArc()
    {
        arc ??= keptArc ?? new Vector3[3];
        if (controller != null && !(controller.currentLevelSpeed > 0f)) controller.currentLevelSpeed = controller.Accelerate(0f);
        coinCount = 0;
        lastAddedIndex = 0;
        float j = Shape();
        coinCount = CatmullRom.CoinSteps(j, coinSpacing);
        if (!insetCoin(Vector3.Zero)) return;
        float step = coinCount > 0 ? 1f / coinCount : 0f;
        float t = 0f;
        for (int i = 0; i < coinCount; i++)
        {
            t += step;
            if (!insetCoin(CatmullRom.Evaluate(arc, t))) break;
        }
    }

    /// <summary>The jump length at the current speed; re-centres the arc over its offset object and rewrites its control points.</summary>
    private float Shape()
    {
        float jumpHeight = controller?.jumpHeight ?? 10f;
        float j = JumpLength(controller, Transform.Forward.Z);
        if (offsetObject != null)
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X, p.Y, offsetObject.Transform.LocalPosition.Z - j / 2f);
        }
        arc![0] = Vector3.Zero;
        arc[1] = new Vector3(0f, jumpHeight, j / 2f);
        arc[2] = new Vector3(0f, 0f, j);
        return j;
    }

    /// <summary>The distance the runner covers during one jump at its current speed, plus 2 units.</summary>
    public static float JumpLength(Controller? controller, float forwardZ)
    {
        if (controller == null || !(controller.gravity > 0f)) return 2f;
        return 2f * controller.currentLevelSpeed * controller.CalculateJumpVerticalSpeed(controller.jumpHeight) / controller.gravity * forwardZ + 2f;
    }

    public bool insetCoin(Vector3 coinPos)
    {
        if (trackGenerator == null) return false;
        float pitch = coinCount <= 0 ? 0f : 1f + 0.4f / coinCount * lastAddedIndex;
        return Coin.Borrow(trackGenerator, Transform, coinPos, coins, ref lastAddedIndex, pitch);
    }

    protected override void OnFixedStep()
    {
        if (!isActive || coins.Count == 0 || arc == null) return;
        if (refreshTime < RefreshSteps)
        {
            refreshTime++;
            return;
        }
        float j = Shape();
        int n = CatmullRom.CoinSteps(j, coinSpacing);
        for (int k = 1; k < coins.Count; k++)
        {
            // A coin already picked up has left the arc; moving it would bring it back somewhere on the road.
            if (coins[k].Parent != Transform) continue;
            coins[k].LocalPosition = CatmullRom.Evaluate(arc, n > 0 ? (float)k / n : 0f);
        }
        refreshTime = 0;
    }

    /// <summary>Room for an arc of this many coins, made while loading.</summary>
    public void Reserve(int coinCapacity) => Coin.Reserve(Transform, coins, coinCapacity);

    public void doDeactive()
    {
        keptArc = arc ?? keptArc;
        arc = null;
        lastAddedIndex = 0;
        isActive = false;
        Coin.ReturnAll(trackGenerator, coins);
    }
}
