using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.Track;

/// <summary>A coin line that runs towards the runner.</summary>
public sealed class MovingCoin : Behaviour
{
    public static void ActivateResumeMotion() { }
}
