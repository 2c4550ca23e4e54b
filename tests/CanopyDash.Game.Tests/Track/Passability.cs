using System.Numerics;
using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Combat;
using CanopyDash.Game.Track;
using Group = CanopyDash.Game.Track.TrackObject.ObjectGroup;
using TrackRecord = CanopyDash.Game.Track.Track;

namespace CanopyDash.Game.Tests.Track;

/// <summary>
/// Proves that a piece can be run through. Every obstacle collider an object could bring to a
/// placeholder is classed by its shape against the runner's moves as the real runner has them
/// (<see cref="RunnerMoves"/>): ones a jump carries the runner over are jumped, high ones rolled under,
/// bars in between either, bale tops climbed onto, anything else (tall animals, walls, moving
/// obstacles) blocks its lanes.
/// Then a search over lanes and distance looks for a way from each lane at the start to the end,
/// changing lanes only where both lanes are clear for a whole lane change at top speed.
/// </summary>
internal static class Passability
{
    private enum Need { Jump, Roll, Either, Block }

    private readonly record struct Footprint(int Lane, float Z0, float Z1, Need Need);

    private const float Step = 0.5f;
    private const float MoveWindow = 30f;       // a jump and a roll this close cannot both be made
    private const float RunnerHalfWidth = 1f;
    /// <summary>Room kept between the runner and what it passes over or under.</summary>
    private const float Clearance = 0.1f;
    /// <summary>
    /// The course's low obstacles, the only ones it means to be jumped: a jump may reach higher (tall
    /// animals stand in the way all the same), but never lets the proof jump what the runner cannot clear.
    /// </summary>
    private const float LowObstacleTop = 3.0f;
    private const float StartClear = 15f, EndClear = 10f;

    public static string? Check(TrackGenerator g, GameObject piece)
    {
        float length = piece.GetComponent<TrackRecord>()!.zSize;
        var perPlaceholder = new List<List<List<Footprint>>>();
        int owner = 0;
        foreach (Transform child in piece.Transform.Find("trackObjects")!.Children)
        {
            var ph = child.GameObject.GetComponent<TrackObject>()!;
            var variants = Variants(g, ph, child.LocalPosition);
            foreach (var v in variants)
                foreach (var f in v)
                    if (f.Z0 < StartClear || f.Z1 > length - EndClear)
                        return $"{child.GameObject.Name} reaches into the joins ({f.Z0:0.#}..{f.Z1:0.#})";
            if (variants.Count > 0) perPlaceholder.Add(variants);
            owner++;
        }

        // Placeholders with several distinct outcomes (tunnels open on different lanes) are tried in every combination.
        var choice = new int[perPlaceholder.Count];
        while (true)
        {
            var layout = new List<(int Owner, Footprint F)>();
            for (int i = 0; i < choice.Length; i++)
                foreach (var f in perPlaceholder[i][choice[i]]) layout.Add((i, f));
            var problem = Run(layout, length);
            if (problem != null) return problem + $" (choice {string.Join(",", choice)})";
            int k = 0;
            while (k < choice.Length && ++choice[k] == perPlaceholder[k].Count) choice[k++] = 0;
            if (k == choice.Length) return null;
        }
    }

    /// <summary>The footprints of each object that can fill the placeholder, merged where they block the same lanes alike.</summary>
    private static List<List<Footprint>> Variants(TrackGenerator g, TrackObject ph, Vector3 at)
    {
        var byShape = new Dictionary<string, List<Footprint>>();
        foreach (var template in g.trackObjects)
        {
            var record = template.GetComponent<TrackObject>()!;
            if (template.GetComponent<CharacterObstacle>() != null || g.getMaxCountPerTrackObject(record) == 0) continue;
            bool exact = ph.objectGroup == Group.None || ph.disableShuffle;
            if (exact ? record.objectType != ph.objectType : record.objectGroup != ph.objectGroup) continue;
            var prints = Footprints(template, at);
            if (prints.Count == 0) continue;
            string key = string.Join(";", prints.Select(p => $"{p.Lane}{p.Need}").Distinct().OrderBy(s => s));
            if (!byShape.TryGetValue(key, out var merged)) { byShape[key] = prints; continue; }
            // Same lanes and kinds: keep the longest reach of each.
            for (int i = 0; i < merged.Count; i++)
            {
                var m = merged[i];
                foreach (var p in prints.Where(p => p.Lane == m.Lane && p.Need == m.Need))
                    m = m with { Z0 = MathF.Min(m.Z0, p.Z0), Z1 = MathF.Max(m.Z1, p.Z1) };
                merged[i] = m;
            }
        }
        return byShape.Values.ToList();
    }

