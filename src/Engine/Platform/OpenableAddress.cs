namespace Tamborin.Engine;

/// <summary>
/// Decides which addresses the window may hand to the desktop's opener. Web pages always; local files only
/// when they exist and are documents, so a packaged page (a privacy policy, a manual) opens but nothing
/// the opener would run does.
/// </summary>
public static class OpenableAddress
{
    private static readonly HashSet<string> _documentExtensions = new(StringComparer.OrdinalIgnoreCase)
    {
        ".html", ".htm", ".txt", ".pdf", ".md",
    };

    /// <summary>The address to open, normalised, or null when it must not be opened.</summary>
    public static string? Resolve(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) return uri.AbsoluteUri;
        if (!uri.IsFile || uri.IsUnc) return null;
        string path = uri.LocalPath;
        if (!_documentExtensions.Contains(Path.GetExtension(path)) || !File.Exists(path)) return null;
        return uri.AbsoluteUri;
    }
}
