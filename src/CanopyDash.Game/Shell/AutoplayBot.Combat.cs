using CanopyDash.Engine.Input;
using CanopyDash.Engine.Physics;
using CanopyDash.Game.Combat;
using CanopyDash.Game.Track;

namespace CanopyDash.Game.Shell;

public sealed partial class AutoplayBot
{
    /// <summary>Kicks are tapped this far ahead of a villain in the runner's lane.</summary>
    private const float KickAhead = 24f;
    private const float SeekAhead = 70f;
    /// <summary>A villain still standing this close is jumped after all.</summary>
    private const float KickFallback = 7f;

    /// <summary>
    /// A villain ahead in the runner's lane, whose trigger the runner is inside, is kicked rather than
    /// dodged: one tap (the kick key) while no kick is running. True when the bot tapped this frame.
    /// </summary>
    private bool Fight()
    {
        if (CharacterObstacle.inKarateMove) return false;
        var r = runner!;
        var p = player!.Transform.Position;
        var colliders = world!.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var villain = VillainOf(colliders[i]);
            if (villain == null) continue;
            float ahead = villain.Transform.Position.Z - p.Z;
            if (villain.karateMoveTrig || ahead < 0f) continue;
            int lane = r.trackIndexTarget;
            bool settled = MathF.Abs(r.trackIndexPosition - lane) < 0.05f;
            // Seek the fight: step into the lane of a villain still some way ahead when that lane is clear.
            if (villain.lane != lane && settled && ahead > KickAhead && ahead < SeekAhead && MathF.Abs(villain.lane - lane) == 1
                && SideClear(villain.lane, p.Z, MathF.Max(r.currentLevelSpeed, 1f)))
            {
                Tap(villain.lane > lane ? Key.Right : Key.Left);
                return true;
            }
            if (!villain.active || ahead > KickAhead || villain.lane != lane) continue;
            Tap(Key.K);
            return true;
        }
        return false;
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
