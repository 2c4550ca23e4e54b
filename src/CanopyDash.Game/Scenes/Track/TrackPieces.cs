using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Track;
using Type = CanopyDash.Game.Track.TrackObject.ObjectType;
using Group = CanopyDash.Game.Track.TrackObject.ObjectGroup;
using Shape = CanopyDash.Game.Track.CoinLine.CoinLineRefraction;

namespace CanopyDash.Game.Scenes.Track;

/// <summary>
/// The authored track pieces. Lanes are -1, 0, 1; z runs along the piece. Difficulty grows with the
/// runner's distance through the spawn windows: easy pieces up to 900, medium from 700 to 2500, hard
/// from 2000 to 8000; a few pieces come at any distance, and the hardest stand in once no window
/// matches. Every piece leaves its first 15 and last 10 units free of blocking obstacles, so that it
/// joins any other piece, and always leaves a lane open that can be reached in time.
/// </summary>
internal static class TrackPieces
{
    private const float Easy = 0f, EasyEnd = 900f;
    private const float Mid = 700f, MidEnd = 2500f;
    private const float Hard = 2000f, HardEnd = 8000f;

    public static List<Func<GameObject>> StartPieces() => new()
    {
        () => new PieceBuilder("start_clearing", 150).Line(0, 20, 100).Coins(-1, 40, 6).Obj(Type.BarrierUp, 1, 110).Coins(1, 120, 4).Build(11, true, leadIn: 30f),
        Start2,
    };

    private static GameObject Start2()
    {
        var p = new PieceBuilder("start_riverbank", 150).Line(-1, 20, 60).Line(1, 20, 60);
        var bar = p.Regular(Type.BarrierUpDown, 0, 100);
        return p.Curve(bar).Coins(0, 30, 8).Build(12, false, leadIn: 30f);
    }

    public static GameObject Tutorial() => TutorialTrack.Build();

    public static GameObject FixTrack() =>
        new PieceBuilder("fix_straight", 100).Line(0, 15, 70).Build(14, false);

    public static GameObject TestTrack() =>
        new PieceBuilder("test_catalogue", 200)
            .Obj(Type.BarrierUp, -1, 30).Obj(Type.BarrierDown, 0, 30).Obj(Type.BarrierUpDown, 1, 30)
            .Obj(Type.StaticParwet, -1, 80).Obj(Type.PowerupVacuum, 0, 80).Villain(1, 80, true, true)
            .Shuffle(Group.PowerUps, 0, 120).Shuffle(Group.Pickables, 1, 120)
            .Tunnel(150, Type.TunnelCenter)
            .Build(15, false);

    /// <summary>The piece the bomb lays over the road: close rows of coins on every lane, the bomb's reward.</summary>
    public static GameObject Bonus() =>
        new PieceBuilder("bonus_coins", 120).Injected("bonus1")
            .Line(-1, 5, 105, spacing: 7f).Line(0, 5, 105, spacing: 7f).Line(1, 5, 105, spacing: 7f)
            .Build(16, false, decor: false);

