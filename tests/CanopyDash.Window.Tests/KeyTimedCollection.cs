using Xunit;

namespace CanopyDash.Window.Tests;

/// <summary>
/// Window tests that press keys or click in the game's window: they run alone, since every game window
/// opens at 0,0 of the same display and their input would reach another test's game.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class KeyTimedCollection
{
    public const string Name = "key-timed window runs";
}
