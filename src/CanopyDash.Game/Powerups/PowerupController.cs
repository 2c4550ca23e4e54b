using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.Powerups;

/// <summary>Power-up catalogue and pacing; filled in with the power-ups.</summary>
public sealed class PowerupController : Behaviour
{
    public void Reset() { }
}
