using System.Diagnostics;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;
using Microsoft.Win32.SafeHandles;

namespace Tamborin.Server.Storage;

/// <summary>
/// The single writer of the database: write jobs queue up and run on one connection, many per
/// transaction, each inside its own savepoint so one failing job leaves the others intact.
/// A job's task completes only after its transaction has been committed and the log synced to disk;
/// its committed step (if any) runs in job order between the sync and the completion, so what the job
/// changed in memory is changed only once it is durable and before the caller hears of it.
/// The log is synced by a second loop, not inside the commit: while one batch's sync waits on the disk,
/// the writer already runs the next batch, and one sync covers every batch committed before it.
/// </summary>
internal sealed class SqliteWriter : IAsyncDisposable
{
    private const int MaxBatch = 256;
    private static readonly TimeSpan _checkpointEvery = TimeSpan.FromMilliseconds(50);

    private readonly Channel<IWriteJob> _queue = Channel.CreateUnbounded<IWriteJob>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Channel<List<IWriteJob>> _committed =
        Channel.CreateUnbounded<List<IWriteJob>>(new UnboundedChannelOptions { SingleReader = true, SingleWriter = true });
    private readonly SqliteConnection _connection;
    private readonly ILogger _logger;
    private readonly string? _logPath;
    private readonly Task _loop;
    private readonly Task _syncLoop;
    private readonly Dictionary<string, SqliteCommand> _prepared = new(StringComparer.Ordinal);
    private SafeFileHandle? _log;

    /// <param name="connection">Open; in WAL mode with synchronous = NORMAL, commits write the log and this writer syncs it.</param>
    /// <param name="logPath">The write-ahead log to sync, or null when every commit syncs itself (no log, synchronous = FULL).</param>
    public SqliteWriter(SqliteConnection connection, string? logPath, ILogger logger)
    {
        _connection = connection;
        _logger = logger;
        _logPath = logPath;
        _loop = Task.Run(RunAsync);
        _syncLoop = Task.Run(SyncAsync);
    }

    public Task<T> EnqueueAsync<T>(Func<SqliteConnection, SqliteTransaction, T> work, CancellationToken cancellationToken,
        Action<T>? committed = null)
    {
        var job = new WriteJob<T>(work, committed, _logger);
        ObjectDisposedException.ThrowIf(!_queue.Writer.TryWrite(job), this);
        return job.Task.WaitAsync(cancellationToken);
    }

    /// <summary>
    /// A command for <paramref name="sql"/> on the writer's connection, compiled once and kept (a save runs
    /// the same few statements again and again), with no parameters and the current transaction. Only
    /// for jobs, which all run on the writer.
    /// </summary>
    public SqliteCommand Prepared(SqliteTransaction? transaction, string sql)
    {
        if (!_prepared.TryGetValue(sql, out var command))
        {
            command = _connection.CreateCommand();
            command.CommandText = sql;
            _prepared.Add(sql, command);
        }
        command.Transaction = transaction;
        command.Parameters.Clear();
        return command;
    }

