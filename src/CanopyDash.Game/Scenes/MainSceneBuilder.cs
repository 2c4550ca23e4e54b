using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.Scenes;

/// <summary>Builds the game scene "Main".</summary>
public static class MainSceneBuilder
{
    public static IEnumerable<float> Build(Scene scene)
    {
        scene.CreateObject("GameCore");
        yield return 1f;
    }
}
