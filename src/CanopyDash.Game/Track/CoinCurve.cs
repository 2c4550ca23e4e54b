using System.Numerics;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Runner;

namespace CanopyDash.Game.Track;

/// <summary>
/// An arc of coins over an obstacle, shaped like the runner's jump. First cut: it carries the
/// settings the track population copies; shaping and laying the arc comes with the coin formations.
/// </summary>
public sealed class CoinCurve : Behaviour
{
    public float coinSpacing = 7f;
    /// <summary>The object (normally an obstacle placeholder of the same piece) the arc is centred over.</summary>
    public GameObject? offsetObject;
    public int coinCount;
    public List<Transform> coins = new();
    public Vector3[] arc = new Vector3[3];
    public Controller? controller;
    public TrackGenerator? trackGenerator;
    public int lastAddedIndex;
    public bool isActive;
    public int refreshTime;

    /// <summary>Lays the arc. First cut: only marks it laid.</summary>
    public void doActive() => isActive = true;

    /// <summary>Returns the arc's coins. First cut: there are none.</summary>
    public void doDeactive() => isActive = false;
}
