/*
 * Runs the program's entry point in process and checks its exit code: 0 when help is asked for,
 * even after other arguments, and 2 for an unknown verb or arguments that are missing or
 * unreadable.
 */
namespace Tamborin.Forge.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData("build", "--help")]
    [InlineData("analyze", "--help")]
    [InlineData("import", "--help")]
    [InlineData("import", "-h")]
    [InlineData("import", "song.ogg", "--name", "X", "--help")]
    [InlineData("render", "1003", "--help")]
    [InlineData("--help")]
    public void HelpWorksOnEveryVerb(params string[] args) => Assert.Equal(0, Program.Main(args));

    [Theory]
    [InlineData("explode")]
    [InlineData("import")]
    [InlineData("import", "x.wav", "--name")]
    [InlineData("render", "1003", "out.wav", "--seconds", "ten")]
    public void BadArgumentsExitWithTwo(params string[] args) => Assert.Equal(2, Program.Main(args));
}
