using System.Numerics;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.Track;

/// <summary>
/// A row of coins borrowed from the coin pool, along the lane or bending into a neighbouring one.
/// The population copies its length, spacing and shape from the placeholder before laying it.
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

    public const float DefaultLength = 100f, DefaultSpacing = 15f;

    public float length = DefaultLength;
    public float coinSpacing = DefaultSpacing;
    public int coinCount;
    public CoinLineRefraction coinLineRefraction;
    public List<Transform> coins = new();
    public Vector3[]? arc = new Vector3[4];
    // The shape's points, kept while the line is off so that laying it again allocates nothing.
    [NonSerialized] private Vector3[]? keptArc;
    public TrackGenerator? trackGenerator;
    public int lastAddedIndex;

    protected override void OnCreate()
    {
        trackGenerator ??= Scene!.Find("GameCore")?.GetComponent<TrackGenerator>();
        lastAddedIndex = 0;
    }

    /// <summary>Lays the coins along the line's shape.</summary>
    public void doActive()
    {
        if (trackGenerator == null) return;
        arc ??= keptArc ?? new Vector3[4];
        FillShape(arc, coinLineRefraction, length);
        coinCount = 0;
        lastAddedIndex = 0;
        coinCount = CatmullRom.CoinSteps(length, coinSpacing);
        if (!insetCoin(Vector3.Zero)) return;
        float step = coinCount > 0 ? 1f / coinCount : 0f;
        float t = 0f;
        for (int i = 0; i < coinCount; i++)
        {
            t += step;
            // The pool ran dry: the rest of the line stays empty.
            if (!insetCoin(CatmullRom.Evaluate(arc, t))) break;
        }
    }

    /// <summary>The control points of a shape over a length; other values leave the points as they are.</summary>
    public static void FillShape(Vector3[] points, CoinLineRefraction shape, float length)
    {
        float third = length / 3f;
        float end = third * 3f;
        switch (shape)
        {
            case CoinLineRefraction.None: Set(points, 0f, 0f, 0f, 0f, third, end); break;
            case CoinLineRefraction.LeftStraight: Set(points, -0.6f, -6f, -6.6f, 0f, third, end); break;
            case CoinLineRefraction.RightStraight: Set(points, 0.6f, 6f, 6.6f, 0f, third, end); break;
            case CoinLineRefraction.LeftCurved: Set(points, -6f, -6f, 0f, 0f, third, end); break;
            case CoinLineRefraction.RightCurved: Set(points, 6f, 6f, 0f, 0f, third, end); break;
        }
    }

    private static void Set(Vector3[] p, float x1, float x2, float x3, float x0, float third, float end)
    {
        if (p.Length < 4) return;
        p[0] = new Vector3(x0, 0f, 0f);
        p[1] = new Vector3(x1, 0f, third);
        p[2] = new Vector3(x2, 0f, 2f * third);
        p[3] = new Vector3(x3, 0f, end);
    }

    /// <summary>Places one borrowed coin at a local position; false when the pool has none free.</summary>
    public bool insetCoin(Vector3 coinPos)
    {
        if (trackGenerator == null) return false;
        // A straight line plays every coin at pitch 1; a slanted or curved one rises to 1.4 at its last coin.
        float pitch = coinLineRefraction == CoinLineRefraction.None || coinCount <= 0 ? 0f : 1f + 0.4f / coinCount * lastAddedIndex;
        return Coin.Borrow(trackGenerator, Transform, coinPos, coins, ref lastAddedIndex, pitch);
    }

    /// <summary>Room for a line of this many coins, made while loading.</summary>
    public void Reserve(int coinCapacity) => Coin.Reserve(Transform, coins, coinCapacity);

    /// <summary>Returns the borrowed coins, picked up or not, to the pool.</summary>
    public void doDeactive()
    {
        keptArc = arc ?? keptArc;
        arc = null;
        lastAddedIndex = 0;
        coinCount = 0;
        Coin.ReturnAll(trackGenerator, coins);
    }
}
