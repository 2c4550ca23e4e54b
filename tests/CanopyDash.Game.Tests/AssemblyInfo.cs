using Xunit;

// Game components keep class-wide state (the one dialog, registries of live obstacles), as the game
// itself does; tests of that state must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
