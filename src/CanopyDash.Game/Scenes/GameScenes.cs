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
        // What "Main" needs most starts on the thread pool: the sound bank and the track's templates,
        // the biggest part of building it. Not earlier than here: started before the settings are read,
        // its threads slowed the main thread's own start by more than they gained.
        _ = Audio.SoundBank.RenderAsync();
        _ = Track.TrackContent.PrepareAsync();
        context.Scenes.Register(Loading, LoadingSceneBuilder.Build);
        context.Scenes.Register(Main, MainSceneBuilder.Build);
    }
}
