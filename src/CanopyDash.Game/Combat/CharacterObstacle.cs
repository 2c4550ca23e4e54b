using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.Combat;

/// <summary>A villain standing on the track; combat mode is shared by all villains.</summary>
public sealed class CharacterObstacle : Behaviour
{
    public static bool inCombatZone;

    public static void Reset() => inCombatZone = false;
    public static void hanlePause(bool isPaused) { }
    public static void handleDeath() { }
}