    private async Task RunAsync()
    {
        var batch = new List<IWriteJob>(MaxBatch);
        var sinceCheckpoint = Stopwatch.StartNew();
        var logDirty = false;
        while (true)
        {
            if (logDirty && !_queue.Reader.TryPeek(out _))
            {
                // Quiet for a moment: a good time to copy the log back.
                var waiting = _queue.Reader.WaitToReadAsync().AsTask();
                if (await Task.WhenAny(waiting, Task.Delay(_checkpointEvery)) != waiting)
                {
                    Checkpoint();
                    sinceCheckpoint.Restart();
                    logDirty = false;
                }
                if (!await waiting)
                    break;
            }
            else if (!await _queue.Reader.WaitToReadAsync())
            {
                break;
            }
            batch.Clear();
            while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var job))
                batch.Add(job);
            RunBatch(batch);
            logDirty = true;
            if (sinceCheckpoint.Elapsed >= _checkpointEvery)
            {
                Checkpoint();
                sinceCheckpoint.Restart();
                logDirty = false;
            }
        }
    }

    /// <summary>
    /// Copies the log back into the database file. The writer does it itself, between batches (after their
    /// callers have been answered) rather than inside a commit: no commit can come between the copy and the
    /// writer's next transaction, so that transaction starts the log from its beginning again instead of
    /// letting it grow. Passive: readers are never blocked.
    /// </summary>
    private void Checkpoint()
    {
        try
        {
            Prepared(null, "PRAGMA wal_checkpoint(PASSIVE);").ExecuteNonQuery();
        }
        catch (SqliteException ex)
        {
            // Every committed write is still in the log; the next checkpoint tries again.
            _logger.LogWarning("[Storage] checkpoint failed: {Message}", ex.Message);
        }
    }

    private void RunBatch(List<IWriteJob> batch)
    {
        try
        {
            using var transaction = _connection.BeginTransaction();
            // One savepoint name serves every job (they follow one another, never nest), compiled once.
            for (var i = 0; i < batch.Count; i++)
            {
                Prepared(transaction, "SAVEPOINT job;").ExecuteNonQuery();
                try
                {
                    batch[i].Run(_connection, transaction);
                    Prepared(transaction, "RELEASE job;").ExecuteNonQuery();
                }
                catch (Exception ex)
                {
                    Prepared(transaction, "ROLLBACK TO job;").ExecuteNonQuery();
                    Prepared(transaction, "RELEASE job;").ExecuteNonQuery();
                    batch[i].SetFailed(ex);
                }
            }
            transaction.Commit();
        }
        catch (Exception ex)
        {
            _logger.LogError(ex, "[Storage] write batch of {Count} failed", batch.Count);
            foreach (var job in batch)
            {
                job.SetFailed(ex);
                job.Complete();
            }
            return;
        }
        _committed.Writer.TryWrite([.. batch]);
    }

    /// <summary>
    /// Syncs the log once for every batch committed since the last sync, then completes their jobs in
    /// order. A checkpoint between batches syncs the log and the database file itself before the log
    /// can start again from its beginning, so a batch the writer has already copied back is durable too.
    /// </summary>
    private async Task SyncAsync()
    {
        var batches = new List<List<IWriteJob>>();
        while (await _committed.Reader.WaitToReadAsync())
        {
            batches.Clear();
            while (_committed.Reader.TryRead(out var batch))
                batches.Add(batch);
            Exception? unsynced = null;
            try
            {
                if (_logPath is not null)
                {
                    _log ??= File.OpenHandle(_logPath, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
                    RandomAccess.FlushToDisk(_log);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Committed, but not known to be on disk: the callers hear of it; memory still follows the database.
                _logger.LogError(ex, "[Storage] log sync failed");
                unsynced = new IOException("[Storage] the write was committed but its log could not be synced to disk", ex);
            }
            foreach (var batch in batches)
            {
                foreach (var job in batch)
                    job.Complete(unsynced);
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _loop;
        _committed.Writer.TryComplete();
        await _syncLoop;
        _log?.Dispose();
        foreach (var command in _prepared.Values)
            command.Dispose();
        _prepared.Clear();
        await _connection.DisposeAsync();
    }

    private interface IWriteJob
    {
        void Run(SqliteConnection connection, SqliteTransaction transaction);
        void SetFailed(Exception error);
        void Complete(Exception? unsynced = null);
    }

    private sealed class WriteJob<T>(Func<SqliteConnection, SqliteTransaction, T> work, Action<T>? committed, ILogger logger) : IWriteJob
    {
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _result;
        private Exception? _error;

        public Task<T> Task => _done.Task;

        public void Run(SqliteConnection connection, SqliteTransaction transaction) => _result = work(connection, transaction);

        public void SetFailed(Exception error) => _error ??= error;

        public void Complete(Exception? unsynced = null)
        {
            if (_error is not null)
            {
                _done.TrySetException(_error);
                return;
            }
            try
            {
                committed?.Invoke(_result!);
            }
            catch (Exception ex)
            {
                // The write itself is durable: report it as done; the step that failed says what it lost.
                logger.LogError(ex, "[Storage] step after a commit failed");
            }
            if (unsynced is not null)
                _done.TrySetException(unsynced);
            else
                _done.TrySetResult(_result!);
        }
    }
}

