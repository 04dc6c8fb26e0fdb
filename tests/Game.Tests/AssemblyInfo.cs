// Every world keeps the game's managers and records in its own services, so test classes run side by side.
// What is still one per process waits in the collection below.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]

namespace Game.Tests;

/// <summary>
/// Tests that change something one per process (the game log's level threshold), so no other test may run
/// meanwhile: they run one at a time, after the rest.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "process-wide settings";
}
