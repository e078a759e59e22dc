using System.Diagnostics;
using System.Globalization;

namespace Tamborin.Engine;

/// <summary>
/// A persistent key-value store of ints, floats and strings kept in one file.
/// </summary>
/// <remarks>
/// <para><see cref="Save"/> writes a complete new file next to the target, forces it to disk and renames
/// it over the target, after moving the previous good file to "&lt;file&gt;.bak". A process killed at
/// any instant therefore leaves either the new file, or the previous one as the backup, and every
/// value an earlier <see cref="Save"/> returned for survives. Loading never throws: a missing or
/// damaged file falls back to the backup, then to a complete temporary file, then to an empty store.
/// A damaged file is moved aside first (<see cref="DamagedCopyPath"/>), so no later save writes over it;
/// <see cref="LostOnLoad"/> tells the caller when nothing could be recovered.</para>
/// <para>Changes are flushed by <see cref="FlushIfDue"/> (called every frame, or by the background
/// timer of <see cref="StartAutoFlush"/>) once <see cref="FlushDelaySeconds"/> have passed since the
/// first unsaved change, and by <see cref="Dispose"/>. Reads and writes may come from the main thread
/// while a flush runs on another.</para>
/// </remarks>
public sealed class KeyValueStore : IDisposable
{
    /// <summary>The file name the runtime uses in the data folder.</summary>
    public const string DefaultFileName = "prefs.txt";

    private readonly Dictionary<string, StoreValue> _entries;
    private readonly object _gate = new();
    private readonly object _saveGate = new();
    private readonly Func<double> _clock;
    private long _version;
    private long _savedVersion;
    private double _dirtySince;
    private bool _mainIsGood;
    private bool _lastSaveFailed;
    private bool _disposed;
    private bool _inMemoryOnly;
    private Timer? _timer;

    /// <summary>Opens the store kept in <paramref name="path"/>, reading what is there.</summary>
    /// <param name="path">The store file; its folder is created on the first save.</param>
    /// <param name="clock">Monotonic seconds used for the flush delay; defaults to a stopwatch.</param>
    public KeyValueStore(string path, Func<double>? clock = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        FilePath = Path.GetFullPath(path);
        BackupPath = FilePath + ".bak";
        TempPath = FilePath + ".tmp";
        _clock = clock ?? (() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency);
        _entries = Load();
    }

    /// <summary>The store file.</summary>
    public string FilePath { get; }

    /// <summary>The previous good file, kept by each save.</summary>
    public string BackupPath { get; }

    /// <summary>Where a save writes before renaming over <see cref="FilePath"/>.</summary>
    public string TempPath { get; }

    /// <summary>Damaged copies kept aside; older ones are deleted.</summary>
    public const int KeptDamagedCopies = 5;

    /// <summary>Where the unreadable store file found at opening was moved ("prefs.txt.damaged-yyyyMMdd-HHmmss", UTC), or null.</summary>
    public string? DamagedCopyPath { get; private set; }

    /// <summary>True when a store file existed but neither it nor its backup could be read: the store opened empty.</summary>
    public bool LostOnLoad { get; private set; }

    /// <summary>Seconds after the first unsaved change at which <see cref="FlushIfDue"/> saves.</summary>
    public double FlushDelaySeconds { get; set; } = 1.0;

    /// <summary>
    /// When set, changes live in memory only: saves and flushes leave the file as it is (a demo that must not
    /// touch the player's save). What was on disk is still read.
    /// </summary>
    public bool InMemoryOnly
    {
        get { lock (_gate) return _inMemoryOnly; }
        set { lock (_gate) _inMemoryOnly = value; }
    }

    /// <summary>A copy of every value, to put back later with <see cref="RestoreSnapshot"/>.</summary>
    public KeyValueSnapshot TakeSnapshot()
    {
        lock (_gate) return new KeyValueSnapshot(new Dictionary<string, StoreValue>(_entries));
    }

