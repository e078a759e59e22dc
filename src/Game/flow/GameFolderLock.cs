namespace Tamborin;

/// <summary>
/// One game per data folder: an exclusive lock on "game.lock" inside it, held while the game runs. Two games
/// on one folder would overwrite each other's save store and share one built-in server. The system drops the
/// lock however the process ends, so a crash never leaves a stale one.
/// </summary>
public sealed class GameFolderLock : IDisposable
{
    public const string FileName = "game.lock";

    private FileStream? _held;

    private GameFolderLock(FileStream held) => _held = held;

    /// <summary>Takes the folder's lock; null when another game holds it.</summary>
    public static GameFolderLock? TryAcquire(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            Directory.CreateDirectory(dataFolder);
            // FileShare.None is an exclusive lock other processes see (flock on Unix).
            return new GameFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
    }

    /// <summary>The one line a second game prints before it quits.</summary>
    public static string InUseMessage(string dataFolder) =>
        "Tamborin: another Tamborin is already using the data folder " + dataFolder +
        ": close it first, or start this one with --data-dir and a folder of its own";

    public void Dispose()
    {
        _held?.Dispose();
        _held = null;
    }
}
