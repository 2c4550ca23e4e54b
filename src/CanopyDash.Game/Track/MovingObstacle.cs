using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Runner;

namespace CanopyDash.Game.Track;

/// <summary>
/// An animal or a trail running towards the runner. First cut: the fields and the operations the
/// track population calls; the motion comes with the moving obstacles.
/// </summary>
public sealed class MovingObstacle : Behaviour
{
    public enum movingObstacleTypes
    {
        Trail = 0,
        Single = 1,
    }

    public Controller? controller;
    public float speed = 1f;
    public bool lockSpeed;
    public movingObstacleTypes type;
    public Transform? train;
    public bool resumeMotion;

    /// <summary>Switched on by the track population. First cut: only the flag of the motion mode.</summary>
    public void doActive() => resumeMotion = false;

    /// <summary>Switched off when its piece is disposed. First cut: nothing to stop yet.</summary>
    public void doDeactive() { }

    public static void handlePauseAll(bool isPaused) { }
    public static void ActivateResumeMotion() { }
}
