using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Tamborin.Server.Storage;

/// <summary>
/// Read connections kept open with their statements compiled. A board page's statement costs more to
/// compile than to run, and a fresh command would compile it again on every request. Each session is
/// used by one request at a time; idle ones beyond a few per core are closed.
/// </summary>
internal sealed class SqliteReaders(string connectionString) : IDisposable
{
    private readonly ConcurrentBag<Session> _idle = [];
    private readonly int _keep = Math.Max(4, Environment.ProcessorCount * 2);
    // Counted beside the bag: the bag's own count stops every thread's use of it while it counts.
    private int _idleCount;
    private volatile bool _disposed;

    /// <summary>A session for one request; disposing it hands it back.</summary>
    public Session Rent()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_idle.TryTake(out var session))
            return new Session(this, connectionString);
        Interlocked.Decrement(ref _idleCount);
        return session;
    }

    public void Dispose()
    {
        _disposed = true;
        while (_idle.TryTake(out var session))
            session.Close();
    }

    private void Return(Session session)
    {
        if (_disposed || Interlocked.Increment(ref _idleCount) > _keep)
        {
            Interlocked.Decrement(ref _idleCount);
            session.Close();
            return;
        }
        _idle.Add(session);
        // Closed meanwhile: nobody else will take it out again.
        if (_disposed && _idle.TryTake(out var late))
            late.Close();
    }

    public sealed class Session : IDisposable
    {
        private readonly SqliteReaders _owner;
        private readonly SqliteConnection _connection;
        private readonly Dictionary<string, SqliteCommand> _prepared = new(StringComparer.Ordinal);

        internal Session(SqliteReaders owner, string connectionString)
        {
            _owner = owner;
            _connection = new SqliteConnection(connectionString);
            _connection.Open();
            using var readOnly = _connection.CreateCommand();
            readOnly.CommandText = "PRAGMA query_only = 1;";
            readOnly.ExecuteNonQuery();
        }

        /// <summary>The compiled command for <paramref name="sql"/>, with no parameters.</summary>
        public SqliteCommand Prepared(string sql)
        {
            if (!_prepared.TryGetValue(sql, out var command))
            {
                command = _connection.CreateCommand();
                command.CommandText = sql;
                _prepared.Add(sql, command);
            }
            command.Parameters.Clear();
            return command;
        }

        public void Dispose() => _owner.Return(this);

        internal void Close()
        {
            foreach (var command in _prepared.Values)
                command.Dispose();
            _connection.Dispose();
        }
    }
}
