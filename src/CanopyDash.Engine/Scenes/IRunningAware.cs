namespace CanopyDash.Engine.Scenes;

/// <summary>
/// Engine components that keep themselves in a scene registry (renderers, colliders, cameras, widgets)
/// hear here when they start or stop running.
/// </summary>
public interface IRunningAware
{
    void OnRunningChanged(bool running);
}
