using CanopyDash.Game.Combat;

namespace CanopyDash.Game.Runner;

/// <summary>
/// A stand-in for the villains' reaction to a hit, which combat adds to its own component. An
/// instance method of the same name always wins over an extension, so once the real one exists the
/// call sites bind to it and this class can go.
/// </summary>
internal static class PendingOperations
{
    public static void onCharacterHit(this CharacterObstacle villain) { }
}
