using System.Collections;
using System.Globalization;
using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// Fetches single files into persistent storage so that an interrupted download continues where it
/// stopped: HEAD for the length, then a GET of the missing bytes appended to "savePath.download", which
/// becomes the final file only when its length equals the announced total. A transfer that breaks off
/// (no answer, a reset, a time-out, a server error, a full disk) keeps its temporary file for the next
/// attempt; only a definite answer that the file is gone or different discards it. Nothing is retried
/// here: retrying is the caller's matter.
/// </summary>
public sealed class DownloadManager : MonoSingleton<DownloadManager>
{
    public const string TempSuffix = ".download";
    public const int HeadTimeoutSeconds = 15;

    private readonly Dictionary<string, DownloadTask> _tasks = new(StringComparer.Ordinal);

    protected override void Initialize()
    {
        gameObject.name = "[DownloadManager]";
        DontDestroyOnLoad(gameObject);
    }

    /// <summary>True while a task for <paramref name="url"/> is registered (started, neither ended nor paused).</summary>
    public bool IsDownloading(string url) => _tasks.ContainsKey(url);

    /// <summary>
    /// Starts fetching <paramref name="relativePath"/> (the full URL) to <paramref name="savePath"/>. A URL
    /// that already has a task is left alone: its own callbacks stay, the new ones are never called.
    /// </summary>
    /// <param name="onFailure">Called with the failure's kind beside <paramref name="onError"/>'s text, for callers that tell the player why.</param>
    /// <param name="expected">The manifest's length and hash of the file, checked before it is moved into place; null when none is known.</param>
    public void StartDownload(string relativePath, string savePath, Action<float>? onProgress, Action? onCompleted, Action<string>? onError,
        Action<ContentFailure>? onFailure = null, ManifestEntry? expected = null)
    {
        if (string.IsNullOrEmpty(relativePath) || string.IsNullOrEmpty(savePath))
        {
            const string missing = "Download needs a URL and a save path";
            onError?.Invoke(missing);
            onFailure?.Invoke(new ContentFailure(ContentFailureKind.CannotWrite, missing));
            return;
        }
        if (_tasks.ContainsKey(relativePath)) return;
        var task = new DownloadTask
        {
            url = relativePath,
            savePath = savePath,
            tempPath = savePath + TempSuffix,
            onProgress = onProgress,
            onCompleted = onCompleted,
            onError = onError,
            onFailure = onFailure,
            expected = expected,
        };
        _tasks[relativePath] = task;
        task.routine = StartCoroutine(Run(task));
    }

    /// <summary>Stops the URL's task without a callback; its temporary file stays for a later resume.</summary>
    public void PauseDownload(string relativePath)
    {
        if (!_tasks.Remove(relativePath, out var task)) return;
        task.request?.Abort();
        task.request?.Dispose();
        task.request = null;
        if (task.routine is not null) StopCoroutine(task.routine);
        task.routine = null;
    }

    /// <summary>Fraction done, 0..1; 0 when no task runs for the URL or its length is unknown.</summary>
    public float GetProgress(string relativePath)
    {
        if (!_tasks.TryGetValue(relativePath, out var task) || task.totalSize <= 0) return 0f;
        // The GET writes into the temporary file, so its bytes are counted once: the length the run
        // started from plus what the request has received since.
        long done = task.existing + (task.request?.downloadedBytes ?? 0);
        return Math.Clamp((float)done / (float)task.totalSize, 0f, 1f);
    }