    /// <summary>The builders of the regular pieces, in the generator's order: each makes its piece on its own.</summary>
    public static List<Func<GameObject>> Regular()
    {
        var list = new List<Func<GameObject>>();
        int seed = 100;
        // Each piece keeps the layout seed of its place in the list, whenever it is built.
        void Add(Func<int, GameObject> piece)
        {
            int s = seed++;
            list.Add(() => piece(s));
        }

        // ---- easy ----
        Add(s =>
        {
            var p = new PieceBuilder("jungle_easy_coins", 150).Window(Easy, EasyEnd).Line(-1, 15, 45).Line(1, 80, 45);
            var bar = p.Regular(Type.BarrierUp, 0, 70);
            return p.Curve(bar).Coins(0, 20, 6).Coins(0, 100, 6).Build(s, true);
        });
        Add(s => new PieceBuilder("jungle_easy_fences", 150).Window(Easy, EasyEnd)
            .Shuffle(Group.Barriers, -1, 50).Shuffle(Group.Barriers, 0, 90).Shuffle(Group.Barriers, 1, 130)
            .Coins(1, 40, 6).Coins(-1, 100, 6).Line(0, 15, 30).Villain(0, 125, false, true).Build(s, false));
        Add(s => new PieceBuilder("jungle_easy_croc", 120).Window(Easy, EasyEnd)
            .Obj(Type.StaticCroco, 0, 50).Obj(Type.StaticMonke, 1, 80).Line(-1, 20, 80).Coins(0, 60, 5).Build(s, true));
        Add(s => new PieceBuilder("jungle_easy_bales", 160).Window(Easy, EasyEnd)
            .Shuffle(Group.Bales1, -1, 40).RampTo(Type.BaleYellow3, 0, 70).Line(1, 20, 90)
            .Coins(0, 74, 6, 4f).Obj(Type.PowerupVacuum, 1, 130).Build(s, false));

        // ---- medium ----
        Add(s => new PieceBuilder("jungle_mid_tunnel", 150).Window(Mid, MidEnd)
            .Coins(0, 20, 6).Tunnel(60).Line(-1, 100, 40).Line(1, 100, 40).Build(s, false));
        Add(s => new PieceBuilder("jungle_mid_herd", 180).Window(Mid, MidEnd)
            .Obj(Type.BarrierDown, 0, 60).Moving(Group.MovingObstaclesSingle, -1, 90).Obj(Type.BarrierUp, 1, 110)
            .Shuffle(Group.Pickables, 0, 140).Coins(1, 20, 6).Line(0, 70, 50).Build(s, true));
        Add(s =>
        {
            var p = new PieceBuilder("jungle_mid_rows", 160).Window(Mid, MidEnd);
            p.Obj(Type.BarrierUp, -1, 50).Obj(Type.BarrierDown, 0, 50);
            var bar = p.Regular(Type.BarrierUpDown, 1, 50);
            p.Curve(bar).Shuffle(Group.Bales3, -1, 100).RampTo(Type.BaleGreen5, 1, 100).Coins(0, 100, 8);
            return p.Build(s, false);
        });
        Add(s => new PieceBuilder("jungle_mid_trail", 180).Window(Mid, MidEnd)
            .Moving(Group.MovingObstaclesTrail3, -1, 60).Obj(Type.StaticWaba, 1, 110).Line(0, 20, 100)
            .Shuffle(Group.PowerUps, 0, 150).Coins(1, 30, 6).Build(s, true));

        // ---- hard ----
        Add(s => new PieceBuilder("jungle_hard_gauntlet", 200).Window(Hard, HardEnd)
            .Obj(Type.StaticWaba, -1, 40).Obj(Type.BarrierUp, 0, 40).Obj(Type.StaticGruba, 1, 40)
            .Tunnel(90, Type.Tunnel2Path)
            .Shuffle(Group.Barriers, -1, 165).Shuffle(Group.Barriers, 0, 165).Obj(Type.StaticCroco, 1, 165)
            .Coins(0, 20, 4).Line(-1, 125, 30).Build(s, false));
        Add(s => new PieceBuilder("jungle_hard_stampede", 200).Window(Hard, HardEnd)
            .Moving(Group.MovingObstaclesSingle, -1, 70, 1.5f).Obj(Type.BarrierDown, 0, 70).Moving(Group.MovingObstaclesSingle, 1, 70, 1.2f)
            .Moving(Group.MovingObstaclesTrail5, 0, 130).Coins(-1, 140, 6).Coins(1, 140, 6).Coins(0, 30, 6).Build(s, true));
        Add(s => new PieceBuilder("jungle_hard_trails", 180).Window(Hard, HardEnd)
            .Moving(Group.MovingObstaclesTrail5, -1, 60).Shuffle(Group.Barriers, 0, 75).Moving(Group.MovingObstaclesTrail3, 1, 60)
            .MovingLine(0, 120, 40).Coins(0, 20, 6).Build(s, false));
        Add(s => new PieceBuilder("jungle_hard_tunnels", 200).Window(Hard, HardEnd)
            .Tunnel(50).Tunnel(130).Coins(0, 20, 5).Line(0, 95, 20).Build(s, true));

        // ---- at any distance ----
        // A combat zone: three villains in turn across the lanes, the last one ends the fight.
        Add(s => new PieceBuilder("jungle_any_dojo", 200).EveryWhere()
            .Villain(0, 60, false, false).Villain(-1, 95, false, false).Villain(1, 130, true, false)
            .Coins(-1, 20, 5).Coins(1, 70, 5).Coins(0, 150, 6).Build(s, true));
        Add(s => new PieceBuilder("jungle_any_coins", 120).EveryWhere()
            .Line(0, 15, 60, Shape.LeftCurved).Line(1, 20, 50, Shape.LeftStraight).Line(-1, 20, 50, Shape.RightStraight)
            .Shuffle(Group.Pickables, 0, 90).Coins(1, 80, 5).Build(s, false));
        Add(s => new PieceBuilder("jungle_any_ramps", 150).EveryWhere()
            .RampTo(Type.BaleGreen5, -1, 30).RampTo(Type.BaleGray3, 1, 70).Shuffle(Group.Bales1, 0, 120)
            .Obj(Type.BaleYellow5, 0, 30).Obj(Type.BaleGreen1, -1, 120).Obj(Type.BaleGray1, 1, 120)
            .Coins(-1, 44, 5, 4f).Coins(1, 84, 3, 4f).Build(s, true));
        Add(s => new PieceBuilder("jungle_any_river", 140).EveryWhere()
            .Obj(Type.StaticCroco, -1, 50).Obj(Type.StaticCroco, 1, 50).Obj(Type.StaticMonke, 0, 90).Obj(Type.StaticGruba, -1, 110)
            .MovingLine(1, 90, 30, 0.8f).Coins(0, 20, 6).Build(s, false));

        // ---- stand-ins once no window matches (they come last: any earlier match keeps them out) ----
        Add(s => new PieceBuilder("jungle_max_chaos", 200).Maximum()
            .Moving(Group.MovingObstaclesSingle, 0, 60, 1.3f).Shuffle(Group.Barriers, -1, 60).Shuffle(Group.Bales3, 1, 60)
            .Tunnel(120).Shuffle(Group.PowerUps, 0, 180).Coins(-1, 20, 5).Build(s, true));
        Add(s => new PieceBuilder("jungle_max_wall", 180).Maximum()
            .Obj(Type.StaticWaba, -1, 50).Obj(Type.StaticWaba, 1, 50).Obj(Type.BarrierDown, 0, 90).Obj(Type.StaticWaba, 0, 140)
            .Shuffle(Group.Bales5, -1, 100).Coins(0, 20, 5).Coins(1, 100, 8).Build(s, false));
        Add(s => new PieceBuilder("jungle_max_herd", 190).Maximum()
            .Moving(Group.MovingObstaclesSingle, -1, 60, 1f, Type.MovingElephant).Moving(Group.MovingObstaclesSingle, 0, 110, 1.4f)
            .Moving(Group.MovingObstaclesSingle, 1, 160, 1.8f).Obj(Type.BarrierUpDown, 1, 60).Obj(Type.BarrierUp, -1, 110)
            .Shuffle(Group.Bales1, 0, 160).Coins(0, 20, 5).Build(s, true));
        Add(s => new PieceBuilder("jungle_max_trains", 180).Maximum()
            .Moving(Group.MovingObstaclesTrail5, 1, 40).Moving(Group.MovingObstaclesTrail3, -1, 100).Shuffle(Group.Bales5, 0, 130)
            .Coins(0, 20, 5).Build(s, false));
        return list;
    }
}
