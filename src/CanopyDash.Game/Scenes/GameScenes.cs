using CanopyDash.Engine;

namespace CanopyDash.Game.Scenes;

/// <summary>The game's scenes: the loading scene opens the app and loads "Main".</summary>
public static class GameScenes
{
    public const string Loading = "Loading";
    public const string Main = "Main";

    /// <summary>
    /// Starts what "Main" needs most on the thread pool: the sound bank and the track's templates, the
    /// biggest part of building it. Safe to call more than once; the first call starts the work.
    /// </summary>
    public static void StartPreparing()
    {
        _ = Audio.SoundBank.RenderAsync();
        _ = Track.TrackContent.PrepareAsync();
    }

    /// <summary>Registers every scene of the game with the engine.</summary>
    public static void Register(EngineContext context)
    {
        StartPreparing();
        context.Scenes.Register(Loading, LoadingSceneBuilder.Build);
        context.Scenes.Register(Main, MainSceneBuilder.Build);
    }
}
