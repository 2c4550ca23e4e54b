using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.Scenes;

/// <summary>Builds the loading scene.</summary>
public static class LoadingSceneBuilder
{
    public static IEnumerable<float> Build(Scene scene)
    {
        scene.CreateObject("Loading");
        yield return 1f;
    }
}
