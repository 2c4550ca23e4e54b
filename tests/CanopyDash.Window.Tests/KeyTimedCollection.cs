using Xunit;

namespace CanopyDash.Window.Tests;

/// <summary>
/// Window tests that time key presses against the game: they run alone, since a machine busy with
/// other games slows the game's clock against the wall clock that the presses are timed by.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class KeyTimedCollection
{
    public const string Name = "key-timed window runs";
}
