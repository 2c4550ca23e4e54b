/*
 * Holds plain data that tags a track object with a type, a group and a few flags. It has no
 * methods and checks nothing, so whatever sets the fields must keep them consistent.
 */
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.Track;

/// <summary>
/// On a placeholder: what kind of object goes at this spot. On a pooled object: what it is.
/// The numbers of both enumerations are stored in the templates and never change.
/// </summary>
public sealed class TrackObject : Behaviour
{
    public enum ObjectType
    {
        /// <summary>
        /// Zero, so a component whose type was not set reads as None.
        /// </summary>
        None = 0,
        PointsSingle = 1,
        PointsLine = 2,
        PointsCurve = 3,
        PointsMovingLine = 4,
        PowerupVacuum = 5,
        PowerupBomb = 6,
        PickableLetter = 7,
        PickableFruit = 8,
        BarrierUp = 9,
        BarrierDown = 10,
        BarrierUpDown = 11,
        StaticCroco = 12,
        StaticMonke = 13,
        StaticParwet = 14,
        TunnelCenter = 15,
        TunnelRight = 16,
        TunnelLeft = 17,
        Tunnel2Path = 18,
        Ramp = 19,
        BaleYellow1 = 20,
        BaleYellow3 = 21,
        BaleYellow5 = 22,
        BaleGreen1 = 23,
        BaleGreen3 = 24,
        BaleGreen5 = 25,
        BaleGray1 = 26,
        BaleGray3 = 27,
        BaleGray5 = 28,
        MovingElephant = 29,
        MovingGazelle = 30,
        MovingGireffe = 31,
        MovingHippo = 32,
        MovingLion = 33,
        MovingRhino = 34,
        MovingTiger = 35,
        MovingZebra = 36,
        /// <summary>
        /// Trails are numbered by length, then colour, unlike the bales: BaleYellow3 is one above
        /// BaleYellow1, but TrailYellow5 is three above TrailYellow3. Offsets from one family don't
        /// carry over.
        /// </summary>
        TrailYellow3 = 37,
        TrailGreen3 = 38,
        TrailGray3 = 39,
        TrailYellow5 = 40,
        TrailGreen5 = 41,
        TrailGray5 = 42,
        /// <summary>
        /// Apart from the other Static values at 12 to 14, so a range test on those misses 43 and
        /// 44.
        /// </summary>
        StaticGruba = 43,
        StaticWaba = 44,
    }

    public enum ObjectGroup
    {
        None = 0,
        CharacterObstacles = 1,
        Bales1 = 2,
        Bales3 = 3,
        Bales5 = 4,
        Barriers = 5,
        Tunnels = 6,
        MovingObstaclesSingle = 7,
        MovingObstaclesTrail3 = 8,
        MovingObstaclesTrail5 = 9,
        PowerUps = 10,
        Pickables = 11,
    }

    public string ID = "";
    public bool positioned;
    /// <summary>
    /// Stored separately from objectType; setting one does not update the other.
    /// </summary>
    public ObjectGroup objectGroup;
    public ObjectType objectType;
    public bool placeHolder;
    public bool disableShuffle;
}