    /// <summary>
    /// Puts back the values of <paramref name="snapshot"/>, forgetting every change made since it was taken
    /// (a session that must leave the store as it found it); the result is saved as any change is.
    /// </summary>
    public void RestoreSnapshot(KeyValueSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        lock (_gate)
        {
            ThrowIfDisposed();
            _entries.Clear();
            foreach (var (key, value) in snapshot.Entries) _entries[key] = value;
            Touch();
        }
    }

    /// <summary>True while some change has not been saved.</summary>
    public bool IsDirty
    {
        get { lock (_gate) return _version != _savedVersion; }
    }

    /// <summary>Stores an int under the key, replacing any value of any kind.</summary>
    public void SetInt(string key, int value) => Set(key, StoreValue.OfInt(value));

    /// <summary>Stores a float under the key, replacing any value of any kind.</summary>
    public void SetFloat(string key, float value) => Set(key, StoreValue.OfFloat(value));

    /// <summary>Stores a string under the key, replacing any value of any kind.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, StoreValue.OfString(value));
    }

    /// <summary>The int under the key, or <paramref name="defaultValue"/> when the key is absent or holds another kind.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, StoreValueKind.Int, out var v) ? v.Int : defaultValue;

    /// <summary>The float under the key, or <paramref name="defaultValue"/> when the key is absent or holds another kind.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, StoreValueKind.Float, out var v) ? v.Float : defaultValue;

    /// <summary>The string under the key, or <paramref name="defaultValue"/> when the key is absent or holds another kind.</summary>
    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, StoreValueKind.String, out var v) ? v.String! : defaultValue;

    /// <summary>True when the key holds a value of any kind.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _entries.ContainsKey(key);
    }

    /// <summary>Removes the key and its value.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_entries.Remove(key)) Touch();
        }
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_entries.Count == 0) return;
            _entries.Clear();
            Touch();
        }
    }

    /// <summary>
    /// Writes the store to disk now. Once this returns true every value set before the call survives
    /// any later crash. Returns false (and logs an error) when the file could not be written; the
    /// changes stay pending and the next flush tries again. Never throws for disk trouble.
    /// </summary>
    public bool Save()
    {
        lock (_saveGate)
        {
            // Snapshot inside the save lock, so a slower concurrent flush can never write an older
            // state after a newer one.
            byte[] bytes;
            long version;
            lock (_gate)
            {
                if (_inMemoryOnly)
                {
                    _savedVersion = _version;
                    return true;
                }
                if (_version == _savedVersion && _mainIsGood && File.Exists(FilePath)) return true;
                bytes = StoreFileFormat.Write(_entries);
                version = _version;
            }

            try
            {
                WriteAtomically(bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lock (_gate)
                {
                    if (!_lastSaveFailed) Debug.LogError($"[Store] Could not save {FilePath}: {e.Message}");
                    _lastSaveFailed = true;
                    // Retry after the flush delay, not every frame.
                    _dirtySince = _clock();
                }
                return false;
            }

            lock (_gate)
            {
                if (_lastSaveFailed) Debug.Log($"[Store] Saved {FilePath} again after an earlier failure.");
                _lastSaveFailed = false;
                _savedVersion = version;
                // Changes made while writing start their own delay from now.
                if (_version != _savedVersion) _dirtySince = _clock();
            }
            return true;
        }
    }

    /// <summary>Saves when changes have waited at least <see cref="FlushDelaySeconds"/>; true when it saved.</summary>
    public bool FlushIfDue()
    {
        lock (_gate)
        {
            if (_version == _savedVersion || _clock() - _dirtySince < FlushDelaySeconds) return false;
        }
        return Save();
    }

    /// <summary>Calls <see cref="FlushIfDue"/> on a background timer, for when no frame loop runs.</summary>
    public void StartAutoFlush(TimeSpan period)
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            _timer?.Dispose();
            _timer = new Timer(_ => FlushOnTimer(), null, period, period);
        }
    }

    /// <summary>Stops the background timer and saves pending changes.</summary>
    public void Dispose()
    {
        Timer? timer;
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            timer = _timer;
            _timer = null;
        }
        if (timer is not null)
        {
            // Wait for a running tick so it cannot save after we return.
            using var done = new ManualResetEvent(false);
            if (timer.Dispose(done)) done.WaitOne();
        }
        if (IsDirty) Save();
    }

    private void FlushOnTimer()
    {
        // An exception escaping a timer callback would end the process.
        try { FlushIfDue(); }
        catch (Exception e) { Debug.LogError($"[Store] Background flush of {FilePath} failed: {e.Message}"); }
    }

    private void Set(string key, StoreValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_entries.TryGetValue(key, out var old) && old.SameAs(value)) return;
            _entries[key] = value;
            Touch();
        }
    }

    private bool TryGet(string key, StoreValueKind kind, out StoreValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _entries.TryGetValue(key, out value) && value.Kind == kind;
    }

    // Caller holds _gate.
    private void Touch()
    {
        if (_version == _savedVersion) _dirtySince = _clock();
        _version++;
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    private void WriteAtomically(byte[] bytes)
    {
        var folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);

        using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        // Only a file known to be good becomes the backup; a damaged one must not push out a good backup.
        bool mainIsGood;
        lock (_gate) mainIsGood = _mainIsGood;
        if (mainIsGood && File.Exists(FilePath)) File.Move(FilePath, BackupPath, overwrite: true);
        // From here until the next line the main file may be missing; loading then takes the backup,
        // which holds the last completed save.
        File.Move(TempPath, FilePath, overwrite: true);
        lock (_gate) _mainIsGood = true;
    }

    private Dictionary<string, StoreValue> Load()
    {
        var main = TryLoad(FilePath, out var mainExisted);
        if (main is not null)
        {
            _mainIsGood = true;
            return main;
        }
        // The next save would write over it: whatever it still holds is kept for the player (or for us).
        if (mainExisted) DamagedCopyPath = KeepAside();

        var backup = TryLoad(BackupPath, out var backupExisted);
        if (backup is not null)
        {
            Debug.LogWarning($"[Store] {FilePath} is {(mainExisted ? "damaged" : "missing")}; loaded the backup {BackupPath}.");
            return backup;
        }

        var temp = TryLoad(TempPath, out var tempExisted);
        if (temp is not null)
        {
            Debug.LogWarning($"[Store] {FilePath} and its backup are unusable; loaded the complete temporary file {TempPath}.");
            return temp;
        }

        if (mainExisted || backupExisted || tempExisted)
        {
            Debug.LogWarning($"[Store] No readable copy of {FilePath}; starting with an empty store.");
            LostOnLoad = true;
        }
        return new Dictionary<string, StoreValue>(StringComparer.Ordinal);
    }

    private string? KeepAside()
    {
        string aside = FilePath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            File.Move(FilePath, aside, overwrite: true);
            Debug.LogWarning($"[Store] {FilePath} cannot be read; kept aside as {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"[Store] {FilePath} cannot be read and cannot be kept aside: {e.Message}");
            return null;
        }
        try
        {
            var folder = Path.GetDirectoryName(FilePath)!;
            var copies = Directory.GetFiles(folder, Path.GetFileName(FilePath) + ".damaged-*");
            // The names sort by time.
            Array.Sort(copies, StringComparer.Ordinal);
            for (int i = 0; i < copies.Length - KeptDamagedCopies; i++) File.Delete(copies[i]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"[Store] Could not delete old damaged copies: {e.Message}");
        }
        return aside;
    }

    private static Dictionary<string, StoreValue>? TryLoad(string path, out bool existed)
    {
        existed = false;
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return null;
            existed = true;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Debug.LogWarning($"[Store] Could not read {path}: {e.Message}");
            return null;
        }
        return StoreFileFormat.TryRead(bytes);
    }
}
