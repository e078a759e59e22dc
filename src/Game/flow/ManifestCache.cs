using System.Collections;
using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// The song server's manifest as this install knows it: fetched once per launch before the first download
/// (a few seconds at most), kept in the data folder's song folder so cached files can be checked with no
/// network, and forgotten when the server answers that it has none.
/// </summary>
public sealed class ManifestCache
{
    /// <summary>The manifest request gives up after this long; the download then runs without a hash.</summary>
    public const int TimeoutSeconds = 5;

    private readonly string _storedPath;
    private ContentManifest? _manifest;
    private bool _answered;
    private bool _fetching;
    private readonly List<Action> _waiting = new();

    public ManifestCache(string dataFolder) =>
        _storedPath = Path.Combine(dataFolder, ResourceManager.TextFolder, ContentManifest.FileName);

    /// <summary>This launch's manifest from the server, else the stored copy, else an empty one.</summary>
    public ContentManifest Current => _manifest ??= ReadStored();

    /// <summary>The manifest's row of a file in the data folder ("…/mp3/1010.mp3" → "mp3/1010.mp3"), or null.</summary>
    public ManifestEntry? EntryFor(string localPath) =>
        Current.Find(Path.GetFileName(Path.GetDirectoryName(localPath) ?? string.Empty) + "/" + Path.GetFileName(localPath));

    /// <summary>
    /// True when a cached file is not the version the manifest lists: another length, or another hash
    /// recorded when it was downloaded. A file the manifest does not list is never stale.
    /// </summary>
    public bool IsStale(string localPath)
    {
        if (EntryFor(localPath) is not { } entry) return false;
        long length = new FileInfo(localPath).Length;
        if (length != entry.Length) return true;
        return DownloadSidecars.ReadRecord(localPath) is { } record && !string.Equals(record.Sha256, entry.Sha256, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>True when the file's content is exactly what the manifest lists (hashes it: only for a file that failed to load).</summary>
    public bool MatchesManifest(string localPath)
    {
        if (EntryFor(localPath) is not { } entry || !File.Exists(localPath)) return false;
        try { return string.Equals(ContentManifest.HashFile(localPath), entry.Sha256, StringComparison.OrdinalIgnoreCase); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Asks the server for its manifest unless it already answered this launch; <paramref name="then"/> runs when done either way.</summary>
    public IEnumerator Refresh(string baseUrl, Action then)
    {
        if (_answered)
        {
            then();
            yield break;
        }
        _waiting.Add(then);
        if (_fetching) yield break;
        _fetching = true;
        var request = HttpRequest.Get(baseUrl + "/" + ResourceManager.TextFolder + "/" + ContentManifest.FileName);
        request.timeout = TimeoutSeconds;
        request.Send();
        while (!request.isDone) yield return null;
        if (request.result == HttpRequestResult.Success)
        {
            _manifest = ContentManifest.Parse(request.downloadHandler.text);
            _answered = true;
            Store(request.downloadHandler.data);
            Debug.Log("[Download] manifest: " + _manifest.Count + " files");
        }
        else if (request.responseCode is 404 or 410)
        {
            // This server lists no hashes: an old copy must not judge its files.
            _manifest = ContentManifest.Empty;
            _answered = true;
            Store(null);
        }
        else Debug.LogWarning("[Download] manifest unavailable (" + request.error + "): downloads are checked by length only");
        request.Dispose();
        _fetching = false;
        var waiting = _waiting.ToArray();
        _waiting.Clear();
        foreach (var next in waiting) next();
    }

    private ContentManifest ReadStored()
    {
        try { return File.Exists(_storedPath) ? ContentManifest.Parse(File.ReadAllText(_storedPath)) : ContentManifest.Empty; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return ContentManifest.Empty; }
    }

    private void Store(byte[]? bytes)
    {
        try
        {
            if (bytes is null)
            {
                if (File.Exists(_storedPath)) File.Delete(_storedPath);
                return;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(_storedPath)!);
            File.WriteAllBytes(_storedPath + ".tmp", bytes);
            File.Move(_storedPath + ".tmp", _storedPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("[Download] Cannot keep the manifest: " + e.Message);
        }
    }
}
