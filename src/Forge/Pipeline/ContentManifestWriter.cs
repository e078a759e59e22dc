using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Tamborin.Forge.Pipeline;

/// <summary>
/// Writes the song server's manifest "song/manifest.csv": one row per served file ("file,length,sha256",
/// the file as its path under the content folder, e.g. "mp3/1010.mp3"), sorted, so the game can check a
/// downloaded or cached file before it uses it. The manifest does not list itself.
/// </summary>
internal static class ContentManifestWriter
{
    public const string FileName = "manifest.csv";
    public const string Header = "file,length,sha256";

    public static string PathIn(string contentFolder) => Path.Combine(contentFolder, "song", FileName);

    /// <summary>The manifest text for the files now in <paramref name="contentFolder"/>.</summary>
    public static string Build(string contentFolder)
    {
        var rows = new List<string>();
        foreach (var (folder, pattern) in new[] { ("mp3", "*.mp3"), ("song", "*.csv") })
        {
            var dir = Path.Combine(contentFolder, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var path in Directory.GetFiles(dir, pattern))
            {
                var name = Path.GetFileName(path);
                if (folder == "song" && name == FileName) continue;
                var bytes = File.ReadAllBytes(path);
                rows.Add(string.Create(CultureInfo.InvariantCulture, $"{folder}/{name},{bytes.Length},{Convert.ToHexStringLower(SHA256.HashData(bytes))}"));
            }
        }
        rows.Sort(StringComparer.Ordinal);
        var text = new StringBuilder(Header).Append('\n');
        foreach (var row in rows) text.Append(row).Append('\n');
        return text.ToString();
    }

    /// <summary>Writes the manifest of <paramref name="contentFolder"/> into it; returns the number of files listed.</summary>
    public static int Write(string contentFolder)
    {
        var text = Build(contentFolder);
        var path = PathIn(contentFolder);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return text.Count(c => c == '\n') - 1;
    }
}