    private static List<Footprint> Footprints(GameObject template, Vector3 at)
    {
        var moves = RunnerMoves.Real;
        var list = new List<Footprint>();
        var colliders = template.GetComponentsInChildren<Collider>(true);
        var tops = colliders.Where(c => c.GameObject.Tag == "ground" && !c.IsTrigger).Select(c => c.Bounds).ToList();
        foreach (var c in colliders)
        {
            if (c.IsTrigger || c.GameObject.Tag != "obstacle") continue;
            var b = c.Bounds;
            Vector3 min = b.Min + at, max = b.Max + at;
            bool moving = IsMoving(c);
            Need need;
            if (moving) need = Need.Block;
            else if (min.Y >= moves.StandingTop + Clearance) continue; // overhead: passed standing
            else
            {
                // Jumped when it is low and the runner's bottom stays above it for its length and the runner's depth.
                bool jump = max.Y <= LowObstacleTop && moves.DistanceAbove(max.Y + Clearance) >= max.Z - min.Z + 2f * moves.Radius;
                bool roll = min.Y >= moves.RolledTop + Clearance;
                bool climb = tops.Any(t => t.Max.Y <= LowObstacleTop + 0.2f && moves.DistanceAbove(t.Max.Y + Clearance) >= 2f * moves.Radius && t.Min.Z <= b.Min.Z + 0.5f && t.Max.Z >= b.Max.Z - 0.5f);
                need = jump && roll ? Need.Either : jump ? Need.Jump : roll ? Need.Roll : climb ? Need.Jump : Need.Block;
                if (need == Need.Jump && !jump) max.Z = min.Z + 2f; // climbing onto a top: only its front asks for a jump
            }
            for (int lane = -1; lane <= 1; lane++)
            {
                float x = lane * moves.LaneSpacing;
                if (max.X > x - RunnerHalfWidth && min.X < x + RunnerHalfWidth) list.Add(new Footprint(lane, min.Z, max.Z, need));
            }
        }
        return list;
    }

    private static bool IsMoving(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
            if (t.GameObject.Name == "movingMesh") return true;
        return false;
    }

    private static string? Run(List<(int Owner, Footprint F)> layout, float length)
    {
        int n = (int)(length / Step) + 1;
        var blocked = new bool[3, n];
        void Block(int lane, float z0, float z1)
        {
            for (int i = Math.Max(0, (int)MathF.Floor(z0 / Step)); i <= Math.Min(n - 1, (int)MathF.Ceiling(z1 / Step)); i++) blocked[lane + 1, i] = true;
        }
        foreach (var (_, f) in layout)
            if (f.Need == Need.Block) Block(f.Lane, f.Z0, f.Z1);
        // A jump and a roll asked by two different objects close together in one lane cannot both be made.
        foreach (var (oa, a) in layout)
            foreach (var (ob, b) in layout)
                if (oa != ob && a.Lane == b.Lane && a.Need == Need.Jump && b.Need == Need.Roll
                    && MathF.Max(a.Z0, b.Z0) - MathF.Min(a.Z1, b.Z1) < MoveWindow)
                    Block(a.Lane, MathF.Min(a.Z0, b.Z0), MathF.Max(a.Z1, b.Z1));

        int change = (int)MathF.Ceiling(RunnerMoves.Real.LaneChangeLength / Step);
        for (int start = -1; start <= 1; start++)
        {
            var reach = new bool[3, n];
            reach[start + 1, 0] = !blocked[start + 1, 0];
            for (int i = 0; i < n - 1; i++)
                for (int l = 0; l < 3; l++)
                {
                    if (!reach[l, i]) continue;
                    if (!blocked[l, i + 1]) reach[l, i + 1] = true;
                    foreach (int m in new[] { l - 1, l + 1 })
                    {
                        if (m < 0 || m > 2) continue;
                        int end = Math.Min(n - 1, i + change);
                        bool clear = true;
                        for (int j = i; j <= end && clear; j++) clear = !blocked[l, j] && !blocked[m, j];
                        if (clear) reach[m, end] = true;
                    }
                }
            if (!reach[0, n - 1] && !reach[1, n - 1] && !reach[2, n - 1])
            {
                int furthest = 0;
                for (int i = 0; i < n; i++)
                    for (int l = 0; l < 3; l++)
                        if (reach[l, i]) furthest = i;
                return $"from lane {start} the runner is stuck at z {furthest * Step}";
            }
        }
        return null;
    }
}
