namespace CanopyDash.Game.Runner;

public sealed partial class Controller
{
    /// <summary>The speed curve: from <see cref="start"/> to <see cref="end"/> over <see cref="accelerationTime"/> seconds of running.</summary>
    public sealed class Acceleration
    {
        public float start = 20f;
        public float end = 47f;
        public float accelerationTime = 300f;
    }

    /// <summary>The runner's one-shot effects; each clones the template carrying the matching ID.</summary>
    public enum EffetcType
    {
        None = 0,
        LandingPuff = 1,
        PointPickup = 2,
        DeathPuff = 3,
        StumplePuff = 4,
        PowerupPickUp = 5,
        QuicScore = 6,
    }

    /// <summary>Where on an obstacle the runner struck it, one value per axis.</summary>
    public enum HitLocation
    {
        Left = 0, XMiddle = 1, Right = 2,
        Upper = 3, YMiddle = 4, Lower = 5,
        Before = 6, ZMiddle = 7, After = 8,
    }

    public enum StumbleLocation
    {
        LeftSide = 0,
        RightSide = 1,
        FrontLower = 2,
        FrontMiddle = 3,
        FrontUpper = 4,
        FrontLeftCorner = 5,
        FrontRightCorner = 6,
        BackLeftCorner = 7,
        BackRightCorner = 8,
        LeftTrackBorder = 9,
        RightTrackBorder = 10,
    }
}
