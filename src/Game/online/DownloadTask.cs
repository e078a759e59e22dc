using Tamborin.Engine;

namespace Tamborin;

/// <summary>One file being fetched by the <see cref="DownloadManager"/>, keyed by its URL.</summary>
public sealed class DownloadTask
{
    public string url = string.Empty;
    public string savePath = string.Empty;
    public string tempPath = string.Empty;
    public Action<float>? onProgress;
    public Action? onCompleted;
    public Action<string>? onError;
    /// <summary>The same failure as <see cref="onError"/>, with its kind.</summary>
    public Action<ContentFailure>? onFailure;
    public HttpRequest? request;
    public Coroutine? routine;
    public long totalSize;
    /// <summary>The manifest's length and hash of the file, or null when none is known.</summary>
    public ManifestEntry? expected;

    /// <summary>Length of the temporary file when the current run began; the GET appends after it.</summary>
    internal long existing;
}
