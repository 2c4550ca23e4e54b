using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.Combat;

/// <summary>A villain standing on the track; combat mode is shared by all villains.</summary>
public sealed class CharacterObstacle : Behaviour
{
    public static bool inCombatZone;

    /// <summary>Last villain of its group: entering its trigger schedules the end of the combat mode.</summary>
    public bool lastWarrior;
    /// <summary>A lone villain: entering its trigger does not start the combat mode.</summary>
    public bool singleWarrior;

    public static void Reset() => inCombatZone = false;
    public static void hanlePause(bool isPaused) { }
    public static void handleDeath() { }

    /// <summary>Placed by the track population. First cut: the villain has no behaviour yet.</summary>
    public void doActive() { }

    /// <summary>Disposed with its piece. First cut: nothing to stop yet.</summary>
    public void doDeactive() { }
}
