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

    private static readonly Lazy<Set> content = new(() => new Set(
        TrackPieces.StartPieces(), TrackPieces.Regular(), TrackObjectTemplates.BuildAll(), new List<GameObject> { TrackPieces.Bonus() },
        TrackPieces.Tutorial(), TrackPieces.FixTrack(), TrackPieces.TestTrack()));

    /// <summary>Builds the templates now (the first load of the game scene pays for it once).</summary>
    public static void Prepare() => _ = content.Value;

    /// <summary>Fills the generator's authored lists and templates (the lists are its own copies).</summary>
    public static void Author(TrackGenerator generator)
    {
        var set = content.Value;
        generator.startTracks = new List<GameObject>(set.StartTracks);
        generator.tracks = new List<GameObject>(set.Tracks);
        generator.trackObjects = new List<GameObject>(set.TrackObjects);
        generator.trackInjections = new List<GameObject>(set.Injections);
        generator.tutorialTrack = set.Tutorial;
        generator.fixTrack = set.Fix;
        generator.testTrack = set.Test;
        // Villains join the object pool through their own pool, beside the generator.
        // (A generator checked on its own, outside any object, has nowhere to put it.)
        var host = generator.GameObject;
        if (host != null && host.GetComponent<CharacterObstaclePool>() == null) host.AddComponent<CharacterObstaclePool>();
    }
}
