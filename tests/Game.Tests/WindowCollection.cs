namespace Tamborin.Game.Tests;

/// <summary>
/// Tests that open the window (or the sound device): the window library has one window per process, so they run
/// one at a time, after the tests that run in parallel.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
