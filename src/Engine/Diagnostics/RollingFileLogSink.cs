using System.Globalization;
using System.Text;

namespace Tamborin.Engine;

/// <summary>
/// Writes log lines to "&lt;data folder&gt;/logs/tamborin.log", rolling to tamborin.1.log … tamborin.N.log
/// when the file would grow past <see cref="MaxFileBytes"/>. Errors reach the disk at once, other lines
/// within <see cref="FlushInterval"/> or on <see cref="Dispose"/>. Thread-safe; never throws from
/// <see cref="Write"/>: a log that cannot be written is dropped rather than taking the game down.
/// </summary>
public sealed class RollingFileLogSink : ILogSink, IDisposable
{
    /// <summary>The log file name inside the logs folder.</summary>
    public const string FileName = "tamborin.log";

    private static readonly UTF8Encoding _utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private static readonly TimeSpan _reopenDelay = TimeSpan.FromSeconds(1);

    private readonly object _gate = new();
    private readonly Timer _timer;
    private FileStream? _stream;
    private long _length;
    private bool _pending;
    private bool _disposed;
    private DateTime _nextOpenAttemptUtc = DateTime.MinValue;

    /// <summary>Creates the sink; the folder and file are created on the first line.</summary>
    /// <param name="dataFolder">The persistent data folder; the log goes to its "logs" sub-folder.</param>
    /// <param name="maxFileBytes">Size past which the file rolls (at least 1 KiB).</param>
    /// <param name="keptFiles">Rolled files kept beside the current one (0 or more).</param>
    /// <param name="flushInterval">Longest time an info or warning line waits in memory; one second by default.</param>
    public RollingFileLogSink(string dataFolder, long maxFileBytes = 1024 * 1024, int keptFiles = 5, TimeSpan? flushInterval = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxFileBytes, 1024);
        ArgumentOutOfRangeException.ThrowIfNegative(keptFiles);
        Folder = Path.Combine(Path.GetFullPath(dataFolder), "logs");
        FilePath = Path.Combine(Folder, FileName);
        MaxFileBytes = maxFileBytes;
        KeptFiles = keptFiles;
        FlushInterval = flushInterval ?? TimeSpan.FromSeconds(1);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(FlushInterval, TimeSpan.Zero, nameof(flushInterval));
        _timer = new Timer(_ => Flush(), null, FlushInterval, FlushInterval);
    }

    /// <summary>The logs folder.</summary>
    public string Folder { get; }

    /// <summary>The current log file.</summary>
    public string FilePath { get; }

    /// <summary>Size past which the file rolls.</summary>
    public long MaxFileBytes { get; }

    /// <summary>How many rolled files are kept.</summary>
    public int KeptFiles { get; }

    /// <summary>Longest time a non-error line waits before reaching the disk.</summary>
    public TimeSpan FlushInterval { get; }

    /// <summary>Lowest level written.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>The path of the rolled file with the given number (1 is the newest).</summary>
    public string RolledPath(int number) =>
        Path.Combine(Folder, string.Create(CultureInfo.InvariantCulture, $"{Path.GetFileNameWithoutExtension(FileName)}.{number}{Path.GetExtension(FileName)}"));

    /// <inheritdoc />
    public void Write(LogEntry entry)
    {
        if (entry.Level < MinimumLevel) return;
        try
        {
            var bytes = _utf8.GetBytes(Format(entry));
            lock (_gate)
            {
                if (_disposed) return;
                var stream = Open();
                if (stream is not null && _length > 0 && _length + bytes.Length > MaxFileBytes)
                {
                    Roll();
                    stream = Open();
                }
                if (stream is null) return;
                stream.Write(bytes);
                _length += bytes.Length;
                _pending = true;
                if (entry.Level == LogLevel.Error) FlushLocked();
            }
        }
        catch (Exception)
        {
            lock (_gate) CloseLocked();
        }
    }

    /// <summary>Pushes buffered lines to the file.</summary>
    public void Flush()
    {
        try
        {
            lock (_gate)
            {
                if (_pending) FlushLocked();
            }
        }
        catch (Exception)
        {
            lock (_gate) CloseLocked();
        }
    }

    /// <summary>Flushes and closes the file; later lines are dropped.</summary>
    public void Dispose()
    {
        using (var done = new ManualResetEvent(false))
        {
            if (_timer.Dispose(done)) done.WaitOne();
        }
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            try { if (_pending) FlushLocked(); }
            catch (Exception) { /* nothing left to do with a failing disk */ }
            CloseLocked();
        }
    }

    private static string Format(LogEntry entry)
    {
        var level = entry.Level switch
        {
            LogLevel.Warning => "WARN ",
            LogLevel.Error => "ERROR",
            _ => "INFO ",
        };
        var time = entry.TimeUtc.Kind == DateTimeKind.Local ? entry.TimeUtc.ToUniversalTime() : entry.TimeUtc;
        return string.Create(CultureInfo.InvariantCulture, $"{time:yyyy-MM-dd'T'HH:mm:ss.fff'Z'} {level} {entry.Message}\n");
    }

    // Caller holds _gate.
    private FileStream? Open()
    {
        if (_stream is not null) return _stream;
        var now = DateTime.UtcNow;
        // After a failure, wait a little before touching the disk again rather than failing on every line.
        if (now < _nextOpenAttemptUtc) return null;
        try
        {
            Directory.CreateDirectory(Folder);
            _stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 16 * 1024);
            _length = _stream.Length;
            return _stream;
        }
        catch (Exception)
        {
            _nextOpenAttemptUtc = now + _reopenDelay;
            return null;
        }
    }

    // Caller holds _gate.
    private void Roll()
    {
        CloseLocked();
        try
        {
            if (KeptFiles == 0)
            {
                File.Delete(FilePath);
                return;
            }
            File.Delete(RolledPath(KeptFiles));
            for (var i = KeptFiles - 1; i >= 1; i--)
            {
                var from = RolledPath(i);
                if (File.Exists(from)) File.Move(from, RolledPath(i + 1), overwrite: true);
            }
            File.Move(FilePath, RolledPath(1), overwrite: true);
        }
        catch (Exception)
        {
            // A failed roll keeps appending to the current file; the next line tries again.
        }
    }

    // Caller holds _gate.
    private void FlushLocked()
    {
        _stream?.Flush();
        _pending = false;
    }

    // Caller holds _gate.
    private void CloseLocked()
    {
        try { _stream?.Dispose(); }
        catch (Exception) { /* the handle is gone either way */ }
        _stream = null;
        _pending = false;
    }
}
