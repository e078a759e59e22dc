using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Tamborin.Server.Endpoints;

/// <summary>
/// SHA-256 of the served content files, for their strong ETag: computed once per file version (path,
/// length and write time) and kept, so a HEAD or a resumed GET never hashes the file again.
/// </summary>
internal static class ContentHashes
{
    private static readonly ConcurrentDictionary<(string Path, long Length, DateTime Written), string> _hashes = new();

    /// <summary>The lower-case hex SHA-256 of the file as it is now.</summary>
    public static string Of(FileInfo file)
    {
        var key = (file.FullName, file.Length, file.LastWriteTimeUtc);
        if (_hashes.TryGetValue(key, out var known)) return known;
        string hash;
        using (var stream = new FileStream(file.FullName, FileMode.Open, FileAccess.Read, FileShare.Read, 81920))
            hash = Convert.ToHexStringLower(SHA256.HashData(stream));
        // Older versions of the same path are dropped, so a changing file cannot grow the table.
        foreach (var old in _hashes.Keys.Where(k => k.Path == file.FullName && k != key).ToArray()) _hashes.TryRemove(old, out _);
        _hashes[key] = hash;
        return hash;
    }
}