    private IEnumerator Run(DownloadTask task)
    {
        Debug.Log("[Download] ▶ StartDownload url=" + task.url);
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(task.savePath));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Fail(task, ContentFailure.FromIo(e) with { Detail = "Cannot create the download folder: " + e.Message });
            yield break;
        }

        long existing = FileLength(task.tempPath);
        task.existing = existing;
        task.request = null;
        Debug.Log(Format("[Download] existing temp size = {0}", existing));

        long remoteTotal = 0;
        var head = HttpRequest.Head(task.url);
        // A length query that hangs would hold its URL for good (later starts of it do nothing); the GET
        // has no such limit, as a large file on a slow line may take long, and its caller pauses it.
        head.timeout = HeadTimeoutSeconds;
        Debug.Log("[Download][HEAD] Sending HEAD to " + task.url);
        head.Send();
        while (!head.isDone) yield return null;

        string? lengthHeader = head.GetResponseHeader("Content-Length");
        Debug.Log(Format("[Download][HEAD] result={0} error={1} Content-Length={2}", head.result, head.error, lengthHeader));
        if (head.result != HttpRequestResult.Success || string.IsNullOrEmpty(lengthHeader))
        {
            string error = head.error ?? string.Empty;
            Debug.LogError("[Download][HEAD] Failed to get remote length, abort. error=" + error);
            var kind = IsGone(head.responseCode) ? ContentFailureKind.NotOnServer : ContentFailureKind.Unreachable;
            head.Dispose();
            Fail(task, new ContentFailure(kind, error));
            yield break;
        }
        if (!long.TryParse(lengthHeader, NumberStyles.None, CultureInfo.InvariantCulture, out remoteTotal)) remoteTotal = 0;
        task.totalSize = remoteTotal;
        string? validator = DownloadSidecars.ValidatorOf(head);
        head.Dispose();
        Debug.Log(Format("[Download] remoteTotal = {0}", remoteTotal));

        // Bytes fetched from another version of the file are no prefix of this one, whatever their length.
        string? kept = existing > 0 ? DownloadSidecars.ReadValidator(task.tempPath) : null;
        if (kept is not null && validator is not null && kept != validator)
        {
            Debug.LogWarning(Format("[Download] the partial file is of another version ({0}, now {1}) – starting over.", kept, validator));
            if (!TryDelete(task, task.tempPath)) yield break;
            existing = 0;
            task.existing = 0;
            kept = null;
        }

        if (remoteTotal > 0 && existing >= remoteTotal)
        {
            if (existing == remoteTotal)
            {
                Debug.Log("[Download] already complete: existing >= remoteTotal, moving file.");
                Complete(task);
                yield break;
            }
            // Longer than the file itself: these bytes are not a prefix of it.
            Debug.LogWarning(Format("[Download] temp is longer than the remote file ({0} > {1}), retrying from zero.", existing, remoteTotal));
            if (!TryDelete(task, task.tempPath)) yield break;
            Restart(task);
            yield break;
        }

        Debug.Log(Format("[Download] ▶ Resume download from byte {0}", existing));
        var get = HttpRequest.Get(task.url).DownloadToFile(task.tempPath, append: existing > 0);
        if (existing > 0)
        {
            get.SetRequestHeader("Range", Format("bytes={0}-", existing));
            Debug.Log(Format("[Download] Set Header Range: bytes={0}-", existing));
            // The server sends only the rest if the file is still the one these bytes came from, else all of it.
            if (kept is not null && DownloadSidecars.UsableForIfRange(kept)) get.SetRequestHeader("If-Range", kept);
        }
        // The validator stays with the first bytes of the partial file for every later resume.
        else DownloadSidecars.WriteValidator(task.tempPath, validator);
        task.request = get;
        get.Send();

        while (!get.isDone)
        {
            if (remoteTotal > 0 && task.onProgress is not null)
                Guarded(() => task.onProgress?.Invoke(Math.Clamp((float)(existing + get.downloadedBytes) / (float)remoteTotal, 0f, 1f)));
            yield return null;
        }

        long code = get.responseCode;
        bool succeeded = get.result == HttpRequestResult.Success;
        string getError = get.error ?? string.Empty;
        var sinkError = get.result == HttpRequestResult.DataProcessingError ? get.targetError : null;
        Debug.Log(Format("[Download][GET] responseCode={0} error={1}", code, get.error));
        string? contentRange = get.GetResponseHeader("Content-Range");
        task.request = null;
        get.Dispose();

        if (code == 206 && !RangeStartsAt(contentRange, existing))
        {
            // A part that does not begin where the file stops cannot be appended to it.
            Debug.LogError(Format("[Download] 206 with Content-Range \"{0}\" does not continue byte {1} – deleting temp.", contentRange, existing));
            if (TryDelete(task, task.tempPath)) Fail(task, new ContentFailure(ContentFailureKind.Damaged, Format("Unexpected HTTP code: {0}", code)));
            yield break;
        }

        if (sinkError is not null && !(code == 200 && existing > 0))
        {
            // The answer was fine; our disk was not. What reached the file is still a valid prefix.
            Debug.LogError("[Download] Cannot write the temporary file – keeping what arrived: " + getError);
            Fail(task, ContentFailure.FromIo(sinkError) with { Detail = getError });
            yield break;
        }

        if (succeeded && code == 206)
        {
            Debug.Log("[Download] 206 Partial Content – download complete.");
            FinishTransfer(task, remoteTotal);
        }
        else if (succeeded && code == 200 && existing == 0)
        {
            Debug.Log("[Download] 200 OK on fresh download – download complete.");
            FinishTransfer(task, remoteTotal);
        }
        else if (code == 200 && existing > 0)
        {
            // The whole file was appended after the old bytes: the temporary file is garbage either way.
            Debug.LogWarning(succeeded
                ? "[Download] 200 OK on resume – server ignored Range, retrying from zero."
                : "[Download] Server returned 200 OK on resume – deleting temp and retry from zero.");
            if (!TryDelete(task, task.tempPath)) yield break;
            Restart(task);
        }
        else if (!succeeded && (code == 200 || code == 206))
        {
            // The server answered properly and the transfer broke off: what arrived is a valid prefix.
            Debug.LogWarning(Format("[Download] Transfer broke off after {0} at {1} bytes – keeping temp for resume.", code, FileLength(task.tempPath)));
            Fail(task, new ContentFailure(ContentFailureKind.Unreachable, getError));
        }
        else if (code == 0 || code >= 500)
        {
            // No answer (refused, reset, timed out) or a server in trouble says nothing about the bytes on disk.
            Debug.LogWarning(Format("[Download] No usable answer (code {0}, {1}) – keeping temp at {2} bytes for resume.", code, getError, FileLength(task.tempPath)));
            Fail(task, new ContentFailure(ContentFailureKind.Unreachable, code == 0 ? getError : Format("Unexpected HTTP code: {0}", code)));
        }
        else
        {
            // A definite answer that the file is gone or not the one the bytes belong to.
            Debug.LogError(Format("[Download] Unexpected HTTP code: {0} – deleting temp.", code));
            var kind = IsGone(code) ? ContentFailureKind.NotOnServer : code == 416 ? ContentFailureKind.Damaged : ContentFailureKind.Unreachable;
            if (TryDelete(task, task.tempPath)) Fail(task, new ContentFailure(kind, Format("Unexpected HTTP code: {0}", code)));
        }
    }

    // A successful transfer is only accepted when the file has the length the server announced.
    private void FinishTransfer(DownloadTask task, long remoteTotal)
    {
        long length = FileLength(task.tempPath);
        if (remoteTotal <= 0 || length == remoteTotal)
        {
            Complete(task);
            return;
        }
        if (length < remoteTotal)
        {
            Debug.LogWarning(Format("[Download] Transfer ended at {0} of {1} bytes – keeping temp for resume.", length, remoteTotal));
            Fail(task, new ContentFailure(ContentFailureKind.Unreachable, Format("Incomplete download: {0} of {1} bytes", length, remoteTotal)));
            return;
        }
        Debug.LogError(Format("[Download] Transfer ended at {0} bytes, more than the announced {1} – deleting temp.", length, remoteTotal));
        if (TryDelete(task, task.tempPath)) Fail(task, new ContentFailure(ContentFailureKind.Damaged, Format("Download longer than announced: {0} of {1} bytes", length, remoteTotal)));
    }

    // MoveTempToFinal: the move replaces an older final file in one step, once length and hash agree
    // with the manifest (where it lists the file); the hash is recorded beside the file for later checks.
    private void Complete(DownloadTask task)
    {
        ManifestEntry record;
        try
        {
            if (!File.Exists(task.tempPath)) File.WriteAllBytes(task.tempPath, []);
            record = new ManifestEntry(FileLength(task.tempPath), ContentManifest.HashFile(task.tempPath));
            if (task.expected is { } expected && (expected.Length != record.Length || !string.Equals(expected.Sha256, record.Sha256, StringComparison.OrdinalIgnoreCase)))
            {
                Debug.LogError(Format("[Download] {0} bytes with hash {1}, the manifest says {2} bytes with {3} – deleting temp.",
                    record.Length, record.Sha256, expected.Length, expected.Sha256));
                if (TryDelete(task, task.tempPath))
                    Fail(task, new ContentFailure(ContentFailureKind.Damaged, "The downloaded file does not match the server's manifest"));
                return;
            }
            DownloadSidecars.DeleteRecord(task.savePath);
            File.Move(task.tempPath, task.savePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("[Download] Cannot move the finished file into place: " + e.Message);
            Fail(task, ContentFailure.FromIo(e));
            return;
        }
        DownloadSidecars.DeleteValidator(task.tempPath);
        DownloadSidecars.WriteRecord(task.savePath, record);
        Leave(task);
        Guarded(() => task.onCompleted?.Invoke());
    }

    private void Restart(DownloadTask task)
    {
        // Same task object, same callbacks; the new run measures the (now absent) temporary file again.
        if (!_tasks.TryGetValue(task.url, out var current) || !ReferenceEquals(current, task)) return;
        task.routine = StartCoroutine(Run(task));
    }

    private void Fail(DownloadTask task, ContentFailure failure)
    {
        Leave(task);
        Guarded(() => task.onError?.Invoke(failure.Detail));
        Guarded(() => task.onFailure?.Invoke(failure));
    }

    private static bool IsGone(long code) => code is 404 or 410;

    // The task leaves the table before its callback runs, so the callback may start the URL again.
    private void Leave(DownloadTask task)
    {
        if (_tasks.TryGetValue(task.url, out var current) && ReferenceEquals(current, task)) _tasks.Remove(task.url);
        task.request = null;
        task.routine = null;
    }

    private bool TryDelete(DownloadTask task, string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
            // A validator belongs to the bytes it came with.
            if (path == task.tempPath) DownloadSidecars.DeleteValidator(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("[Download] Cannot delete " + Path.GetFileName(path) + ": " + e.Message);
            Fail(task, ContentFailure.FromIo(e));
            return false;
        }
    }

    private static bool RangeStartsAt(string? contentRange, long existing)
    {
        // "bytes 1000-4999/5000"; an answer without the header is taken at its word.
        if (string.IsNullOrEmpty(contentRange)) return true;
        var span = contentRange.AsSpan().Trim();
        if (!span.StartsWith("bytes ", StringComparison.OrdinalIgnoreCase)) return false;
        span = span[6..].TrimStart();
        int dash = span.IndexOf('-');
        return dash > 0 && long.TryParse(span[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out var start) && start == existing;
    }

    private static long FileLength(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? info.Length : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return 0;
        }
    }

    private static void Guarded(Action action)
    {
        try { action(); }
        catch (Exception e) { Debug.LogError("[Download] Callback failed: " + e); }
    }

    private static string Format(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    protected override void OnDestroy()
    {
        foreach (var task in _tasks.Values)
        {
            task.request?.Abort();
            task.request?.Dispose();
        }
        _tasks.Clear();
        base.OnDestroy();
    }
}
