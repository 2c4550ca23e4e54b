using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.Track;

/// <summary>An animal running towards the runner.</summary>
public sealed class MovingObstacle : Behaviour
{
    public static void handlePauseAll(bool isPaused) { }
    public static void ActivateResumeMotion() { }
}
