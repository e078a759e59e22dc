using System.Globalization;
using Tamborin.Engine;
using Tamborin.MusicKit.Audio;
using Tamborin.MusicKit.Catalogue;
using Tamborin.MusicKit.Import;
using Tamborin.UI;

namespace Tamborin;

/// <summary>
/// Imports the player's audio files one at a time on a background thread: analysis, charting and encoding run
/// there; the catalogue is reloaded and the song list told on the main thread once a song is ready. Each
/// success is logged as file → id; each failure is a toast naming the file and the reason. The player's files
/// are only read: the song is a copy in the data folder.
/// </summary>
public sealed class MusicImports : Behaviour
{
    /// <summary>How long a failure's toast stays.</summary>
    public const float FailureTipsSeconds = 4f;

    private readonly Queue<Job> _waiting = new();
    private Task<Outcome>? _running;
    private Job? _current;
    // Written by the worker, read by the progress bar.
    private double _progress;
    private int _batchDone;
    private int _batchSize;

    public static MusicImports? Current
    {
        get => _instance.Value;
        private set => _instance.Value = value;
    }

    private static readonly RuntimeValue<MusicImports?> _instance = new((MusicImports?)null);

    /// <summary>Raised on the main thread with the id of each song that became playable (or was charted again).</summary>
    public event Action<int>? SongImported;

    /// <summary>Files still to import, the one in progress included.</summary>
    public int Remaining => _waiting.Count + (_running is null ? 0 : 1);
    /// <summary>True while an import runs or waits.</summary>
    public bool Busy => Remaining > 0;
    /// <summary>True while a file is being imported (not only waiting, as during a run).</summary>
    public bool Working => _running is not null;
    /// <summary>The file being imported (the game's copy while a song is charted again); null when idle.</summary>
    public string? CurrentFile => _current?.Path;
    /// <summary>What the progress bar names: the file's name, or the song's when it is charted again.</summary>
    public string? CurrentLabel => _current?.Label;
    /// <summary>True while the current job charts an imported song again rather than importing a file.</summary>
    public bool Reanalysing => _current is { ReanalyseId: > 0 };
    /// <summary>Position of the current file in this batch (1-based) and the batch's size.</summary>
    public (int Index, int Count) BatchPosition => (_batchDone + 1, _batchSize);
    /// <summary>
    /// True when no new file starts while a run loads or plays: in a window, where the player would feel it. A
    /// headless run's clock is simulated, so there imports go on (the first launch's tutorial would hold them).
    /// </summary>
    public bool WaitDuringRuns { get; set; }
    /// <summary>How far the current file is, 0 to 1 (analysis, then encoding).</summary>
    public float Progress => (float)Volatile.Read(ref _progress);

    /// <summary>The importer of this launch, made on first use; it lives across scenes.</summary>
    public static MusicImports Ensure()
    {
        if (Current) return Current!;
        // Ogg and MP3 are read by the decoder the game plays music with, so charts are timed on what is heard.
        AudioDecoder.Compressed ??= (data, name) =>
        {
            var pcm = PcmDecoder.Decode(data, name);
            return (pcm.Samples, pcm.Channels, pcm.SampleRate);
        };
        var go = new GameObject("MusicImports");
        DontDestroyOnLoad(go);
        Current = go.AddComponent<MusicImports>();
        Current.WaitDuringRuns = !Runtime.Current.Backend.IsHeadless;
        return Current;
    }

    /// <summary>Queues a file; a file already waiting or in progress is not queued twice. A known hash saves reading it again.</summary>
    public bool Enqueue(string path, string? hash = null)
    {
        var full = Path.GetFullPath(path);
        return Add(new Job(full, hash, 0, Path.GetFileName(full)));
    }

    /// <summary>Queues charting an imported song again from the game's copy of its music.</summary>
    public bool EnqueueReanalysis(SongData song)
    {
        ArgumentNullException.ThrowIfNull(song);
        var copy = Path.Combine(Application.persistentDataPath, ResourceManager.AudioFolder, song.Id.ToString(CultureInfo.InvariantCulture) + ".mp3");
        return Add(new Job(copy, null, song.Id, song.Name));
    }

    private bool Add(Job job)
    {
        if (_current is { } running && SameWork(running, job) || _waiting.Any(w => SameWork(w, job))) return false;
        if (!Busy)
        {
            _batchDone = 0;
            _batchSize = 0;
        }
        _waiting.Enqueue(job);
        _batchSize++;
        return true;
    }

    private static bool SameWork(Job a, Job b) => a.ReanalyseId == b.ReanalyseId && string.Equals(a.Path, b.Path, StringComparison.Ordinal);

