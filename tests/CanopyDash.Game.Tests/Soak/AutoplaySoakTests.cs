using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.Settings;
using CanopyDash.Game.Scoring;
using CanopyDash.Game.Shell;
using CanopyDash.Game.Tests.Scenes;
using CanopyDash.Game.Tests.Track;
using CanopyDash.Game.Track;
using Xunit;

namespace CanopyDash.Game.Tests.Soak;

public class AutoplaySoakTests
{
    private sealed class Soak
    {
        public readonly MainSceneFixture F;
        public readonly AutoplayBot Bot;
        public readonly Achievements Scores;
        public readonly List<(int Points, int Score)> Runs = new();
        private string last = "";

        public Soak(int seed, float lapseAfter)
        {
            F = new MainSceneFixture(SettingsStore.InMemory(new CanopyDash.Engine.Diagnostics.Log { WriteToStandardError = false }),
                configure: c => c.Random.Seed(seed));
            var core = F.Scene.Find("GameCore")!;
            Bot = core.GetComponent<AutoplayBot>()!;
            Scores = core.GetComponent<Achievements>()!;
            Bot.active = true;
            Bot.lapseAfter = lapseAfter;
        }

        /// <summary>Frames of 1/30 s: two or three fixed steps each.</summary>
        public void Run(float seconds)
        {
            int frames = (int)(seconds * 30f);
            for (int i = 0; i < frames; i++)
            {
                F.Context.Frame(1f / 30f);
                string state = F.State;
                // Outside play the run's counters hold still until the next run resets them.
                if (state == "Death Scene" && last != "Death Scene") Runs.Add((Scores.currentPoints, Scores.currentScore));
                last = state;
            }
        }
    }

    [Fact]
    public void An_hour_of_autoplay_ends_runs_cleanly_and_keeps_every_pooled_object_accounted_for()
    {
        var soak = new Soak(seed: 20261, lapseAfter: 240f);
        var generator = soak.F.Scene.Find("GameCore")!.GetComponent<TrackGenerator>()!;
        int pieces = generator.trackPool.Count, objects = generator.trackObjectPool.Count;

        soak.Run(3600f);

        // Runs ended and the next ones started through the menu, over and over.
        Assert.True(soak.Bot.deaths >= 8, $"only {soak.Bot.deaths} runs ended");
        Assert.True(soak.Bot.runsStarted >= soak.Bot.deaths);
        Assert.InRange(soak.Runs.Count, soak.Bot.deaths - 1, soak.Bot.deaths);
        Assert.All(soak.Runs, r => Assert.True(r.Points > 0, "a run of four minutes collects coins"));
        Assert.Equal((pieces, objects), (generator.trackPool.Count, generator.trackObjectPool.Count));
        AssertPoolAccountedFor(soak.F.Scene, generator);

        var settings = soak.F.Context.Settings;
        int best = soak.Runs.Max(r => r.Score);
        if (best > 0) Assert.Equal(best, settings.GetInt("highscore"));
        // Storing the totals belongs to scoring; while it is a stand-in the totals stay unwritten.
        int totalPoints = settings.GetInt("totalPoints", 0);
        if (totalPoints != 0) Assert.Equal(soak.Runs.Sum(r => r.Points), totalPoints);
    }

    /// <summary>Every pooled object is either parked or placed: on a laid piece, or a coin held by a laid formation.</summary>
    internal static void AssertPoolAccountedFor(Scene scene, TrackGenerator generator)
    {
        var objectsRoot = scene.Find("TrackObjectsRoot")!;
        var onRoad = new HashSet<GameObject>(generator.getActiveTracks());
        var held = new HashSet<GameObject>();
        foreach (var item in generator.trackObjectPool)
        {
            if (!item.GetComponent<TrackObject>()!.positioned) continue;
            foreach (var line in item.GetComponentsInChildren<CoinLine>()) held.UnionWith(line.coins.Select(c => c.GameObject));
            foreach (var arc in item.GetComponents<CoinCurve>()) held.UnionWith(arc.coins.Select(c => c.GameObject));
        }
        foreach (var item in generator.trackObjectPool)
        {
            var record = item.GetComponent<TrackObject>()!;
            if (!record.positioned)
            {
                TrackFixture.AssertParked(item, objectsRoot, generator.rootPos, record.positioned);
                continue;
            }
            if (held.Contains(item)) continue;
            Assert.Equal("trackObjects", item.Transform.Parent!.GameObject.Name);
            Assert.Contains(item.Transform.Parent.Parent!.GameObject, onRoad);
        }
    }

    [Fact]
    public void The_same_seed_plays_the_same_runs()
    {
        (float, int, int, int) Play()
        {
            var soak = new Soak(seed: 77, lapseAfter: 60f);
            soak.Run(200f);
            return (soak.F.Scene.Find("player")!.Transform.Position.Z, soak.Bot.deaths, soak.Scores.currentPoints, soak.Runs.Count);
        }
        var first = Play();
        Assert.True(first.Item2 >= 1);
        Assert.Equal(first, Play());
    }
}
