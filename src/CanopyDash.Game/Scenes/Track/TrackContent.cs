using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Combat;
using CanopyDash.Game.Track;

namespace CanopyDash.Game.Scenes.Track;

/// <summary>
/// The authored track world: start, regular, tutorial, fallback, test and injection pieces and the
/// placeable object templates, handed to the generator. Templates live outside every scene and are
/// never changed by play, so they are built once and shared by every load of the game scene.
/// </summary>
public static class TrackContent
{
    private sealed record Set(
        List<GameObject> StartTracks, List<GameObject> Tracks, List<GameObject> TrackObjects, List<GameObject> Injections,
        GameObject Tutorial, GameObject Fix, GameObject Test);

    private static readonly Lazy<Set> content = new(Build);
    private static readonly Lazy<Task> preparing = new(() => Task.Run(() =>
    {
        var made = new TemplateCopies();
        copying = made;
        Prepare();
        // The scene drops what it leaves once it is active; nothing here keeps them.
        copying = null;
        // Unless the templates were built at once before (then the first load copies as it goes).
        if (made.Count > 0) copies = made;
    }));
    // The generator's pool clones, copied on the thread pool for the first load of the game scene: each
    // template's right after it is built, in the same job.
    private static volatile TemplateCopies? copying;
    private static TemplateCopies? copies;

    /// <summary>Builds the templates now (the first load of the game scene pays for it once).</summary>
    public static void Prepare() => _ = content.Value;

    /// <summary>
    /// Builds the templates on the thread pool and copies each for the generator's pools (the biggest
    /// part of activating the game scene); every call returns the same task.
    /// </summary>
    public static Task PrepareAsync() => preparing.Value;

    /// <summary>
    /// Hands the copies made for the pools to a game scene being built, once: the first load of it clones
    /// its pools by taking them. Later loads (and one that comes before they are made) copy as they go.
    /// </summary>
    public static void HandCopies(Scene scene)
    {
        if (Interlocked.Exchange(ref copies, null) is { } made) scene.UseCopies(made);
    }

    // What the generator clones as it is created: each piece once (the tutorial's whether or not it is
    // played, as the settings may say otherwise by then), each object as often as its pool holds, one
    // of each injected piece; none of the fallback and test pieces.
    private static Func<GameObject> Copied(Func<GameObject> builder, TemplateCopies? made, bool piece)
    {
        if (made == null) return builder;
        return () =>
        {
            var template = builder();
            for (int i = piece ? 1 : TrackGenerator.PoolCountOf(template); i > 0; i--) made.Make(template);
            return template;
        };
    }

    private static Set Build()
    {
        var start = TrackPieces.StartPieces();
        var regular = TrackPieces.Regular();
        var objects = TrackObjectTemplates.Builders();
        var made = copying;
        var jobs = new List<Func<GameObject>>(start.Count + regular.Count + objects.Count + 4);
        jobs.AddRange(start.Select(b => Copied(b, made, piece: true)));
        jobs.AddRange(regular.Select(b => Copied(b, made, piece: true)));
        jobs.AddRange(objects.Select(b => Copied(b, made, piece: false)));
        jobs.Add(Copied(TrackPieces.Bonus, made, piece: true));
        jobs.Add(Copied(TrackPieces.Tutorial, made, piece: true));
        jobs.Add(TrackPieces.FixTrack);
        jobs.Add(TrackPieces.TestTrack);
        var built = BuildSideBySide(jobs);
        int at = 0;
        List<GameObject> Next(int count)
        {
            var part = built.GetRange(at, count);
            at += count;
            return part;
        }
        var startTracks = Next(start.Count);
        var tracks = Next(regular.Count);
        var trackObjects = Next(objects.Count);
        var injections = Next(1);
        return new Set(startTracks, tracks, trackObjects, injections, built[at], built[at + 1], built[at + 2]);
    }

    /// <summary>
    /// Runs template builders on the thread pool and returns their templates in the builders' order. A
    /// template is plain data made from fixed numbers, and the caches the builders share are locked, so
    /// the result is the same as one after the other; only the start waits less.
    /// </summary>
    internal static List<GameObject> BuildSideBySide(IReadOnlyList<Func<GameObject>> builders)
    {
        var built = new GameObject[builders.Count];
        Parallel.For(0, builders.Count, i => built[i] = builders[i]());
        return new List<GameObject>(built);
    }

    /// <summary>Fills the generator's authored lists and templates (the lists are its own copies).</summary>
    public static void Author(TrackGenerator generator)
    {
        AddPools(generator);
        var set = content.Value;
        generator.startTracks = new List<GameObject>(set.StartTracks);
        generator.tracks = new List<GameObject>(set.Tracks);
        generator.trackObjects = new List<GameObject>(set.TrackObjects);
        generator.trackInjections = new List<GameObject>(set.Injections);
        generator.tutorialTrack = set.Tutorial;
        generator.fixTrack = set.Fix;
        generator.testTrack = set.Test;
    }

    /// <summary>
    /// Villains join the object pool through their own pool, right after the generator on its object.
    /// Needs no templates, so a scene can put it in its place before they are built.
    /// (A generator checked on its own, outside any object, has nowhere to put it.)
    /// </summary>
    public static void AddPools(TrackGenerator generator)
    {
        var host = generator.GameObject;
        if (host != null && host.GetComponent<CharacterObstaclePool>() == null) host.AddComponent<CharacterObstaclePool>();
    }
}
