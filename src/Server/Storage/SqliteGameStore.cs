using System.Collections.Concurrent;
using System.Buffers.Binary;
using Microsoft.Data.Sqlite;
using Tamborin.Server.Hosting;
using Tamborin.Server.Security;

namespace Tamborin.Server.Storage;

/// <summary>
/// The embedded store: one SQLite file in WAL mode. Writes go through the single batching
/// <see cref="SqliteWriter"/>; reads use pooled connections of their own and see committed data.
/// It also keeps the journal of accepted nonces.
/// </summary>
internal sealed class SqliteGameStore(ServerSettings settings, TimeProvider clock, ILogger<SqliteGameStore> logger)
    : IGameStore, INonceJournal, IAsyncDisposable
{
    private const long NonceSweepSeconds = 30;

    private const string ProfileColumns =
        "p.id, p.username, p.user_email, p.display_name, p.avatar_data, p.language, p.location, p.timezone, p.data, p.version, p.devices, p.request_id";
    private const string BoardOrder = "b.score DESC, b.reached_ms ASC, b.player_seq ASC";

    private readonly string _connectionString = new SqliteConnectionStringBuilder
    {
        DataSource = settings.DatabasePath,
        Mode = SqliteOpenMode.ReadWriteCreate,
        Pooling = true,
        DefaultTimeout = 30,
    }.ToString();

    private readonly ConcurrentQueue<(UInt128 Key, long Timestamp)> _pendingNonces = new();
    private SqliteWriter? _writer;
    private DataFolderLock? _folderLock;
    private int _nonceFlushQueued;
    private long _nextNonceSweep;

    public async Task InitializeAsync(CancellationToken cancellationToken)
    {
        // Two servers on one database would each accept the same signed request once (a replay).
        _folderLock = DataFolderLock.Acquire(settings.DataFolder, settings.DatabasePath);
        Directory.CreateDirectory(Path.GetDirectoryName(settings.DatabasePath)!);
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancellationToken);
        // FULL syncs the log at every commit: a save is acknowledged only once it would survive a power cut
        // or an OS crash. The writer commits many jobs at once, so the sync is shared by a whole batch.
        Execute(connection, "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL; PRAGMA foreign_keys = ON;");
        SqliteMigrations.Apply(connection, logger);
        _writer = new SqliteWriter(connection, logger);
        logger.LogInformation("[Storage] database ready");
    }

    public Task<SaveOutcome> SavePlayerAsync(PlayerSave save, CancellationToken cancellationToken) =>
        Writer.EnqueueAsync((connection, transaction) => Save(connection, transaction, save), cancellationToken);

    public async Task<PlayerRecord?> GetPlayerAsync(string userId, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var command = connection.CreateCommand();
        command.CommandText = $"SELECT {ProfileColumns}, p.created_ms, p.updated_ms FROM players p WHERE p.id = $id;";
        command.Parameters.AddWithValue("$id", userId);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        if (!await reader.ReadAsync(cancellationToken))
            return null;
        return new PlayerRecord(reader.GetString(0), ReadProfile(reader), reader.GetInt64(12), reader.GetInt64(13));
    }

    public async Task<long?> GetScoreAsync(string userId, string board, long period, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var command = connection.CreateCommand();
        command.CommandText = """
            SELECT b.score FROM board_rows b JOIN players p ON p.seq = b.player_seq
            WHERE p.id = $id AND b.board = $board AND b.period = $period;
            """;
        command.Parameters.AddWithValue("$id", userId);
        command.Parameters.AddWithValue("$board", board);
        command.Parameters.AddWithValue("$period", period);
        var value = await command.ExecuteScalarAsync(cancellationToken);
        return value is long score ? score : null;
    }

    public async Task<BoardPage> GetPageAsync(string board, long period, int page, int pageSize, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        // Deferred: a read snapshot that never takes the write lock the single writer holds.
        await using var transaction = connection.BeginTransaction(deferred: true);
        int total;
        await using (var count = connection.CreateCommand())
        {
            count.Transaction = transaction;
            count.CommandText = "SELECT n FROM board_counts WHERE board = $board AND period = $period;";
            count.Parameters.AddWithValue("$board", board);
            count.Parameters.AddWithValue("$period", period);
            total = await count.ExecuteScalarAsync(cancellationToken) is long n ? (int)n : 0;
        }
        var offset = (long)(page - 1) * pageSize;
        var rows = offset >= total
            ? []
            : await ReadRowsAsync(connection, transaction, board, period, offset, pageSize, cancellationToken);
        return new BoardPage(rows, total);
    }

    public async Task<IReadOnlyList<BoardRow>> GetAroundAsync(string board, long period, string userId, int halfWindow, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        // Deferred: a read snapshot that never takes the write lock the single writer holds.
        await using var transaction = connection.BeginTransaction(deferred: true);
        long rank;
        await using (var command = connection.CreateCommand())
        {
            command.Transaction = transaction;
            // The rank is one more than the number of rows ordered before the player's row.
            command.CommandText = """
                SELECT 1 + (SELECT COUNT(*) FROM board_rows o
                            WHERE o.board = b.board AND o.period = b.period
                              AND (o.score > b.score
                                   OR (o.score = b.score AND (o.reached_ms < b.reached_ms
                                       OR (o.reached_ms = b.reached_ms AND o.player_seq < b.player_seq)))))
                FROM board_rows b JOIN players p ON p.seq = b.player_seq
                WHERE p.id = $id AND b.board = $board AND b.period = $period;
                """;
            command.Parameters.AddWithValue("$id", userId);
            command.Parameters.AddWithValue("$board", board);
            command.Parameters.AddWithValue("$period", period);
            if (await command.ExecuteScalarAsync(cancellationToken) is not long found)
                return [];
            rank = found;
        }
        var first = Math.Max(1, rank - halfWindow);
        var count = (int)(rank - first) + halfWindow + 1;
        return await ReadRowsAsync(connection, transaction, board, period, first - 1, count, cancellationToken);
    }

    /// <summary>
    /// Queues the nonce for the writer. A request's nonce is recorded before its handler queues any write,
    /// so a save is never committed ahead of the nonce that carried it: an acknowledged save cannot be
    /// replayed after a crash.
    /// </summary>
    public void Record(UInt128 key, long timestampSeconds)
    {
        _pendingNonces.Enqueue((key, timestampSeconds));
        if (Interlocked.CompareExchange(ref _nonceFlushQueued, 1, 0) != 0)
            return;
        try
        {
            var flushed = Writer.EnqueueAsync(FlushNonces, CancellationToken.None);
            _ = flushed.ContinueWith(t => logger.LogError(t.Exception, "[Storage] nonces not written"),
                CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        }
        catch (ObjectDisposedException)
        {
            // Stopping: the request was accepted while the store closed; nothing can be written any more.
        }
    }

    public IEnumerable<(UInt128 Key, long TimestampSeconds)> Load(long sinceSeconds)
    {
        using var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT ts, nonce FROM nonces WHERE ts >= $since;";
        command.Parameters.AddWithValue("$since", sinceSeconds);
        using var reader = command.ExecuteReader();
        var found = new List<(UInt128, long)>();
        while (reader.Read())
        {
            var bytes = (byte[])reader.GetValue(1);
            if (bytes.Length == 16)
                found.Add((BinaryPrimitives.ReadUInt128LittleEndian(bytes), reader.GetInt64(0)));
        }
        return found;
    }

    private int FlushNonces(SqliteConnection connection, SqliteTransaction transaction)
    {
        // Cleared first: a nonce queued from here on either is taken below or queues a flush of its own.
        Volatile.Write(ref _nonceFlushQueued, 0);
        using var insert = Command(connection, transaction, "INSERT OR IGNORE INTO nonces (ts, nonce) VALUES ($ts, $nonce);");
        var ts = insert.Parameters.Add("$ts", SqliteType.Integer);
        var nonce = insert.Parameters.Add("$nonce", SqliteType.Blob);
        var key = new byte[16];
        var written = 0;
        while (_pendingNonces.TryDequeue(out var entry))
        {
            BinaryPrimitives.WriteUInt128LittleEndian(key, entry.Key);
            ts.Value = entry.Timestamp;
            nonce.Value = key;
            written += insert.ExecuteNonQuery();
        }

        var now = clock.GetUtcNow().ToUnixTimeSeconds();
        if (now >= _nextNonceSweep)
        {
            _nextNonceSweep = now + NonceSweepSeconds;
            using var sweep = Command(connection, transaction, "DELETE FROM nonces WHERE ts < $cut;");
            sweep.Parameters.AddWithValue("$cut", now - (long)settings.SignatureWindow.TotalSeconds);
            sweep.ExecuteNonQuery();
        }
        return written;
    }

    /// <summary>Writes what is queued, closes the database and frees the data folder; safe to call twice.</summary>
    public async ValueTask DisposeAsync()
    {
        if (_writer is not null)
            await _writer.DisposeAsync();
        // Pooled read connections would keep the file open after the server stops.
        SqliteConnection.ClearAllPools();
        _folderLock?.Dispose();
    }

    private SqliteWriter Writer => _writer ?? throw new InvalidOperationException("[Storage] store used before InitializeAsync.");

    private static SaveOutcome Save(SqliteConnection connection, SqliteTransaction transaction, PlayerSave save)
    {
        long? seq = null;
        var id = save.UserId;
        var status = SaveStatus.Updated;
        if (id is not null)
        {
            using var find = Command(connection, transaction, "SELECT seq, owner_uuid FROM players WHERE id = $id;");
            find.Parameters.AddWithValue("$id", id);
            using var reader = find.ExecuteReader();
            if (reader.Read())
            {
                if (!string.Equals(reader.GetString(1), save.Uuid, StringComparison.Ordinal))
                    return new SaveOutcome(SaveStatus.Forbidden, null);
                seq = reader.GetInt64(0);
            }
        }

        var profile = save.Profile;
        if (seq is null)
        {
            // Unknown ids are not adopted: a fresh id keeps anyone from claiming an id of their choice.
            id = Guid.NewGuid().ToString("N");
            status = SaveStatus.Created;
            using var insert = Command(connection, transaction, """
                INSERT INTO players (id, owner_uuid, username, user_email, display_name, avatar_data, language, location,
                                     timezone, data, version, devices, request_id, created_ms, updated_ms)
                VALUES ($id, $uuid, $username, $userEmail, $displayName, $avatarData, $language, $location,
                        $timezone, $data, $version, $devices, $requestId, $now, $now)
                RETURNING seq;
                """);
            insert.Parameters.AddWithValue("$id", id);
            insert.Parameters.AddWithValue("$uuid", save.Uuid);
            AddProfile(insert, profile, save.NowMs);
            seq = (long)insert.ExecuteScalar()!;
        }
        else
        {
            using var update = Command(connection, transaction, """
                UPDATE players SET
                    username = COALESCE($username, username), user_email = COALESCE($userEmail, user_email),
                    display_name = COALESCE($displayName, display_name), avatar_data = COALESCE($avatarData, avatar_data),
                    language = COALESCE($language, language), location = COALESCE($location, location),
                    timezone = COALESCE($timezone, timezone), data = COALESCE($data, data),
                    version = COALESCE($version, version), devices = COALESCE($devices, devices),
                    request_id = COALESCE($requestId, request_id), updated_ms = $now
                WHERE seq = $seq;
                """);
            update.Parameters.AddWithValue("$seq", seq.Value);
            AddProfile(update, profile, save.NowMs);
            update.ExecuteNonQuery();
        }

        foreach (var score in save.Scores)
            WriteScore(connection, transaction, seq.Value, score, save.NowMs);
        return new SaveOutcome(status, id);
    }

    private static void WriteScore(SqliteConnection connection, SqliteTransaction transaction, long seq, BoardScore score, long nowMs)
    {
        using var insert = Command(connection, transaction, """
            INSERT INTO board_rows (board, period, player_seq, score, reached_ms)
            VALUES ($board, $period, $seq, $score, $now)
            ON CONFLICT (board, period, player_seq) DO NOTHING;
            """);
        AddScore(insert, seq, score, nowMs);
        if (insert.ExecuteNonQuery() == 1)
        {
            using var count = Command(connection, transaction, """
                INSERT INTO board_counts (board, period, n) VALUES ($board, $period, 1)
                ON CONFLICT (board, period) DO UPDATE SET n = n + 1;
                """);
            AddScore(count, seq, score, nowMs);
            count.ExecuteNonQuery();
            return;
        }
        // An unchanged score keeps its time, so a tie stays ordered by who reached it first.
        using var update = Command(connection, transaction, """
            UPDATE board_rows SET score = $score, reached_ms = $now
            WHERE board = $board AND period = $period AND player_seq = $seq AND score <> $score;
            """);
        AddScore(update, seq, score, nowMs);
        update.ExecuteNonQuery();
    }

    private static void AddScore(SqliteCommand command, long seq, BoardScore score, long nowMs)
    {
        command.Parameters.AddWithValue("$board", score.Board);
        command.Parameters.AddWithValue("$period", score.Period);
        command.Parameters.AddWithValue("$seq", seq);
        command.Parameters.AddWithValue("$score", score.Score);
        command.Parameters.AddWithValue("$now", nowMs);
    }

    private static void AddProfile(SqliteCommand command, PlayerProfile profile, long nowMs)
    {
        command.Parameters.AddWithValue("$username", (object?)profile.Username ?? DBNull.Value);
        command.Parameters.AddWithValue("$userEmail", (object?)profile.UserEmail ?? DBNull.Value);
        command.Parameters.AddWithValue("$displayName", (object?)profile.DisplayName ?? DBNull.Value);
        command.Parameters.AddWithValue("$avatarData", (object?)profile.AvatarData ?? DBNull.Value);
        command.Parameters.AddWithValue("$language", (object?)profile.Language ?? DBNull.Value);
        command.Parameters.AddWithValue("$location", (object?)profile.Location ?? DBNull.Value);
        command.Parameters.AddWithValue("$timezone", (object?)profile.Timezone ?? DBNull.Value);
        command.Parameters.AddWithValue("$data", (object?)profile.Data ?? DBNull.Value);
        command.Parameters.AddWithValue("$version", (object?)profile.Version ?? DBNull.Value);
        command.Parameters.AddWithValue("$devices", (object?)profile.Devices ?? DBNull.Value);
        command.Parameters.AddWithValue("$requestId", (object?)profile.RequestId ?? DBNull.Value);
        command.Parameters.AddWithValue("$now", nowMs);
    }

    private static async Task<IReadOnlyList<BoardRow>> ReadRowsAsync(SqliteConnection connection, SqliteTransaction transaction,
        string board, long period, long offset, int limit, CancellationToken cancellationToken)
    {
        await using var command = Command(connection, transaction, $"""
            SELECT {ProfileColumns}, b.score FROM board_rows b JOIN players p ON p.seq = b.player_seq
            WHERE b.board = $board AND b.period = $period
            ORDER BY {BoardOrder} LIMIT $limit OFFSET $offset;
            """);
        command.Parameters.AddWithValue("$board", board);
        command.Parameters.AddWithValue("$period", period);
        command.Parameters.AddWithValue("$limit", limit);
        command.Parameters.AddWithValue("$offset", offset);
        var rows = new List<BoardRow>(limit);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
            rows.Add(new BoardRow(reader.GetString(0), ReadProfile(reader), reader.GetInt64(12), (int)(offset + rows.Count + 1)));
        return rows;
    }

    private static PlayerProfile ReadProfile(SqliteDataReader reader)
    {
        string? Text(int i) => reader.IsDBNull(i) ? null : reader.GetString(i);
        return new PlayerProfile(Text(1), Text(2), Text(3), Text(4), Text(5), Text(6), Text(7), Text(8), Text(9), Text(10), Text(11));
    }

    private async Task<SqliteConnection> OpenAsync(CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancellationToken);
        return connection;
    }

    private static SqliteCommand Command(SqliteConnection connection, SqliteTransaction transaction, string sql)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
