using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// The small files beside a download: the validator (ETag, else Last-Modified) the server gave when the
/// partial file's first bytes were fetched ("x.mp3.download.validator"), and the length and SHA-256 a
/// finished file had when it was moved into place ("x.mp3.sha256"), so a cached copy can be checked
/// against the server's manifest without hashing it again.
/// </summary>
public static class DownloadSidecars
{
    public const string ValidatorSuffix = ".validator";
    public const string HashSuffix = ".sha256";

    /// <summary>The server's validator of this answer: any ETag (opaque, whoever made it), else Last-Modified; null when neither.</summary>
    public static string? ValidatorOf(HttpRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var etag = request.GetResponseHeader("ETag");
        if (!string.IsNullOrWhiteSpace(etag)) return etag.Trim();
        var modified = request.GetResponseHeader("Last-Modified");
        return string.IsNullOrWhiteSpace(modified) ? null : modified.Trim();
    }

    /// <summary>True for a validator that If-Range may carry: a strong ETag or a date (a weak ETag never matches there).</summary>
    public static bool UsableForIfRange(string validator) => !validator.StartsWith("W/", StringComparison.Ordinal);

    public static string? ReadValidator(string tempPath) => ReadLine(tempPath + ValidatorSuffix);

    public static void WriteValidator(string tempPath, string? validator)
    {
        if (validator is null) Delete(tempPath + ValidatorSuffix);
        else WriteLine(tempPath + ValidatorSuffix, validator);
    }

    public static void DeleteValidator(string tempPath) => Delete(tempPath + ValidatorSuffix);

    /// <summary>The length and hash recorded when <paramref name="savePath"/> was moved into place, or null.</summary>
    public static ManifestEntry? ReadRecord(string savePath)
    {
        var line = ReadLine(savePath + HashSuffix);
        if (line is null) return null;
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length == 2 && long.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var length)
            ? new ManifestEntry(length, parts[1])
            : null;
    }

    public static void WriteRecord(string savePath, ManifestEntry record) =>
        WriteLine(savePath + HashSuffix, record.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + record.Sha256);

    public static void DeleteRecord(string savePath) => Delete(savePath + HashSuffix);

    private static string? ReadLine(string path)
    {
        try { return File.Exists(path) ? File.ReadAllText(path).Trim() : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    // Losing one of these only costs a check, never the file: failures are logged, not raised.
    private static void WriteLine(string path, string text)
    {
        try { File.WriteAllText(path, text + "\n"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("[Download] Cannot write " + Path.GetFileName(path) + ": " + e.Message);
        }
    }

    private static void Delete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("[Download] Cannot delete " + Path.GetFileName(path) + ": " + e.Message);
        }
    }
}
