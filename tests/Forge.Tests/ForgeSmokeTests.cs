/*
 * Proves that the assembly holding Program can be loaded at all.
 */
namespace Tamborin.Forge.Tests;

public class ForgeSmokeTests
{
    [Fact]
    public void AssemblyLoads() => Assert.NotNull(typeof(Program).Assembly);
}
