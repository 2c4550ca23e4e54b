using Xunit;

namespace CanopyDash.Game.Tests;

/// <summary>
/// Tests that count the bytes a game allocates run alone, after the others: the track's moving coins and
/// obstacles and the combat state are shared by every game in the process, so a game in another test
/// running at the same time can make a shared list grow on the measuring thread.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationMeasurements
{
    public const string Name = "Allocation measurements";
}
