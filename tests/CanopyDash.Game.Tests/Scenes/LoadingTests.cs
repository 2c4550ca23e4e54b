using CanopyDash.Engine;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Combat;
using CanopyDash.Game.Scenes;
using CanopyDash.Game.Scenes.Track;
using CanopyDash.Game.Track;
using Xunit;

namespace CanopyDash.Game.Tests.Scenes;

public class LoadingTests
{
    private static TrackGenerator Generator(Scene scene) => scene.Find("GameCore")!.GetComponent<TrackGenerator>()!;

    // What the pools hold, in order: each clone's name and components (laying a piece moves objects
    // under it and switches it on, so only what the clone is made of is compared).
    private static List<string> Pools(TrackGenerator g) =>
        g.startTrackPool.Concat(g.trackPool).Concat(g.trackObjectPool)
            .Select(c => c.Name + ":" + string.Join(",", c.Components.Select(x => x.GetType().Name)) + ":" + Count(c.Transform))
            .ToList();

    private static int Count(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).GameObject.Name != "trackObjects") n += Count(t.GetChild(i));
        return n;
    }

    [Theory]
    [InlineData(30)]
    [InlineData(240)]
    public void The_game_scene_takes_over_only_with_its_pools_complete_and_cloned_as_at_once(int fps)
    {
        var ctx = EngineContext.ForTests();
        GameScenes.Register(ctx);
        ctx.Scenes.Load(GameScenes.Loading);
        // The templates build on the thread pool in real time: frames go on until the game scene is active.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (ctx.Scenes.Active!.Name != GameScenes.Main && DateTime.UtcNow < deadline)
        {
            ctx.Frame(1f / fps);
            Thread.Sleep(1);
        }
        var scene = ctx.Scenes.Active;
        Assert.Equal(GameScenes.Main, scene.Name);

        // The templates and their copies were done before the scene became active, and every pool is full.
        Assert.True(TrackContent.PrepareAsync().IsCompletedSuccessfully);
        var g = Generator(scene);
        Assert.Equal(g.startTracks.Count, g.startTrackPool.Count);
        Assert.Equal(g.tracks.Count, g.trackPool.Count);
        int villains = g.trackObjects.Count(t => t.GetComponent<CharacterObstacle>() != null);
        int perVillain = scene.Find("GameCore")!.GetComponent<CharacterObstaclePool>()!.countPerTemplate;
        Assert.Equal(g.trackObjects.Sum(TrackGenerator.PoolCountOf) + villains * perVillain, g.trackObjectPool.Count);
        foreach (var clone in g.startTrackPool.Concat(g.trackPool).Concat(g.trackObjectPool))
        {
            Assert.Same(scene, clone.Scene);
            Assert.EndsWith("(Clone)", clone.Name);
        }

        // A scene loaded at once (which copies as it goes once the first load took the copies) holds the same.
        var other = EngineContext.ForTests();
        GameScenes.Register(other);
        Assert.Equal(Pools(Generator(other.Scenes.Load(GameScenes.Main))), Pools(g));
    }
}
