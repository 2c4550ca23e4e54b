using CanopyDash.Engine.Input;
using CanopyDash.Engine.Physics;
using CanopyDash.Game.Combat;
using CanopyDash.Game.Runner;
using CanopyDash.Game.Track;

namespace CanopyDash.Game.Shell;

public sealed partial class AutoplayBot
{
    /// <summary>Villains further ahead than this are not sought yet.</summary>
    private const float SeekAhead = 70f;
    /// <summary>A villain still standing this close is jumped after all.</summary>
    private const float KickFallback = 7f;

    private enum Fighting { None, Hold, Tapped }

    /// <summary>
    /// The fight with the nearest villain ahead that still stands: step into its lane while there is
    /// room, stay there (no drifting after coins), and kick once it is within reach, so that the kick is
    /// running when the villain's own check sees the runner in its lane within <see cref="CharacterObstacle.KickReach"/>.
    /// A kick lasts until the runner leaves a villain's trigger, so one tap covers the villain; the next
    /// villain, once the last trigger is left, gets a tap of its own.
    /// </summary>
    private Fighting Fight()
    {
        var r = runner!;
        var p = player!.Transform.Position;
        var target = NearestStandingVillain(p.Z);
        if (target == null) return Fighting.None;
        float ahead = target.Transform.Position.Z - p.Z;
        int lane = r.trackIndexTarget;
        int want = target.lane;
        // Something to dodge before the villain in its lane comes first: the fight is given up (a wall),
        // or not sought from another lane (anything).
        var before = threats[want + 1];
        if (before.Kind != Kind.None && before.Distance < ahead - KickFallback && (before.Kind == Kind.Wall || want != lane))
            return Fighting.None;
        if (want != lane)
        {
            // The lane changes at the start of a move (the villain reads the runner's lane index), so a
            // late step still counts; one lane per tap, and only into a lane that is clear beside the runner.
            bool settled = MathF.Abs(r.trackIndexPosition - lane) < 0.05f;
            int side = Math.Sign(want - lane);
            if (settled && SideClear(lane + side, p.Z, MathF.Max(r.currentLevelSpeed, 1f)))
            {
                Tap(side > 0 ? InputAction.Right : InputAction.Left);
                return Fighting.Tapped;
            }
            return Fighting.None;
        }
        if (!CharacterObstacle.inKarateMove && target.active && ahead < KickLead(r))
        {
            Tap(InputAction.Kick);
            return Fighting.Tapped;
        }
        return Fighting.Hold;
    }

    /// <summary>
    /// How far ahead of the villain to tap the kick: within reach, plus the ground the runner covers in
    /// the frames before the tap is read and the villain's next check (up to a few fixed steps).
    /// </summary>
    private float KickLead(Controller r) =>
        CharacterObstacle.KickReach - 1f + MathF.Max(r.currentLevelSpeed, 1f) * MathF.Max(2f * Time.FrameDeltaTime, 0.05f);

    /// <summary>The nearest villain ahead (within <see cref="SeekAhead"/>) that is neither beaten nor passed.</summary>
    private CharacterObstacle? NearestStandingVillain(float z)
    {
        CharacterObstacle? best = null;
        float bestAhead = SeekAhead;
        var colliders = world!.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var villain = VillainOf(colliders[i]);
            if (villain == null || villain.karateMoveTrig) continue;
            float ahead = villain.Transform.Position.Z - z;
            // Once past its front the runner can no longer kick it.
            if (ahead < 1f || ahead >= bestAhead) continue;
            best = villain;
            bestAhead = ahead;
        }
        return best;
    }

    /// <summary>The villain whose body collider this is (the collider hangs from "obstacle/mixamorig:Hips").</summary>
    private static CharacterObstacle? VillainOf(Collider c)
    {
        if (!c.Enabled || c.IsTrigger || !c.GameObject.ActiveInHierarchy) return null;
        var root = c.Transform.Parent?.Parent;
        return root?.GameObject.GetComponent<CharacterObstacle>();
    }

    /// <summary>
    /// Moving obstacles come head-on: each is a wall, and it closes in at (1 + speed) times the runner's
    /// pace, so its distance counts for that much less. A villain the runner can kick is no threat.
    /// False to leave the collider out.
    /// </summary>
    private bool Moving(Collider c, ref Kind kind, ref float distance)
    {
        // A villain that can still be kicked is no reason to jump or leave the lane, until it is too close.
        var villain = VillainOf(c);
        if (villain != null && !villain.karateMoveTrig && distance > KickFallback) return false;
        if (c.GameObject.Name != "movingMesh") return true;
        var obstacle = c.Transform.Parent?.GameObject.GetComponent<MovingObstacle>();
        kind = Kind.Wall;
        if (obstacle == null) return true;
        if (!obstacle.resumeMotion) distance /= 1f + obstacle.speed;
        else if (runner!.currentLevelSpeed > 0f) distance /= 1f + obstacle.speed;
        return true;
    }
}
