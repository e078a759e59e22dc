using Tamborin.MusicKit.Audio;

namespace Tamborin;

/// <summary>
/// Looks through a music folder (and the folders in it) for audio files to import: files the record has
/// imported or seen deleted are left alone, and so is a second copy of the same content. A file's hash is read
/// again only when its size or time written changed. Runs on any thread; reads files, never writes them.
/// </summary>
public static class FolderScanner
{
    /// <summary>The most new files one scan offers; the rest wait for the next.</summary>
    public const int MaxFiles = 200;

    /// <param name="skipUnder">A folder whose files are never offered: the game's data folder, whose songs are copies of imports.</param>
    public static FolderScan Scan(string folder, ImportRecord record, int maxFiles = MaxFiles, string? skipUnder = null)
    {
        ArgumentNullException.ThrowIfNull(record);
        string? skip = skipUnder is null ? null : Path.TrimEndingDirectorySeparator(Path.GetFullPath(skipUnder)) + Path.DirectorySeparatorChar;
        var found = new List<FolderScanFile>();
        var unreadable = new List<(string, string)>();
        var hashes = new HashSet<string>(StringComparer.Ordinal);
        long bytes = 0;
        int later = 0;
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            IgnoreInaccessible = true,
            AttributesToSkip = FileAttributes.Hidden | FileAttributes.System | FileAttributes.ReparsePoint,
        };
        foreach (var path in Directory.EnumerateFiles(folder, "*", options).Order(StringComparer.Ordinal))
        {
            if (skip is not null && Path.GetFullPath(path).StartsWith(skip, StringComparison.Ordinal)) continue;
            try
            {
                var info = new FileInfo(path);
                long size = info.Length, written = info.LastWriteTimeUtc.Ticks;
                var format = AudioFiles.Sniff(path);
                if (format == AudioFormat.Unknown) continue;
                var hash = record.CachedHash(path, size, written) ?? AudioFiles.Hash(path);
                record.Remember(path, size, written, hash);
                if (record.SongOf(hash) is not null || !hashes.Add(hash)) continue;
                if (found.Count >= maxFiles)
                {
                    later++;
                    continue;
                }
                found.Add(new FolderScanFile(path, format, hash));
                bytes += AudioFiles.EstimatedBytes(format, size);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                unreadable.Add((path, e.Message));
            }
        }
        return new FolderScan(folder, found, bytes, unreadable, later);
    }
}
