using System.Collections;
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

    /// <summary>The song server's base URL (no trailing slash); empty until known when the in-process server stands in.</summary>
    public string resourceServerUrl = string.Empty;

    private bool _useLocalServer;

    protected override void Initialize()
    {
        var configured = GameSettings.Bind<ResourceSettings>(ResourceSettings.Section).ResourceServerUrl?.Trim() ?? string.Empty;
        resourceServerUrl = configured.TrimEnd('/');
        _useLocalServer = resourceServerUrl.Length == 0;
        if (_useLocalServer)
            LocalServer.EnsureStarted(Application.persistentDataPath, LocalServer.DefaultContentFolder(Runtime.Current.Resources.AssetRoot));
    }

    /// <summary>The music file of <paramref name="relativePath"/> (a song id or preview name), from disk or downloaded first.</summary>
    public void LoadAudioClip(string relativePath, Action<AudioClip>? onSuccess, Action<string>? onError)
    {
        if (!SafeName.Check(relativePath, "ResourceManager"))
        {
            onError?.Invoke("Refused unsafe name: " + relativePath);
            return;
        }
        string file = relativePath + ".mp3";
        string local;
        try { local = LocalPath(AudioFolder, file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            onError?.Invoke(e.Message);
            return;
        }
        if (File.Exists(local))
        {
            LoadAudioFile(local, onSuccess, onError);
            return;
        }
        WithServer(onError, baseUrl =>
            DownloadManager.Instance?.StartDownload(baseUrl + "/mp3/" + file, local, null,
                () => LoadAudioFile(local, onSuccess, onError), onError));
    }

    /// <summary>The chart or table text of <paramref name="relativePath"/>, from disk or downloaded first.</summary>
    public void LoadText(string relativePath, Action<string>? onSuccess, Action<string>? onError)
    {
        if (!SafeName.Check(relativePath, "ResourceManager"))
        {
            onError?.Invoke("Refused unsafe name: " + relativePath);
            return;
        }
        string file = relativePath + ".csv";
        string local;
        try { local = LocalPath(TextFolder, file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            onError?.Invoke(e.Message);
            return;
        }
        if (File.Exists(local))
        {
            ReadText(local, onSuccess, onError);
            return;
        }
        WithServer(onError, baseUrl =>
            DownloadManager.Instance?.StartDownload(baseUrl + "/song/" + file, local, null,
                () => ReadText(local, onSuccess, onError), onError));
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
    private static void LoadAudioFile(string path, Action<AudioClip>? onSuccess, Action<string>? onError)
    {
        AudioClip clip;
        try
        {
            clip = AudioClip.FromFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or FormatException or NotSupportedException or ArgumentException)
        {
            onError?.Invoke(e.Message);
            return;
        }
        onSuccess?.Invoke(clip);
    }

    private static void ReadText(string path, Action<string>? onSuccess, Action<string>? onError)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            onError?.Invoke(e.Message);
            return;
        }
        onSuccess?.Invoke(text);
    }

    // Runs once the song server's address is known: at once when configured, after the in-process start otherwise.
    private void WithServer(Action<string>? onError, Action<string> then)
    {
        if (resourceServerUrl.Length > 0)
        {
            then(resourceServerUrl);
            return;
        }
        if (!_useLocalServer)
        {
            onError?.Invoke("No song server configured");
            return;
        }
        StartCoroutine(WaitForLocalServer(onError, then));
    }

    private IEnumerator WaitForLocalServer(Action<string>? onError, Action<string> then)
    {
        var starting = LocalServer.Starting
            ?? LocalServer.EnsureStarted(Application.persistentDataPath, LocalServer.DefaultContentFolder(Runtime.Current.Resources.AssetRoot));
        while (!starting.IsCompleted) yield return null;
        var baseUrl = LocalServer.BaseUrl;
        if (baseUrl is null)
        {
            onError?.Invoke("The in-process song server did not start");
            yield break;
        }
        if (resourceServerUrl.Length == 0) resourceServerUrl = baseUrl.ToString().TrimEnd('/');
        then(resourceServerUrl);
    }
}
