namespace Tamborin.Server.Storage;

/// <summary>
/// Holds the data folder for one server: an exclusive lock on a file inside it (and beside the database
/// when that lives elsewhere). The system drops the lock when the process ends, however it ends, so a
/// crash never leaves a stale lock behind.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "server.lock";

    private readonly List<FileStream> _held;

    private DataFolderLock(List<FileStream> held) => _held = held;

    /// <summary>Takes the lock; throws <see cref="DataFolderInUseException"/> when another server holds it.</summary>
    public static DataFolderLock Acquire(string dataFolder, string databasePath)
    {
        var paths = new List<string> { Path.Combine(dataFolder, FileName) };
        var databaseFolder = Path.GetDirectoryName(databasePath)!;
        if (!string.Equals(Path.GetFullPath(databaseFolder), Path.GetFullPath(dataFolder), StringComparison.Ordinal))
            paths.Add(databasePath + ".lock");

        var held = new List<FileStream>(paths.Count);
        try
        {
            foreach (var path in paths)
                held.Add(Open(path, dataFolder));
        }
        catch
        {
            held.ForEach(stream => stream.Dispose());
            throw;
        }
        return new DataFolderLock(held);
    }

    private static FileStream Open(string path, string dataFolder)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        try
        {
            // FileShare.None is an exclusive lock that other processes see (flock on Unix).
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException ex) when (File.Exists(path))
        {
            throw new DataFolderInUseException(
                $"[Server] another server is already using the data folder {dataFolder} (it holds {path}). " +
                "Stop that one, or give this one a data folder of its own (Server:DataFolder).", ex);
        }
    }

    public void Dispose()
    {
        foreach (var stream in _held)
            stream.Dispose();
        _held.Clear();
    }
}
