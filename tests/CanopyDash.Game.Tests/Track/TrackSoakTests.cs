using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Scenes;
using CanopyDash.Game.Tests.Scenes;
using CanopyDash.Game.Track;
using Xunit;

namespace CanopyDash.Game.Tests.Track;

public class TrackSoakTests
{
    /// <summary>Carries "player" along +z at the runner's top speed every fixed step.</summary>
    private sealed class StandInRunner : Behaviour
    {
        public float speed = 47f;

        protected override void OnFixedStep() => Transform.Position += new System.Numerics.Vector3(0, 0, speed * Time.DeltaTime);
    }

    private static int CountObjects(Scene scene)
    {
        int count = 0;
        void Walk(GameObject go)
        {
            // Pickup effects come and go as coins are touched, and wait in their pool between uses.
            if (go.Name is "EffetcsRoot" or CanopyDash.Game.Runner.EffectPool.ParkingName) return;
            count++;
            foreach (var c in go.Transform.Children) Walk(c.GameObject);
        }
        foreach (var root in scene.Roots) Walk(root);
        return count;
    }

    [Fact]
    public void Twenty_minutes_at_top_speed_keep_every_pooled_object_accounted_for()
    {
        var f = new MainSceneFixture();
        var scene = f.Scene;
        var generator = scene.Find("GameCore")!.GetComponent<TrackGenerator>()!;
        var player = scene.Find("player")!;
        player.AddComponent<StandInRunner>();
        // The stand-in runs in the menu, which left alone would start its attract mode.
        scene.Find("GameCore")!.GetComponent<CanopyDash.Game.Replay.AttractMode>()!.Enabled = false;
        int pieces = generator.trackPool.Count, objects = generator.trackObjectPool.Count;

        // Frames of 0.1 s: five fixed steps each, the most the engine runs per frame.
        void RunSeconds(float seconds)
        {
            for (int i = 0; i < (int)(seconds * 10); i++) f.Context.Frame(0.1f);
        }
        RunSeconds(60f);
        int sceneObjects = CountObjects(scene);
        float zAfterMinute = player.Transform.Position.Z;
        RunSeconds(19 * 60f);

        float z = player.Transform.Position.Z;
        Assert.InRange(z, 47f * 1199f, 47f * 1201f);
        Assert.True(zAfterMinute > 2500f);
        Assert.True(generator.trackCurrentZ >= z + generator.trackRenderDistance);
        Assert.Equal((pieces, objects), (generator.trackPool.Count, generator.trackObjectPool.Count));
        Assert.Equal(sceneObjects, CountObjects(scene));

        var tracksRoot = scene.Find("TracksRoot")!;
        var onRoad = new HashSet<GameObject>(generator.getActiveTracks());
        // The road is continuous from behind the runner to beyond the render distance.
        var laid = onRoad.OrderBy(p => p.Transform.Position.Z).ToList();
        for (int i = 1; i < laid.Count; i++)
            Assert.Equal(laid[i - 1].Transform.Position.Z + laid[i - 1].GetComponent<CanopyDash.Game.Track.Track>()!.zSize, laid[i].Transform.Position.Z, 1);
        Assert.True(laid[0].Transform.Position.Z < z);
        foreach (var piece in generator.startTrackPool.Concat(generator.trackPool))
        {
            var t = piece.GetComponent<CanopyDash.Game.Track.Track>()!;
            if (t.positioned) Assert.Contains(piece, onRoad);
            else TrackFixture.AssertParked(piece, tracksRoot, generator.rootPos, t.positioned);
        }
        // Coins held by a formation hang under the formation, not under the piece.
        CanopyDash.Game.Tests.Soak.AutoplaySoakTests.AssertPoolAccountedFor(scene, generator);
    }
}
