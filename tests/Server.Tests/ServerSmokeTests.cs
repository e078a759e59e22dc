namespace Tamborin.Server.Tests;

public class ServerSmokeTests
{
    [Fact]
    public void AssemblyLoads() => Assert.NotNull(typeof(Program).Assembly);
}
