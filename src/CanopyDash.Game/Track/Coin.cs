using System.Numerics;
using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Audio;
using CanopyDash.Game.Runner;
using CanopyDash.Game.Scoring;

namespace CanopyDash.Game.Track;

/// <summary>A single pooled coin: picked up by the runner's touch or by the vacuum.</summary>
public sealed class Coin : Behaviour
{
    /// <summary>Neighbouring coins of a formation spin out of phase by this many degrees.</summary>
    private const float PhaseStep = 35f;

    public Controller? controller;
    public Achievements? achievements;
    public TrackGenerator? trackGenerator;
    public AudioController? audioController;
    /// <summary>Pitch of the pickup sound, set by the formation that placed the coin; 0 or less means 1.</summary>
    public float audioPitch;

    /// <summary>Set while a formation holds the coin: its formation returns it to the pool, not the pickup.</summary>
    [NonSerialized] internal bool inFormation;

    [NonSerialized] private Collider? trigger;

    protected override void OnCreate()
    {
        var core = Scene!.Find("GameCore");
        controller = core?.GetComponent<Controller>();
        achievements = core?.GetComponent<Achievements>();
        trackGenerator = core?.GetComponent<TrackGenerator>();
        audioController = core?.GetComponent<AudioController>();
        trigger = Transform.Find("trigger")?.GameObject.GetComponent<Collider>();
    }

    /// <summary>
    /// A coin leaves the road only to be parked. The vacuum switches its trigger off while it pulls the
    /// coin, and a pull cut short (the run reset mid-flight) never switches it on again: whatever parks
    /// the coin, it goes back to the pool touchable.
    /// </summary>
    protected override void OnDisable()
    {
        if (trigger != null && !trigger.IsDestroyed) trigger.Enabled = true;
    }

    public void pickUp()
    {
        var root = trackGenerator?.trackObjectsRoot?.Transform;
        Transform.SetParent(root);
        Transform.Position = trackGenerator?.rootPos ?? new Vector3(0f, 0f, -5000f);
        achievements?.increasePoints(1);
        controller?.doAnEffect(Controller.EffetcType.PointPickup);
        audioController?.playSoundPitched("PowerupCoin", audioPitch > 0f ? audioPitch : 1f);
        audioPitch = 0f;
        // A coin placed on its own is no longer under its piece, so the piece's disposal would never
        // find it again: it goes back to the pool at once. A formation's coins wait for their formation.
        if (!inFormation) ReturnToPool(this.GameObject, root, Transform.Position);
    }

    // ---- shared by the formations ----

    /// <summary>Borrows a free coin, puts it at a local position of the formation and records it; false when the pool is empty.</summary>
    internal static bool Borrow(TrackGenerator generator, Transform formation, Vector3 localPosition, List<Transform> coins, ref int lastAddedIndex, float pitch)
    {
        var item = generator.getRandomTrackObjectByType(TrackObject.ObjectType.PointsSingle);
        if (item == null) return false;
        var t = item.Transform;
        t.SetParent(formation);
        t.LocalPosition = localPosition;
        var mesh = t.Find("coinMesh");
        if (mesh != null) mesh.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, PhaseStep * coins.Count * MathF.PI / 180f);
        var coin = item.GetComponent<Coin>();
        if (coin != null)
        {
            coin.audioPitch = pitch;
            coin.inFormation = true;
        }
        item.SetActive(true);
        coins.Insert(Math.Min(lastAddedIndex, coins.Count), t);
        lastAddedIndex++;
        return true;
    }

    /// <summary>
    /// Makes a formation's lists hold this many coins without growing: formations are pooled and laid
    /// over and over with lines of different lengths.
    /// </summary>
    internal static void Reserve(Transform formation, List<Transform> coins, int count)
    {
        coins.EnsureCapacity(count);
        formation.EnsureChildCapacity(formation.ChildCount + count);
    }

    /// <summary>Returns every coin a formation holds, picked up or not, to the pool.</summary>
    internal static void ReturnAll(TrackGenerator? generator, List<Transform> coins)
    {
        var root = generator?.trackObjectsRoot?.Transform;
        var parking = generator?.rootPos ?? new Vector3(0f, 0f, -5000f);
        for (int i = 0; i < coins.Count; i++)
        {
            var go = coins[i].GameObject;
            var coin = go.GetComponent<Coin>();
            if (coin != null) coin.inFormation = false;
            ReturnToPool(go, root, parking);
        }
        coins.Clear();
    }

    private static void ReturnToPool(GameObject go, Transform? root, Vector3 parking)
    {
        var record = go.GetComponent<TrackObject>();
        if (record != null) record.positioned = false;
        go.Transform.SetParent(root);
        go.Transform.Position = parking;
        // Switching the coin off gives it its trigger back (OnDisable).
        go.SetActive(false);
    }
}
