using System.Globalization;
using System.Security.Cryptography;

namespace Tamborin;

/// <summary>
/// The song server's "song/manifest.csv": one row per content file ("file,length,sha256", the file as its
/// path under the server's root, e.g. "mp3/1010.mp3"). A file without a row has no known hash; a row that
/// does not parse is skipped.
/// </summary>
public sealed class ContentManifest
{
    /// <summary>Where the manifest lives on the server and, once fetched, in the data folder's song folder.</summary>
    public const string FileName = "manifest.csv";

    private readonly Dictionary<string, ManifestEntry> _entries = new(StringComparer.Ordinal);

    /// <summary>A manifest without rows: nothing is known.</summary>
    public static ContentManifest Empty { get; } = new();

    public int Count => _entries.Count;

    /// <summary>Reads the manifest text; never throws.</summary>
    public static ContentManifest Parse(string? text)
    {
        var manifest = new ContentManifest();
        if (string.IsNullOrEmpty(text)) return manifest;
        using var reader = new StringReader(text);
        string? line = reader.ReadLine();
        while ((line = reader.ReadLine()) is not null)
        {
            var cells = line.Split(',');
            if (cells.Length < 3) continue;
            string file = cells[0].Trim();
            string hash = cells[2].Trim().ToLowerInvariant();
            if (file.Length == 0 || hash.Length != 64 || !hash.All(Uri.IsHexDigit)) continue;
            if (!long.TryParse(cells[1].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out long length)) continue;
            manifest._entries[file] = new ManifestEntry(length, hash);
        }
        return manifest;
    }

    /// <summary>The row of <paramref name="file"/> ("mp3/1010.mp3"), or null.</summary>
    public ManifestEntry? Find(string file) => _entries.TryGetValue(file, out var entry) ? entry : null;

    /// <summary>The SHA-256 of a file in lower-case hex.</summary>
    public static string HashFile(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 81920);
        return Convert.ToHexStringLower(SHA256.HashData(stream));
    }
}
