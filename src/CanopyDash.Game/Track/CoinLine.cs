using System.Numerics;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.Track;

/// <summary>
/// A row of coins borrowed from the coin pool. First cut: it carries the settings the track
/// population copies from its placeholder; laying and returning the coins comes with the coin formations.
/// </summary>
public sealed class CoinLine : Behaviour
{
    /// <summary>Shape of the line, as control points over its length.</summary>
    public enum CoinLineRefraction
    {
        None = 0,
        LeftStraight = 1,
        RightStraight = 2,
        LeftCurved = 3,
        RightCurved = 4,
    }

    public float length = 100f;
    public float coinSpacing = 15f;
    public int coinCount;
    public CoinLineRefraction coinLineRefraction;
    public List<Transform> coins = new();
    public Vector3[] arc = new Vector3[4];
    public TrackGenerator? trackGenerator;
    public int lastAddedIndex;

    /// <summary>Lays the coins. First cut: nothing is borrowed yet.</summary>
    public void doActive() { }

    /// <summary>Returns the borrowed coins. First cut: there are none.</summary>
    public void doDeactive() { }
}
