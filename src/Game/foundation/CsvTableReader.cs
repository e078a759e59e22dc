using System.Globalization;
using System.Text;
using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// Where the game's tables come from, and their rows turned into records (the format is <see cref="CsvRows"/>).
/// Bad rows are logged and skipped, never thrown.
/// </summary>
internal static class CsvTableReader
{
    /// <summary>Table files above this size are refused unread: no table of ours comes near it.</summary>
    public const long MaxFileBytes = 10L * 1024 * 1024;

    /// <summary>The table's text: downloaded copy, then streaming copy, then packaged resource; null when none.</summary>
    public static string? ReadSource(string csvName)
    {
        if (!IsPlainName(csvName))
        {
            Debug.LogWarning("[Table] 表名无效，已忽略: " + csvName);
            return null;
        }
        if (!Runtime.HasCurrent) return null;
        var downloaded = Path.Combine(Application.persistentDataPath, "song", csvName + ".csv");
        var text = TryReadFile(downloaded);
        if (text is not null) return text;
        var streaming = Path.Combine(Application.streamingAssetsPath, csvName + ".csv");
        text = TryReadFile(streaming);
        if (text is not null) return text;
        return Runtime.Current.Resources.TryLoad<TextAsset>("datas/" + csvName)?.text;
    }

    /// <summary>True when some copy of the table exists (downloaded, streaming or packaged), readable or not.</summary>
    public static bool HasSource(string csvName)
    {
        if (!IsPlainName(csvName) || !Runtime.HasCurrent) return false;
        return File.Exists(Path.Combine(Application.persistentDataPath, "song", csvName + ".csv"))
            || File.Exists(Path.Combine(Application.streamingAssetsPath, csvName + ".csv"))
            || Runtime.Current.Resources.Exists("datas/" + csvName);
    }

    public static List<TRow> Parse<TRow>(string? csvText, Func<Dictionary<string, string>, TRow> rowParser, char separator)
    {
        var result = new List<TRow>();
        foreach (var row in CsvRows.Parse(csvText, separator))
        {
            TRow parsed;
            try
            {
                parsed = rowParser(row);
            }
            catch (Exception e)
            {
                Debug.LogWarning("CSV 行解析失败: " + e.Message);
                continue;
            }
            result.Add(parsed);
        }
        return result;
    }

    // Table names are single file names; anything that could climb out of the folders is refused.
    private static bool IsPlainName(string? name) =>
        !string.IsNullOrWhiteSpace(name) && name != "." && name != ".." &&
        name.IndexOfAny(['/', '\\', ':']) < 0 && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;

    private static string? TryReadFile(string path)
    {
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists) return null;
            if (file.Length > MaxFileBytes)
            {
                Debug.LogError(string.Create(CultureInfo.InvariantCulture,
                    $"[Table] {path} is {file.Length / 1048576.0:0.0} MB, over the limit of {MaxFileBytes / 1048576} MB: refused"));
                return null;
            }
            return Encoding.UTF8.GetString(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("[Table] 无法读取 " + path + ": " + e.Message);
            return null;
        }
    }
}
