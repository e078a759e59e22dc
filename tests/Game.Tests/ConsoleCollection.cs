namespace Tamborin.Game.Tests;

/// <summary>
/// Tests that run the whole program (its console, its log sinks, environment variables such as DISPLAY): what they
/// take belongs to the process, so they run one at a time, after the tests that run in parallel.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConsoleCollection
{
    public const string Name = "Console";
}
