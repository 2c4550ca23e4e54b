using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.UI;
using CanopyDash.Game.Combat;
using CanopyDash.Game.Powerups;
using CanopyDash.Game.Track;
using Xunit;
using Type = CanopyDash.Game.Track.TrackObject.ObjectType;

namespace CanopyDash.Game.Tests.Powerups;

/// <summary>
/// Pickups come every second or so of a run: once a kind has been picked up and played out a few
/// times (its reusable parts made), picking it up again allocates nothing, and neither does all that
/// follows it (effect, sounds, boards, rewards, the vacuum's pull, the bomb's clearing and bonus piece).
/// </summary>
[Collection(AllocationMeasurements.Name)]
public class PickupAllocationTests
{
    // Long enough for the longest play-out: the bomb's ten seconds, its clearing, message and music.
    private const float PlayOutSeconds = 16.5f;

    public static TheoryData<string, int> Cases()
    {
        var data = new TheoryData<string, int>();
        foreach (string kind in new[] { "coin", "letter", "last letter", "fruit", "last fruit", "vacuum", "bomb" })
            foreach (int fps in new[] { 30, 144 })
                data.Add(kind, fps);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_pickup_after_warm_up_allocates_nothing_with_all_it_sets_off(string kind, int fps)
    {
        var run = new PowerupRun(tutorialDone: true);
        var p = run.P;
        float frame = 1f / fps;
        run.Seconds(1f);
        for (int i = 0; i < 3; i++)
        {
            var warm = Prepare(run, kind);
            Pickup(warm);
            PlayOut(run, frame);
        }

        long bytes = BytesOfPickup(run, kind, frame);
        // Once in about ten full runs of this project, never when this class runs alone, a 144 fps case
        // measured a few kilobytes that no static list or pool of the game accounts for. A pickup that
        // allocates in steady state does so the next time too, so one more is measured before failing.
        if (bytes != 0)
        {
            long again = BytesOfPickup(run, kind, frame);
            Assert.True(again == 0, $"The pickup allocated {bytes} B, and {again} B the next time.");
        }
        // What was measured was the pickup itself: it reached the power-ups.
        switch (kind)
        {
            case "last letter": Assert.True(p.wordCompleted); break;
            case "last fruit": Assert.True(p.fruitsCompleted); break;
            case "letter": Assert.Equal(2, p.collectedWord); break;
            case "fruit": Assert.Equal(2, p.collectedFruits); break;
        }
    }

    /// <summary>
    /// The first bomb of a game, or its first complete word or fruit set, comes minutes into it: what it
    /// needs the first time (its flash, bonus piece, timers, log lines, messages) is made while loading,
    /// so that even the first one allocates nothing once the everyday pickups have been met.
    /// </summary>
    [Theory]
    [InlineData("bomb", 30)]
    [InlineData("bomb", 144)]
    [InlineData("last letter", 30)]
    [InlineData("last letter", 144)]
    [InlineData("last fruit", 30)]
    [InlineData("last fruit", 144)]
    public void The_first_bomb_or_complete_set_of_a_game_allocates_nothing(string kind, int fps)
    {
        float frame = 1f / fps;
        var run = AfterEverydayPickups(frame);

        Assert.Equal(0, BytesOfPickup(run, kind, frame));
        switch (kind)
        {
            case "last letter": Assert.True(run.P.wordCompleted); break;
            case "last fruit": Assert.True(run.P.fruitsCompleted); break;
            default: Assert.Single(run.Gen.injectedTrackPool); break; // the bomb went off and laid its bonus piece
        }
    }

    /// <summary>
    /// A combat zone ends by logging and showing how many villains were beaten: the first zone of a game
    /// to beat a count, whatever the count, allocates nothing, its kicks, counter, reward and board included.
    /// </summary>
    [Theory]
    [InlineData(2, 30)]
    [InlineData(2, 144)]
    [InlineData(5, 60)]
    [InlineData(9, 144)]
    [InlineData(40, 30)]
    public void The_first_combat_zone_to_beat_a_count_allocates_nothing(int beaten, int fps)
    {
        float frame = 1f / fps;
        var run = AfterEverydayPickups(frame);
        // One zone before: the kick, its flash and sounds, a reward counted in.
        CombatZone(run, 1, frame);
        int points = run.Scores.currentPoints;

        long before = GC.GetAllocatedBytesForCurrentThread();
        CombatZone(run, beaten, frame);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        // What was measured was a zone paid for the count: its reward counted in, its texts as ever.
        Assert.Equal(points + beaten * CharacterObstacle.PointsPerVillain, run.Scores.currentPoints);
        string message = CharacterObstacle.RewardMessage(beaten * CharacterObstacle.PointsPerVillain, beaten);
        Assert.True(run.F.Context.Log.Contains("Combat reward: " + message));
        Assert.Equal(message, run.Scene.Find("lblMessage")!.GetComponent<Label>()!.Text);
        Assert.Equal(beaten + "X", run.Scene.Find("lblBeatenEnemys")!.GetComponent<Label>()!.Text);
    }

    /// <summary>A zone with one villain of the pool in the runner's way, kicked <paramref name="beaten"/> times half a second apart, played out to its reward.</summary>
    private static void CombatZone(PowerupRun run, int beaten, float frame)
    {
        var go = run.Gen.trackObjectPool.First(o => o.GetComponent<CharacterObstacle>() != null && o.GetComponent<TrackObject>() is { positioned: false });
        var record = go.GetComponent<TrackObject>()!;
        record.positioned = true;
        go.Transform.Position = run.Scene.Find("player")!.Transform.Position + new System.Numerics.Vector3(0f, 0f, 5f);
        go.SetActive(true);
        var villain = go.GetComponent<CharacterObstacle>()!;
        villain.doActive();
        CharacterObstacle.enableCombatMode();
        for (int i = 0; i < beaten; i++)
        {
            // The same villain stands again for every kick, as the next one of a group would.
            villain.active = true;
            villain.karateMoveTrig = false;
            CharacterObstacle.makeKarateMove();
            for (float t = 0f; t < 0.5f; t += frame) run.F.Context.Frame(frame);
        }
        CharacterObstacle.disableCombatMode();
        PlayOut(run, frame);
        villain.doDeactive();
        go.SetActive(false);
        record.positioned = false;
    }

    /// <summary>A game a second in, that has met each everyday pickup once and played it out.</summary>
    private static PowerupRun AfterEverydayPickups(float frame)
    {
        var run = new PowerupRun(tutorialDone: true);
        run.Seconds(1f);
        foreach (string everyday in new[] { "coin", "letter", "fruit", "vacuum" })
        {
            Pickup(Prepare(run, everyday));
            PlayOut(run, frame);
        }
        return run;
    }

    /// <summary>Bytes allocated by picking up one object of the kind and playing out what it sets off.</summary>
    private static long BytesOfPickup(PowerupRun run, string kind, float frame)
    {
        var item = Prepare(run, kind);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Pickup(item);
        PlayOut(run, frame);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static void PlayOut(PowerupRun run, float frame)
    {
        for (float t = 0f; t < PlayOutSeconds; t += frame) run.F.Context.Frame(frame);
    }

    private static void Pickup(GameObject item)
    {
        if (item.GetComponent<Coin>() is { } coin) coin.pickUp();
        else item.GetComponent<Powerup>()!.pickUp();
    }

    /// <summary>Sets the word or fruit set to the state the case needs and lays a free pooled object of the kind on the road.</summary>
    private static GameObject Prepare(PowerupRun run, string kind)
    {
        var p = run.P;
        switch (kind)
        {
            case "letter":
            case "last letter":
                p.activeWord = "Parrot";
                p.wordCompleted = false;
                p.collectedWord = kind == "letter" ? 1 : 5;
                p.refreshLetterPowerups();
                break;
            case "fruit":
            case "last fruit":
                p.fruitsCompleted = false;
                p.collectedFruits = kind == "fruit" ? 1 : p.activeFruits - 1;
                break;
            case "bomb":
                // The runner stands still: it passes the last bomb's bonus piece here, as it would in a run.
                var player = run.Scene.Find("player")!.Transform;
                var at = player.Position;
                player.Position = at + new System.Numerics.Vector3(0f, 0f, 10000f);
                run.Gen.disposeTrackPoolBehind(run.Gen.injectedTrackPool);
                player.Position = at;
                break;
        }
        var type = kind switch
        {
            "coin" => Type.PointsSingle,
            "letter" or "last letter" => Type.PickableLetter,
            "fruit" or "last fruit" => Type.PickableFruit,
            "vacuum" => Type.PowerupVacuum,
            _ => Type.PowerupBomb,
        };
        var item = run.Gen.trackObjectPool.First(o => o.GetComponent<TrackObject>() is { positioned: false } r && r.objectType == type);
        item.GetComponent<TrackObject>()!.positioned = true;
        item.Transform.Position = new System.Numerics.Vector3(0f, 0f, 30f);
        item.SetActive(true);
        return item;
    }
}
