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
        // Asked on every kick and combat step: the scene remembers its host while it stands, since a
        // search by component walks the whole scene.
        if (scene.Systems.TryGetValue(typeof(CombatRoutines), out var known) && known is CombatRoutines host && !host.IsDestroyed)
            return host;
        var existing = scene.FindComponent<CombatRoutines>();
        host = existing != null && !existing.IsDestroyed ? existing : scene.CreateObject(ObjectName).AddComponent<CombatRoutines>();
        scene.Systems[typeof(CombatRoutines)] = host;
        return host;
    }
}
