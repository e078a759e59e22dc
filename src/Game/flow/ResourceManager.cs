using System.Collections;
using System.Globalization;
using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// Song files that are not packaged: music ("mp3/name.mp3") and charts ("song/name.csv") in the
/// persistent data folder, downloaded from the song server when absent and then read from disk.
/// Also the game's access to packaged resources.
/// </summary>
public sealed class ResourceManager : MonoSingleton<ResourceManager>
{
    public const string AudioFolder = "mp3";
    public const string TextFolder = "song";
    /// <summary>Charts and road scripts above this size are refused unread.</summary>
    public const long MaxTextBytes = CsvTableReader.MaxFileBytes;

    /// <summary>The song server's base URL (no trailing slash); empty until known when the in-process server stands in.</summary>
    public string resourceServerUrl = string.Empty;

    private bool _useLocalServer;
    private ManifestCache? _manifest;

    protected override void Initialize()
    {
        var configured = GameSettings.Bind<ResourceSettings>(ResourceSettings.Section).ResourceServerUrl?.Trim() ?? string.Empty;
        resourceServerUrl = configured.TrimEnd('/');
        _useLocalServer = resourceServerUrl.Length == 0;
        if (_useLocalServer)
            LocalServer.EnsureStarted(Application.persistentDataPath, LocalServer.DefaultContentFolder(Runtime.Current.Resources.AssetRoot));
    }

    /// <summary>The music file of <paramref name="relativePath"/> (a song id or preview name), from disk or downloaded first.</summary>
    public void LoadAudioClip(string relativePath, Action<AudioClip>? onSuccess, Action<string>? onError) =>
        FetchAudioClip(relativePath, onSuccess, failure => onError?.Invoke(failure.Detail));

    /// <summary>The chart or table text of <paramref name="relativePath"/>, from disk or downloaded first.</summary>
    public void LoadText(string relativePath, Action<string>? onSuccess, Action<string>? onError) =>
        FetchText(relativePath, onSuccess, failure => onError?.Invoke(failure.Detail));

    /// <summary>As <see cref="LoadAudioClip"/>, with the failure's kind and the local file it concerns.</summary>
    public void FetchAudioClip(string relativePath, Action<AudioClip>? onSuccess, Action<ContentFailure> onFailure) =>
        Fetch(relativePath, AudioFolder, ".mp3", "/mp3/", path => LoadAudioFile(path, onSuccess, onFailure), onFailure);

    /// <summary>As <see cref="LoadText"/>, with the failure's kind and the local file it concerns.</summary>
    public void FetchText(string relativePath, Action<string>? onSuccess, Action<ContentFailure> onFailure) =>
        Fetch(relativePath, TextFolder, ".csv", "/song/", path => ReadText(path, onSuccess, onFailure), onFailure);

