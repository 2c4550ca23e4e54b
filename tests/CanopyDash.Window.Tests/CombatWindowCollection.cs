using Xunit;

namespace CanopyDash.Window.Tests;

/// <summary>The combat window test runs after the others, alone on the display.</summary>
[CollectionDefinition(nameof(CombatWindowTests), DisableParallelization = true)]
public sealed class CombatWindowCollection;
