/*
 * Checks which addresses OpenableAddress.Resolve turns into something to open and which it answers
 * with null. xUnit builds a new instance per test, so each case gets its own temporary folder from
 * the constructor, and Dispose removes it.
 */
namespace Tamborin.Engine.Tests.Platform;

public sealed class OpenableAddressTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tamborin-open-" + Guid.NewGuid().ToString("N"));

    public OpenableAddressTests()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "privacy.html"), "<p>policy</p>");
        File.WriteAllText(Path.Combine(_dir, "run.sh"), "echo hi");
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string FileUrl(string name) => new Uri(Path.Combine(_dir, name)).AbsoluteUri;

    /// <summary>
    /// Accepted addresses come back in escaped form, so a space becomes %20. Refusal is a null
    /// result, not an exception, even for empty or null input.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/privacy", "https://example.org/privacy")]
    [InlineData("http://127.0.0.1:8080/a b", "http://127.0.0.1:8080/a%20b")]
    [InlineData("mailto:someone@example.org", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("privacy.html", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void Web_addresses_open_and_other_schemes_do_not(string? url, string? expected) =>
        Assert.Equal(expected, OpenableAddress.Resolve(url));

    [Fact]
    public void A_local_document_that_exists_opens_as_a_file_address()
    {
        var url = FileUrl("privacy.html");
        Assert.Equal(url, OpenableAddress.Resolve(url));
    }

    /// <summary>
    /// The two rows fail for different reasons: run.sh exists but is not a document type that may
    /// open, while missing.html has the accepted extension but no file behind it.
    /// </summary>
    [Theory]
    [InlineData("run.sh")]
    [InlineData("missing.html")]
    public void Local_programs_and_missing_files_do_not_open(string name) => Assert.Null(OpenableAddress.Resolve(FileUrl(name)));
}
