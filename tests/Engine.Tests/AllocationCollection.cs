namespace Tamborin.Engine.Tests;

/// <summary>
/// Tests that count the bytes a stretch of frames allocates. Collections started by tests running beside them
/// can make shared caches start over inside the measured frames, so these run alone, after the parallel tests.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation";
}
