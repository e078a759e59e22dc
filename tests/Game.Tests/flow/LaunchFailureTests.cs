/*
 * Checks that a launch which cannot go ahead ends with exit code 2 and a readable message rather
 * than an unhandled exception. Run parses the arguments, calls GameProgram.Run and captures
 * standard error for the assertions. Each test prepares a temporary folder first and deletes it
 * afterwards, along with restoring any environment variables it changed.
 */
namespace Tamborin.Game.Tests.Flow;

[Collection(ConsoleCollection.Name)]
public sealed class LaunchFailureTests
{
    /// <summary>
    /// The tuple is evaluated from left to right, so the text is read after the run has finished
    /// writing. Console.Error belongs to the whole process and is restored even when the run
    /// throws.
    /// </summary>
    private static (int code, string errors) Run(params string[] args)
    {
        var errors = new StringWriter();
        var before = Console.Error;
        Console.SetError(errors);
        try { return (GameProgram.Run(LaunchOptions.Parse(args)), errors.ToString()); }
        finally
        {
            Console.SetError(before);
        }
    }

    [Theory]
    [InlineData("file", "is a file, not a folder")]
    [InlineData("unwritable", "cannot be written")]
    public void ADataFolderThatCannotHoldTheSaveEndsWithCodeTwoAndOneLine(string kind, string expected)
    {
        var root = Directory.CreateTempSubdirectory("tamborin-launch-");
        try
        {
            string dir = Path.Combine(root.FullName, "data");
            if (kind == "file") File.WriteAllText(dir, "not a folder");
            // Below a file no folder can ever be made, whoever runs the test.
            else dir = Path.Combine(root.FullName, "blocker", "data");
            if (kind != "file") File.WriteAllText(Path.Combine(root.FullName, "blocker"), "x");
            var (code, errors) = Run("--headless", "--song", "1002", "--data-dir", dir);
            Assert.Equal(2, code);
            // Empty entries are dropped, so the line break that ends the message does not count as
            // a second line.
            var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(expected, line);
            Assert.DoesNotContain("   at ", errors);
        }
        finally { root.Delete(recursive: true); }
    }

    [Fact]
    public void AWindowRunWithoutADisplayEndsWithCodeTwoInsteadOfCrashing()
    {
        var root = Directory.CreateTempSubdirectory("tamborin-launch-");
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            // Both variables are changed because either could lead to a working display on the
            // test machine; null removes the second one.
            Environment.SetEnvironmentVariable("DISPLAY", ":9876");
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            var (code, errors) = Run("--song", "1002", "--offline", "--data-dir", root.FullName);
            Assert.Equal(2, code);
            Assert.Contains("no display: start one, or run with --headless", errors);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
            root.Delete(recursive: true);
        }
    }
}
