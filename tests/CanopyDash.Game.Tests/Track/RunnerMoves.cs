using CanopyDash.Engine.Physics;
using CanopyDash.Game.Tests.Runner;

namespace CanopyDash.Game.Tests.Track;

/// <summary>
/// What the runner can do, read from the real runner (its controller's tuning and its capsule standing
/// and rolled), so that the passability proof follows any retuning of the runner.
/// </summary>
internal sealed record RunnerMoves(
    float StandingTop, float RolledTop, float Radius, float JumpHeight, float Gravity,
    float SlowestSpeed, float TopSpeed, float LaneChangeSeconds, float LaneSpacing)
{
    private static readonly Lazy<RunnerMoves> real = new(Read);

    public static RunnerMoves Real => real.Value;

    private static RunnerMoves Read()
    {
        var f = new RunnerFixture();
        var capsule = f.Player.GetComponent<CharacterMover>()!;
        float Top() => capsule.Center.Y + capsule.Height / 2f;
        float standing = Top();
        f.Runner.doRoll();
        float rolled = Top();
        var r = f.Runner;
        return new RunnerMoves(standing, rolled, capsule.Radius, r.jumpHeight, r.gravity,
            r.speed.start, r.speed.end, r.laneChangeTime, r.trackSpacing);
    }

    /// <summary>
    /// Forward distance over which the bottom of a jumping runner stays above <paramref name="height"/>,
    /// at the slowest speed (where a jump covers the least ground).
    /// </summary>
    public float DistanceAbove(float height) =>
        height >= JumpHeight ? 0f : 2f * SlowestSpeed * MathF.Sqrt(2f * (JumpHeight - height) / Gravity);

    /// <summary>Distance a lane change takes at top speed (where it covers the most ground).</summary>
    public float LaneChangeLength => LaneChangeSeconds * TopSpeed;
}
