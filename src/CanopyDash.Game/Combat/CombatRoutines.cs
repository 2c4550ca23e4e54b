using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.Combat;

/// <summary>
/// Runs the combat mode's timed work (its end, the delayed music, the way back from a kick) on an
/// object of its own, which outlives every villain and the piece it stands on.
/// </summary>
public sealed class CombatRoutines : Behaviour
{
    public const string ObjectName = "combatRoutines";

    /// <summary>The scene's host, made on demand (the game scene authors one up front).</summary>
    public static CombatRoutines For(Scene scene)
    {
        var existing = scene.FindComponent<CombatRoutines>();
        if (existing != null && !existing.IsDestroyed) return existing;
        return scene.CreateObject(ObjectName).AddComponent<CombatRoutines>();
    }
}
