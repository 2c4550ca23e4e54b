using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Runner;

namespace CanopyDash.Game.Track;

/// <summary>
/// A coin line that runs towards the runner. First cut: the fields and the operations the track
/// population calls; the motion comes with the coin formations.
/// </summary>
public sealed class MovingCoin : Behaviour
{
    public Controller? controller;
    public float speed = 1f;
    public Transform? coin;
    public bool resumeMotion;

    /// <summary>Switched on by the track population. First cut: only the flag of the motion mode.</summary>
    public void doActive() => resumeMotion = false;

    /// <summary>Switched off when its piece is disposed. First cut: nothing to stop yet.</summary>
    public void doDeactive() { }

    public static void ActivateResumeMotion() { }
}
