/*
 * Checks how a data folder is judged writable and where the local server keeps its data when it is
 * not. A temporary folder serves first as a good one, then as the source of the copy.
 */
using Tamborin.Engine;

namespace Tamborin.Game.Tests.Flow;

public sealed class DataFolderCheckTests
{
    [Fact]
    public void AFolderThatCannotBeWrittenIsNamedAndTheServerRunsOnACopyOfItsData()
    {
        using var host = new HeadlessHost();
        var root = Directory.CreateTempSubdirectory("tamborin-folder-");
        try
        {
            Assert.Null(DataFolderCheck.Problem(root.FullName));
            File.WriteAllText(Path.Combine(root.FullName, "blocker"), "x");
            // A folder cannot be created beneath a regular file, so this path fails without
            // depending on the permissions of the account running the test.
            Assert.StartsWith("cannot be written", DataFolderCheck.Problem(Path.Combine(root.FullName, "blocker", "data")));
            Assert.Equal("is a file, not a folder", DataFolderCheck.Problem(Path.Combine(root.FullName, "blocker")));

            Directory.CreateDirectory(Path.Combine(root.FullName, "server"));
            File.WriteAllText(Path.Combine(root.FullName, "server", "tamborin.db"), "boards");
            Assert.Equal(Path.Combine(root.FullName, "server"), LocalServer.ServerDataFolder(root.FullName));
            // Setting Unwritable switches ServerDataFolder from the folder itself to a copy
            // elsewhere that carries the database along.
            DataFolderCheck.Unwritable = "cannot be written (test)";
            var copy = LocalServer.ServerDataFolder(root.FullName);
            Assert.False(copy.StartsWith(root.FullName, StringComparison.Ordinal));
            Assert.Equal("boards", File.ReadAllText(Path.Combine(copy, "tamborin.db")));
            // The copy lies outside the root, so deleting the root would leave it behind.
            Directory.Delete(copy, recursive: true);
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }
}