    protected override void Update()
    {
        if (_running is { IsCompleted: true } done)
        {
            var job = _current!;
            _running = null;
            _current = null;
            _batchDone++;
            Finish(job, done);
            if (!Busy) ReleaseMemory();
        }
        // A player's run gets the machine to itself: the next file waits until the player is back in the menus.
        if (_running is null && _waiting.Count > 0 && !(WaitDuringRuns && InRun())) StartNext();
    }

    private static bool InRun() => SceneManager.GetActiveScene() is { } scene &&
        (scene.name == GameSceneBuilder.SceneName || scene.name == LoadingSceneBuilder.SceneName);

    private void StartNext()
    {
        var job = _waiting.Dequeue();
        _current = job;
        Volatile.Write(ref _progress, 0d);
        string dataDir = Application.persistentDataPath;
        var analysis = new StageProgress(this, 0d, 0.7d);
        var encoding = new StageProgress(this, 0.7d, 0.3d);
        var record = MusicLibrary.Record;
        _running = Task.Run(() =>
        {
            if (job.ReanalyseId > 0)
                return new Outcome(null, null, job.ReanalyseId, SongReanalyser.Reanalyse(dataDir, job.ReanalyseId, new StageProgress(this, 0d, 1d)));
            var hash = job.Hash ?? AudioFiles.Hash(job.Path);
            // The same music twice is one song (a song the player deleted may come back: this import asks for it).
            if (record.SongOf(hash) is int known and not ImportRecord.Deleted &&
                File.Exists(Path.Combine(dataDir, ResourceManager.TextFolder, known.ToString(CultureInfo.InvariantCulture) + ".csv")))
                return new Outcome(null, hash, known, []);
            var result = SongImporter.Import(new ImportRequest(job.Path, null, null, SongDifficulty.Normal, dataDir), analysis, encoding);
            return new Outcome(result, hash, result.Song.Id, result.Warnings);
        });
    }

    private void Finish(Job job, Task<Outcome> task)
    {
        string path = job.Path;
        if (!task.IsCompletedSuccessfully)
        {
            string reason = Reason(task.Exception?.GetBaseException(), Path.GetFileName(path));
            Debug.LogWarning("[Import] " + path + ": " + reason);
            UiText.Tips(UiText.Format("import_failed", job.Label, reason), FailureTipsSeconds);
            return;
        }
#pragma warning disable RS0030 // read only once the task has completed: it never blocks
        var outcome = task.Result;
#pragma warning restore RS0030
        foreach (var warning in outcome.Warnings) Debug.LogWarning("[Import] " + path + ": " + warning);
        string id = outcome.SongId.ToString(CultureInfo.InvariantCulture);
        if (job.ReanalyseId > 0)
        {
            Debug.Log("[Import] song " + id + " charted again from " + path);
            UiText.Tips(UiText.Format("reanalyse_done", job.Label), FailureTipsSeconds);
        }
        else if (outcome.Result is null)
        {
            Debug.Log("[Import] " + path + " is song " + id + " already");
            UiText.Tips(UiText.Format("import_already", job.Label), FailureTipsSeconds);
            return;
        }
        else
        {
            var record = MusicLibrary.Record;
            record.Imported(outcome.Hash!, outcome.SongId);
            record.Save();
            Debug.Log("[Import] " + path + " → " + id);
        }
        // The tables read the catalogue and charts once; they read them again with the song.
        SongDataEntity.Release();
        NoteDataEntity.Release();
        CreateRoadEntity.Release();
        SongImported?.Invoke(outcome.SongId);
    }

    /// <summary>The reason an import failed, in one line without the file name the library puts in front.</summary>
    public static string Reason(Exception? error, string name)
    {
        if (error is null) return "unknown error";
        string message = error is UnsupportedAudioException or InvalidDataException or IOException or UnauthorizedAccessException or InvalidOperationException
            ? error.Message
            : error.GetType().Name + ": " + error.Message;
        if (message.StartsWith(name + ": ", StringComparison.Ordinal)) message = message[(name.Length + 2)..];
        return message.Replace('\n', ' ').Trim();
    }

    // An import holds a decoded song in memory; with none left, the game returns it so the hub and runs stay small.
    private static void ReleaseMemory() =>
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }

    /// <summary>A file to import, or an imported song to chart again (<see cref="ReanalyseId"/> above 0).</summary>
    private sealed record Job(string Path, string? Hash, int ReanalyseId, string Label);

    /// <summary>What the worker did: the import (null when the music was a song already, or for a new chart), the song, and its warnings.</summary>
    private sealed record Outcome(ImportResult? Result, string? Hash, int SongId, IReadOnlyList<string> Warnings);

    /// <summary>One stage's share of the current file's progress.</summary>
    private sealed class StageProgress(MusicImports owner, double start, double share) : IProgress<double>
    {
        public void Report(double value) => Volatile.Write(ref owner._progress, start + share * Math.Clamp(value, 0d, 1d));
    }
}
