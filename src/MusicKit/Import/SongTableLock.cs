namespace Tamborin.MusicKit.Import;

/// <summary>
/// Holds the data folder's user song table for one import, across processes: an exclusive lock on a file beside
/// the table. Another import waits its turn; the lock goes with the process if it dies.
/// </summary>
internal sealed class SongTableLock : IDisposable
{
    private static readonly TimeSpan _poll = TimeSpan.FromMilliseconds(50);
    private readonly FileStream _file;

    private SongTableLock(FileStream file) => _file = file;

    /// <param name="waiting">Called once when another import holds the lock, before waiting for it.</param>
    public static SongTableLock Acquire(string tablePath, TimeSpan timeout, Action? waiting = null)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(tablePath))!);
        var path = tablePath + ".lock";
        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            try
            {
                return new SongTableLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            }
            catch (IOException) when (DateTime.UtcNow < deadline)
            {
                waiting?.Invoke();
                waiting = null;
                Thread.Sleep(_poll);
            }
            catch (IOException ex)
            {
                throw new IOException($"Another import has held {Path.GetFileName(tablePath)} for more than {timeout.TotalSeconds:F0} s; try again when it has finished.", ex);
            }
        }
    }

    public void Dispose() => _file.Dispose();
}