    // The local copy when there is one, else a download into place first; then the loader reads it.
    private void Fetch(string relativePath, string folder, string extension, string remoteFolder, Action<string> load, Action<ContentFailure> onFailure)
    {
        if (!SafeName.Check(relativePath, "ResourceManager"))
        {
            onFailure(new ContentFailure(ContentFailureKind.NotInCatalogue, "Refused unsafe name: " + relativePath));
            return;
        }
        string file = relativePath + extension;
        string local;
        try { local = LocalPath(folder, file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            onFailure(ContentFailure.FromIo(e));
            return;
        }
        if (File.Exists(local) && !Manifest.IsStale(local))
        {
            load(local);
            return;
        }
        if (File.Exists(local) && !DiscardStale(local, onFailure)) return;
        WithServer(onFailure, baseUrl => StartCoroutine(Manifest.Refresh(baseUrl, () =>
            DownloadManager.Instance?.StartDownload(baseUrl + remoteFolder + file, local, null, () => load(local), null, onFailure,
                Manifest.EntryFor(local)))));
    }

    /// <summary>What this install knows of the song server's manifest.</summary>
    public ManifestCache Manifest => _manifest ??= new ManifestCache(Application.persistentDataPath);

    // A cached copy of another version than the server lists: fetched again.
    private static bool DiscardStale(string local, Action<ContentFailure> onFailure)
    {
        Debug.LogWarning("[ResourceManager] " + Path.GetFileName(local) + " is not the version the server lists – fetching it again");
        try
        {
            File.Delete(local);
            DownloadSidecars.DeleteRecord(local);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            onFailure(ContentFailure.FromIo(e, local));
            return false;
        }
    }

    /// <summary>1 when the music file is on disk, else the running download's fraction (0 when none runs).</summary>
    public float GetAudioDownloadProgress(string relativePath)
    {
        if (string.IsNullOrEmpty(relativePath)) return 0f;
        string file = relativePath.EndsWith(".mp3", StringComparison.Ordinal) ? relativePath : relativePath + ".mp3";
        if (!SafeName.IsSafe(file)) return 0f;
        if (File.Exists(Path.Combine(Application.persistentDataPath, AudioFolder, file))) return 1f;
        if (resourceServerUrl.Length == 0 || !DownloadManager.HasInstance) return 0f;
        return DownloadManager.Instance?.GetProgress(resourceServerUrl + "/mp3/" + file) ?? 0f;
    }

    /// <summary>
    /// Stops the running downloads of a song's music and chart; what arrived stays on disk and the next
    /// load resumes from it. A stalled transfer would otherwise hold its URL and refuse every later try.
    /// </summary>
    public void PauseSongDownloads(string audioName, string textName)
    {
        if (resourceServerUrl.Length == 0 || !DownloadManager.HasInstance || DownloadManager.Instance is not { } downloads) return;
        downloads.PauseDownload(resourceServerUrl + "/mp3/" + audioName + ".mp3");
        downloads.PauseDownload(resourceServerUrl + "/song/" + textName + ".csv");
    }

    /// <summary>A packaged resource, or null with the error logged.</summary>
    public T? LoadResource<T>(string resourcePath) where T : class
    {
        var found = Runtime.Current.Resources.TryLoad<T>(resourcePath);
        if (found is null) Debug.LogError("资源加载失败: " + resourcePath);
        return found;
    }

    /// <summary>The files in <paramref name="directoryPath"/> matching <paramref name="searchPattern"/>; empty when the folder is missing.</summary>
    public List<string> GetFilePaths(string directoryPath, string searchPattern)
    {
        try
        {
            if (!Directory.Exists(directoryPath)) return new List<string>();
            var files = Directory.GetFiles(directoryPath, searchPattern);
            Array.Sort(files, StringComparer.Ordinal);
            return [.. files];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Debug.LogError("[ResourceManager] Cannot list " + directoryPath + ": " + e.Message);
            return new List<string>();
        }
    }

    /// <summary>Releases loaded assets that nothing references any more.</summary>
    public void ClearResourcesCache() => Resources.UnloadUnusedAssets();

    private static string LocalPath(string folder, string file)
    {
        var dir = Path.Combine(Application.persistentDataPath, folder);
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, file);
    }

    // Audio is decoded from its content, whatever the file is called.
    private static void LoadAudioFile(string path, Action<AudioClip>? onSuccess, Action<ContentFailure> onFailure)
    {
        AudioClip clip;
        try
        {
            clip = AudioClip.FromFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            onFailure(ContentFailure.FromIo(e, path) with { Kind = ContentFailureKind.Damaged });
            return;
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or NotSupportedException or ArgumentException)
        {
            onFailure(new ContentFailure(ContentFailureKind.Damaged, e.Message, path));
            return;
        }
        if (clip.samples <= 0)
        {
            onFailure(new ContentFailure(ContentFailureKind.Damaged, "The music holds no sound", path));
            return;
        }
        onSuccess?.Invoke(clip);
    }

    private static void ReadText(string path, Action<string>? onSuccess, Action<ContentFailure> onFailure)
    {
        string text;
        try
        {
            // A runaway file would be read whole (and parsed) before anything could say no.
            long length = new FileInfo(path).Length;
            if (length > MaxTextBytes)
            {
                onFailure(new ContentFailure(ContentFailureKind.Damaged,
                    string.Format(CultureInfo.InvariantCulture, "{0} is {1:0.0} MB, over the limit of {2} MB", Path.GetFileName(path), length / 1048576.0, MaxTextBytes / 1048576), path));
                return;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            onFailure(new ContentFailure(ContentFailureKind.Damaged, e.Message, path));
            return;
        }
        onSuccess?.Invoke(text);
    }

    // Runs once the song server's address is known: at once when configured, after the in-process start otherwise.
    private void WithServer(Action<ContentFailure> onFailure, Action<string> then)
    {
        if (resourceServerUrl.Length > 0)
        {
            then(resourceServerUrl);
            return;
        }
        if (!_useLocalServer)
        {
            onFailure(new ContentFailure(ContentFailureKind.Unreachable, "No song server configured"));
            return;
        }
        StartCoroutine(WaitForLocalServer(onFailure, then));
    }

    private IEnumerator WaitForLocalServer(Action<ContentFailure> onFailure, Action<string> then)
    {
        var starting = LocalServer.Starting
            ?? LocalServer.EnsureStarted(Application.persistentDataPath, LocalServer.DefaultContentFolder(Runtime.Current.Resources.AssetRoot));
        while (!starting.IsCompleted) yield return null;
        var baseUrl = LocalServer.BaseUrl;
        if (baseUrl is null)
        {
            onFailure(new ContentFailure(ContentFailureKind.Unreachable, "The in-process song server did not start"));
            yield break;
        }
        if (resourceServerUrl.Length == 0) resourceServerUrl = baseUrl.ToString().TrimEnd('/');
        then(resourceServerUrl);
    }
}
