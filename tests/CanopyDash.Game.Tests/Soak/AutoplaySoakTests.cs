using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.Settings;
using CanopyDash.Game.Combat;
using CanopyDash.Game.Powerups;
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

        /// <summary>
        /// Moments of a run at which the soak pauses and goes home, each once, the first time it sees one:
        /// what a reset in the middle of them leaves behind is checked at the menu. One the bot has not
        /// met by <see cref="ProvokeAfter"/> seconds is brought about in play (e.g. a bomb picked up).
        /// </summary>
        public readonly List<(string Name, Func<bool> Now, Action? Provoke)> Interruptions = new();
        public readonly List<string> Interrupted = new();
        private readonly HashSet<string> provoked = new();
        public Action? AtHome;
        public float ProvokeAfter = 1200f;

        /// <summary>Frames of 1/30 s: two or three fixed steps each.</summary>
        public void Run(float seconds)
        {
            int frames = (int)(seconds * 30f);
            for (int i = 0; i < frames; i++)
            {
                if (i >= ProvokeAfter * 30f && F.State == "Game Loop") Provoke();
                F.Context.Frame(1f / 30f);
                string state = F.State;
                // The tally stores the run: its counters as they stand when it begins.
                if (state == "Tally" && last != "Tally") Runs.Add((Scores.currentPoints, Scores.currentScore));
                last = state;
                if (state == "Game Loop") i += Interrupt();
            }
        }

        private void Provoke()
        {
            foreach (var (name, _, provoke) in Interruptions)
                if (provoke != null && !Interrupted.Contains(name) && provoked.Add(name)) provoke();
        }

        /// <summary>Pauses and goes home when an interruption not yet made is due; returns the frames it took.</summary>
        private int Interrupt()
        {
            foreach (var (name, now, _) in Interruptions)
            {
                if (Interrupted.Contains(name) || !now()) continue;
                Interrupted.Add(name);
                int frames = 0;
                void Step(int n)
                {
                    for (int k = 0; k < n; k++, frames++) F.Context.Frame(1f / 30f);
                }
                F.Globals.gameFSM.SendEvent("PauseGame");
                Step(6);
                Assert.Equal("Game Pause", F.State);
                F.Globals.gameFSM.SendEvent("GoHome");
                for (int k = 0; k < 300 && F.State != "Opening Scene"; k++) Step(1);
                Assert.Equal("Opening Scene", F.State);
                Step(3);
                AtHome?.Invoke();
                last = F.State;
                return frames;
            }
            return 0;
        }
    }

    [Fact]
    public void An_hour_of_autoplay_ends_runs_cleanly_and_keeps_every_pooled_object_accounted_for()
    {
        var soak = new Soak(seed: 20261, lapseAfter: 240f);
        var generator = soak.F.Scene.Find("GameCore")!.GetComponent<TrackGenerator>()!;
        var powerups = soak.F.Scene.Find("GameCore")!.GetComponent<PowerupController>()!;
        int pieces = generator.trackPool.Count, objects = generator.trackObjectPool.Count;
        // A reset in the middle of these must leave every coin and object whole for the next runs.
        soak.Interruptions.Add(("vacuum pulling a coin", () => Coins(generator).Any(c => c.GameObject.ActiveInHierarchy && !Trigger(c).Enabled), null));
        soak.Interruptions.Add(("bomb ticking", () => powerups.getPowerUp(PowerupController.powerUpTypes.Bomb)!.active, powerups.doBombCollected));
        soak.Interruptions.Add(("combat zone", () => CharacterObstacle.inCombatZone, null));
        soak.AtHome = () =>
        {
            AssertPoolAccountedFor(soak.F.Scene, generator);
            var broken = Coins(generator).Where(c => !Trigger(c).Enabled).ToList();
            Assert.True(broken.Count == 0, $"After going home from a {soak.Interrupted[^1]}, {broken.Count} coins cannot be collected again.");
        };

        soak.Run(3600f);

        Assert.Equal(soak.Interruptions.Select(i => i.Name).Order(), soak.Interrupted.Order());
        // Runs ended and the next ones started through the menu, over and over.
        Assert.True(soak.Bot.deaths >= 8, $"only {soak.Bot.deaths} runs ended");
        Assert.True(soak.Bot.runsStarted >= soak.Bot.deaths + soak.Interrupted.Count);
        Assert.InRange(soak.Runs.Count, soak.Bot.deaths - 1, soak.Bot.deaths);
        Assert.All(soak.Runs, r => Assert.True(r.Points > 0, "a run of four minutes collects coins"));
        Assert.Equal((pieces, objects), (generator.trackPool.Count, generator.trackObjectPool.Count));
        AssertPoolAccountedFor(soak.F.Scene, generator);

        // The stored best and totals are those of the runs that ended (a run left for home counts for nothing).
        var settings = soak.F.Context.Settings;
        int best = soak.Runs.Max(r => r.Score);
        Assert.True(best > 0, "no run scored");
        Assert.Equal(best, settings.GetInt("highscore"));
        Assert.Equal(soak.Runs.Sum(r => r.Points), settings.GetInt("totalPoints", 0));
    }

    private static IEnumerable<Coin> Coins(TrackGenerator generator) =>
        generator.trackObjectPool.Select(o => o.GetComponent<Coin>()).OfType<Coin>();

    private static Collider Trigger(Coin coin) => coin.Transform.Find("trigger")!.GameObject.GetComponent<Collider>()!;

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
