namespace Tamborin.Engine.Tests.Layering;

/// <summary>
/// The engine core is what the server and the tools load: it must stay free of the window backend, so the server
/// ships no Raylib and every behaviour keeps running headless.
/// </summary>
public sealed class CoreReferenceTests
{
    [Theory]
    [InlineData("Raylib-cs")]
    [InlineData("Tamborin.Engine.Desktop")]
    [InlineData("Tamborin.Engine.Decoding")]
    public void The_core_does_not_reference(string assembly)
    {
        var references = typeof(Runtime).Assembly.GetReferencedAssemblies().Select(a => a.Name);
        Assert.DoesNotContain(assembly, references);
    }
}
