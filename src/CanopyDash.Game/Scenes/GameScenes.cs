using CanopyDash.Engine;

namespace CanopyDash.Game.Scenes;

/// <summary>The game's scenes: the loading scene opens the app and loads "Main".</summary>
public static class GameScenes
{
    public const string Loading = "Loading";
    public const string Main = "Main";

    /// <summary>Registers every scene of the game with the engine.</summary>
    public static void Register(EngineContext context)
    {
        // The sound bank renders on the thread pool while the loading scene shows.
        _ = Audio.SoundBank.RenderAsync();
        // So do the track's templates, the biggest part of building "Main": the window opens meanwhile.
        _ = Task.Run(Track.TrackContent.Prepare);
        context.Scenes.Register(Loading, LoadingSceneBuilder.Build);
        context.Scenes.Register(Main, MainSceneBuilder.Build);
    }
}
