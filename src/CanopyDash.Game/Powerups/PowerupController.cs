using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.Powerups;

/// <summary>Power-up catalogue and pacing; filled in with the power-ups.</summary>
public sealed class PowerupController : Behaviour
{
    public enum powerUpTypes
    {
        Letter = 0,
        Vacuum = 1,
        Fruit = 2,
        Bomb = 3,
    }

    public void Reset() { }

    /// <summary>Advances the spawn counter of a kind. First cut: there is no pacing yet.</summary>
    public void peakPowerUp(powerUpTypes powerUpType) { }

    /// <summary>Whether an object of this kind may be placed now. First cut: never, until the pacing exists.</summary>
    public bool isPowerUpCanSpawn(powerUpTypes powerUpType) => false;

    /// <summary>Pays a reward with its sound, message and counted points. First cut: not paid yet.</summary>
    public void addAchievementPoints(string message, int points) { }
}
