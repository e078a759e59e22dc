using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Tamborin.Server.Boards;
using Tamborin.Server.Hosting;
using Tamborin.Server.Security;

namespace Tamborin.Server.Storage;

/// <summary>
/// The embedded store: one SQLite file in WAL mode. Writes go through the single batching
/// <see cref="SqliteWriter"/>; reads use open connections of their own (<see cref="SqliteReaders"/>)
/// and see committed data.
/// Board positions come from rank indexes in memory (<see cref="BoardRankings"/>), built from the
/// database when a board period is first needed (at start for the newest ones) and kept by the writer
/// after every commit: a page or the window around a player is the run of keys the index holds there,
/// so no request counts or skips rows, and what the rows show of their players is held for every player
/// (<see cref="ShownPlayers"/>). The top pages are kept as read until they change (<see cref="HotPages"/>).
/// It also keeps the journal of accepted nonces.
/// </summary>
internal sealed class SqliteGameStore(ServerSettings settings, TimeProvider clock, ILogger<SqliteGameStore> logger)
    : IGameStore, INonceJournal, IAsyncDisposable
{
    private const long NonceSweepSeconds = 30;

    private const string ShownColumns = ShownPlayersLoad.Columns;

    private const string ProfileColumns =
        "p.id, p.username, p.user_email, p.display_name, p.avatar_data, p.language, p.location, p.timezone, p.data, p.version, p.devices, p.request_id";

    private readonly string _connectionString = new SqliteConnectionStringBuilder
    {
        DataSource = settings.DatabasePath,
        Mode = SqliteOpenMode.ReadWriteCreate,
        Pooling = true,
        DefaultTimeout = 30,
    }.ToString();

    private readonly ConcurrentQueue<(UInt128 Key, long Timestamp)> _pendingNonces = new();
    private readonly BoardRankings _rankings = new();
    private readonly ShownPlayers _shown = new();
    private readonly HotPages _hotPages = new();
    private SqliteReaders? _readers;
    private readonly ConcurrentDictionary<(string Board, long Period), Lazy<Task<BoardRanking>>> _loading = new();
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
        // A save is acknowledged only once it would survive a power cut or an OS crash: the writer syncs the
        // log after its commits itself (NORMAL leaves that out of the commit), one sync for every batch
        // committed meanwhile, while it already runs the next batch. It also copies the log back into the
        // file itself, between its batches rather than inside a commit.
        // A file system without shared memory keeps the rollback journal: then every commit syncs itself (FULL).
        var wal = string.Equals(Scalar(connection, "PRAGMA journal_mode = WAL;") as string, "wal", StringComparison.OrdinalIgnoreCase);
        if (!wal)
            logger.LogWarning("[Storage] the database cannot use a write-ahead log here; every commit waits on the disk");
        Execute(connection, (wal ? "PRAGMA synchronous = NORMAL;" : "PRAGMA synchronous = FULL;")
            + " PRAGMA foreign_keys = ON; PRAGMA wal_autocheckpoint = 0;");
        SqliteMigrations.Apply(connection, logger);
        var newest = NewestPeriods(connection);
        var readConnections = new SqliteConnectionStringBuilder(_connectionString) { Pooling = false }.ToString();
        _writer = new SqliteWriter(connection, wal ? settings.DatabasePath + "-wal" : null, logger);
        _readers = new SqliteReaders(readConnections);
        // Both before the first request, so no player waits while a large board is read; side by side, as
        // nothing writes before then.
        var holding = Task.Run(() =>
        {
            var watch = Stopwatch.StartNew();
            ShownPlayersLoad.Read(readConnections, _shown);
            logger.LogInformation("[Storage] {Players} players' shown fields held in {Ms} ms", _shown.Count, watch.ElapsedMilliseconds);
        }, cancellationToken);
        foreach (var (board, period) in newest)
            await RankingAsync(board, period, cancellationToken);
        await holding;
        logger.LogInformation("[Storage] database ready");
    }

    public async Task<SaveOutcome> SavePlayerAsync(PlayerSave save, CancellationToken cancellationToken)
    {
        var written = await Writer.EnqueueAsync((_, transaction) => Save(transaction, save), cancellationToken,
            committed: done =>
            {
                // Before the rows move: a new player's row is never found without what it shows.
                if (done.Shown is { } shown && _shown.Put(shown.Seq, shown.Player))
                    _hotPages.Forgotten(shown.Seq);
                MoveRows(done.Moves);
            });
        return written.Outcome;
    }

    public Task<PlayerRecord?> GetPlayerAsync(string userId, CancellationToken cancellationToken)
    {
        using var session = Readers.Rent();
        var command = session.Prepared($"SELECT {ProfileColumns}, p.created_ms, p.updated_ms FROM players p WHERE p.id = $id;");
        command.Parameters.AddWithValue("$id", userId);
        using var reader = command.ExecuteReader();
        return Task.FromResult(reader.Read()
            ? new PlayerRecord(reader.GetString(0), ReadProfile(reader), reader.GetInt64(12), reader.GetInt64(13))
            : null);
    }

    public Task<long?> GetScoreAsync(string userId, string board, long period, CancellationToken cancellationToken)
    {
        using var session = Readers.Rent();
        var command = session.Prepared("""
            SELECT b.score FROM board_rows b JOIN players p ON p.seq = b.player_seq
            WHERE p.id = $id AND b.board = $board AND b.period = $period;
            """);
        command.Parameters.AddWithValue("$id", userId);
        command.Parameters.AddWithValue("$board", board);
        command.Parameters.AddWithValue("$period", period);
        return Task.FromResult(command.ExecuteScalar() is long score ? score : (long?)null);
    }

    public async Task<BoardPage> GetPageAsync(string board, long period, int page, int pageSize, CancellationToken cancellationToken)
    {
        // Both stamps before the ranking is found: a ranking dropped after this moves the page stamp.
        var stamp = _hotPages.Stamp;
        var forgets = _shown.Stamp;
        var hot = HotPages.Covers(page, pageSize);
        if (hot && _hotPages.Find(board, period, page, pageSize, stamp) is { } ready)
            return ready;
        var ranking = await RankingAsync(board, period, cancellationToken);
        var offset = (long)(page - 1) * pageSize;
        var keys = new List<BoardKey>(offset >= int.MaxValue ? 0 : pageSize);
        var total = offset >= int.MaxValue ? ranking.Page(0, 0, keys) : ranking.Page((int)offset, pageSize, keys);
        var read = new BoardPage(ShowRows(keys, (int)Math.Min(offset, int.MaxValue), often: true), total);
        if (hot)
            _hotPages.Keep(board, period, page, pageSize, read, keys.Select(k => k.PlayerSeq), stamp, forgets, () => _shown.Stamp);
        return read;
    }

    public async Task<IReadOnlyList<BoardRow>> GetAroundAsync(string board, long period, string userId, int halfWindow, CancellationToken cancellationToken)
    {
        var ranking = await RankingAsync(board, period, cancellationToken);
        if (ReadOwnKey(board, period, userId) is not { } own)
            return [];
        var keys = new List<BoardKey>(2 * halfWindow + 1);
        var first = ranking.Around(own, halfWindow, keys);
        return ShowRows(keys, first - 1, often: false);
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
        command.CommandText = "SELECT entries FROM nonce_blocks WHERE newest_ts >= $since;";
        command.Parameters.AddWithValue("$since", sinceSeconds);
        using var reader = command.ExecuteReader();
        var found = new List<(UInt128, long)>();
        while (reader.Read())
            NonceBlocks.Unpack((byte[])reader.GetValue(0), sinceSeconds, found);
        return found;
    }

    private int FlushNonces(SqliteConnection connection, SqliteTransaction transaction)
    {
        // Cleared first: a nonce queued from here on either is taken below or queues a flush of its own.
        Volatile.Write(ref _nonceFlushQueued, 0);
        var written = 0;
        var entries = new List<(UInt128 Key, long Timestamp)>();
        while (true)
        {
            entries.Clear();
            while (entries.Count < NonceBlocks.MaxEntries && _pendingNonces.TryDequeue(out var entry))
                entries.Add(entry);
            if (entries.Count == 0)
                break;
            var insert = Writer.Prepared(transaction, NonceBlocks.InsertSql);
            insert.Parameters.AddWithValue("$entries", NonceBlocks.Pack(entries, out var newest));
            insert.Parameters.AddWithValue("$newest", newest);
            insert.ExecuteNonQuery();
            written += entries.Count;
        }

        var now = clock.GetUtcNow().ToUnixTimeSeconds();
        if (now >= _nextNonceSweep)
        {
            _nextNonceSweep = now + NonceSweepSeconds;
            var sweep = Writer.Prepared(transaction, "DELETE FROM nonce_blocks WHERE newest_ts < $cut;");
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
        _readers?.Dispose();
        // Pooled read connections would keep the file open after the server stops.
        SqliteConnection.ClearAllPools();
        _folderLock?.Dispose();
    }

    private SqliteReaders Readers => _readers ?? throw new InvalidOperationException("[Storage] store used before InitializeAsync.");

    private SqliteWriter Writer => _writer ?? throw new InvalidOperationException("[Storage] store used before InitializeAsync.");

    private SaveWrite Save(SqliteTransaction transaction, PlayerSave save)
    {
        long? seq = null;
        SavedPlayer? shown = null;
        var id = save.UserId;
        var status = SaveStatus.Updated;
        var moves = new List<RowMove>(save.Scores.Count);
        var profile = save.Profile;
        if (id is not null)
        {
            // The usual save: the player exists and this is its device.
            var update = Writer.Prepared(transaction, $"""
                UPDATE players SET
                    username = COALESCE($username, username), user_email = COALESCE($userEmail, user_email),
                    display_name = COALESCE($displayName, display_name), avatar_data = COALESCE($avatarData, avatar_data),
                    language = COALESCE($language, language), location = COALESCE($location, location),
                    timezone = COALESCE($timezone, timezone), data = COALESCE($data, data),
                    version = COALESCE($version, version), devices = COALESCE($devices, devices),
                    request_id = COALESCE($requestId, request_id), updated_ms = $now
                WHERE id = $id AND owner_uuid = $uuid
                RETURNING {ShownColumns};
                """);
            update.Parameters.AddWithValue("$id", id);
            update.Parameters.AddWithValue("$uuid", save.Uuid);
            AddProfile(update, profile, save.NowMs);
            shown = ReadSaved(update);
            seq = shown?.Seq;
            if (seq is null)
            {
                var exists = Writer.Prepared(transaction, "SELECT 1 FROM players WHERE id = $id;");
                exists.Parameters.AddWithValue("$id", id);
                if (exists.ExecuteScalar() is not null)
                    return new SaveWrite(new SaveOutcome(SaveStatus.Forbidden, null), null, moves);
            }
        }

        if (seq is null)
        {
            // Unknown ids are not adopted: a fresh id keeps anyone from claiming an id of their choice.
            id = Guid.NewGuid().ToString("N");
            status = SaveStatus.Created;
            var insert = Writer.Prepared(transaction, $"""
                INSERT INTO players (id, owner_uuid, username, user_email, display_name, avatar_data, language, location,
                                     timezone, data, version, devices, request_id, created_ms, updated_ms)
                VALUES ($id, $uuid, $username, $userEmail, $displayName, $avatarData, $language, $location,
                        $timezone, $data, $version, $devices, $requestId, $now, $now)
                RETURNING {ShownColumns};
                """);
            insert.Parameters.AddWithValue("$id", id);
            insert.Parameters.AddWithValue("$uuid", save.Uuid);
            AddProfile(insert, profile, save.NowMs);
            shown = ReadSaved(insert)!;
            seq = shown.Seq;
        }

        foreach (var score in save.Scores)
        {
            if (WriteScore(transaction, seq.Value, score, save.NowMs) is { } move)
                moves.Add(move);
        }
        return new SaveWrite(new SaveOutcome(status, id), shown, moves);
    }

    /// <summary>The player as the save left them (the statement returns <see cref="ShownColumns"/>), or null when it changed no row.</summary>
    private static SavedPlayer? ReadSaved(SqliteCommand command)
    {
        using var reader = command.ExecuteReader();
        return reader.Read() ? new SavedPlayer(reader.GetInt64(0), ReadShown(reader)) : null;
    }

    /// <summary>A row of <see cref="ShownColumns"/>, less the sequence number.</summary>
    private static PlayerShown ReadShown(SqliteDataReader reader)
    {
        string? Text(int i) => reader.IsDBNull(i) ? null : reader.GetString(i);
        return new PlayerShown(reader.GetString(1),
            new PlayerProfile(Text(2), null, Text(3), Text(4), Text(5), Text(6), Text(7), null, null, null, null));
    }

    /// <summary>Writes one score; the move of the row on its board, or null when the row stays where it is.</summary>
    private RowMove? WriteScore(SqliteTransaction transaction, long seq, BoardScore score, long nowMs)
    {
        var find = Writer.Prepared(transaction,
            "SELECT score, reached_ms FROM board_rows WHERE board = $board AND period = $period AND player_seq = $seq;");
        AddScore(find, seq, score, nowMs);
        BoardKey? old = null;
        using (var reader = find.ExecuteReader())
        {
            if (reader.Read())
                old = new BoardKey(reader.GetInt64(0), reader.GetInt64(1), seq);
        }
        var to = new BoardKey(score.Score, nowMs, seq);
        if (old is null)
        {
            var insert = Writer.Prepared(transaction, """
                INSERT INTO board_rows (board, period, player_seq, score, reached_ms) VALUES ($board, $period, $seq, $score, $now);
                """);
            AddScore(insert, seq, score, nowMs);
            insert.ExecuteNonQuery();
            var count = Writer.Prepared(transaction, """
                INSERT INTO board_counts (board, period, n) VALUES ($board, $period, 1)
                ON CONFLICT (board, period) DO UPDATE SET n = n + 1;
                """);
            AddScore(count, seq, score, nowMs);
            count.ExecuteNonQuery();
            return new RowMove(score.Board, score.Period, null, to);
        }
        // An unchanged score keeps its time, so a tie stays ordered by who reached it first.
        if (old.Value.Score == score.Score)
            return null;
        var update = Writer.Prepared(transaction, """
            UPDATE board_rows SET score = $score, reached_ms = $now WHERE board = $board AND period = $period AND player_seq = $seq;
            """);
        AddScore(update, seq, score, nowMs);
        update.ExecuteNonQuery();
        return new RowMove(score.Board, score.Period, old, to);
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

    /// <summary>
    /// The rows of <paramref name="keys"/> (taken from a rank index), ranked from <paramref name="offset"/> + 1;
    /// <paramref name="often"/> for a page's rows (see <see cref="ShownPlayers.Find"/>).
    /// What they show of their players comes from <see cref="ShownPlayers"/>; the players table is read only
    /// for one not held there, which would be a fault.
    /// </summary>
    private List<BoardRow> ShowRows(List<BoardKey> keys, int offset, bool often)
    {
        var rows = new List<BoardRow>(keys.Count);
        SqliteReaders.Session? session = null;
        try
        {
            foreach (var key in keys)
            {
                var shown = _shown.Find(key.PlayerSeq, often) ?? ReadShown(session ??= Readers.Rent(), key.PlayerSeq);
                if (shown is not null)
                    rows.Add(new BoardRow(shown.UserId, shown.Profile, key.Score, offset + rows.Count + 1));
            }
        }
        finally
        {
            session?.Dispose();
        }
        return rows;
    }

    private static PlayerShown? ReadShown(SqliteReaders.Session session, long seq)
    {
        var command = session.Prepared($"SELECT {ShownColumns} FROM players WHERE seq = $seq;");
        command.Parameters.AddWithValue("$seq", seq);
        using var reader = command.ExecuteReader();
        return reader.Read() ? ReadShown(reader) : null;
    }

    /// <summary>The player's key on a board period, or null when the player has no row there.</summary>
    private BoardKey? ReadOwnKey(string board, long period, string userId)
    {
        using var session = Readers.Rent();
        var command = session.Prepared("""
            SELECT b.score, b.reached_ms, b.player_seq FROM board_rows b JOIN players p ON p.seq = b.player_seq
            WHERE p.id = $id AND b.board = $board AND b.period = $period;
            """);
        command.Parameters.AddWithValue("$id", userId);
        command.Parameters.AddWithValue("$board", board);
        command.Parameters.AddWithValue("$period", period);
        using var reader = command.ExecuteReader();
        return reader.Read() ? new BoardKey(reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2)) : null;
    }

    /// <summary>The held ranking of a board period, or one built from the database on the writer (so no change slips between).</summary>
    private Task<BoardRanking> RankingAsync(string board, long period, CancellationToken cancellationToken)
    {
        if (_rankings.Find(board, period) is { } held)
            return Task.FromResult(held);
        var key = (board, period);
        var loading = _loading.GetOrAdd(key, _ => new Lazy<Task<BoardRanking>>(() => LoadRankingAsync(board, period)));
        var task = loading.Value;
        _ = task.ContinueWith(_ => _loading.TryRemove(new KeyValuePair<(string, long), Lazy<Task<BoardRanking>>>(key, loading)),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return task.WaitAsync(cancellationToken);
    }

    private Task<BoardRanking> LoadRankingAsync(string board, long period) =>
        Writer.EnqueueAsync((_, transaction) =>
        {
            var watch = Stopwatch.StartNew();
            // Read in the table's own order (by player) and put in board order here: the database keeps
            // no index in board order, which every score change would have to write as well.
            var select = Writer.Prepared(transaction, """
                SELECT b.score, b.reached_ms, b.player_seq FROM board_rows b WHERE b.board = $board AND b.period = $period;
                """);
            select.Parameters.AddWithValue("$board", board);
            select.Parameters.AddWithValue("$period", period);
            var keys = new List<BoardKey>();
            using (var reader = select.ExecuteReader())
            {
                while (reader.Read())
                    keys.Add(new BoardKey(reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2)));
            }
            keys.Sort();
            var index = RankIndex.FromSorted(keys);
            logger.LogInformation("[Boards] {Board}/{Period}: {Rows} rows ranked in {Ms} ms", board, period, index.Count,
                watch.ElapsedMilliseconds);
            return new BoardRanking(index);
        }, CancellationToken.None, committed: ranking =>
        {
            _rankings.Hold(board, period, ranking);
            _hotPages.Changed();
        });

    /// <summary>Applies committed row moves to the held rankings; one that does not fit its ranking is dropped and rebuilt when next read.</summary>
    private void MoveRows(List<RowMove> moves)
    {
        foreach (var move in moves)
        {
            if (_rankings.Find(move.Board, move.Period) is not { } ranking)
                continue;
            int? touched;
            try
            {
                touched = ranking.Move(move.From, move.To);
            }
            catch (Exception ex)
            {
                logger.LogError(ex, "[Boards] {Board}/{Period}: a row could not be moved", move.Board, move.Period);
                touched = null;
            }
            if (touched is null)
            {
                _rankings.Drop(move.Board, move.Period);
                logger.LogWarning("[Boards] {Board}/{Period} no longer matched the database; it is ranked again when next read",
                    move.Board, move.Period);
            }
            // After a drop, so that a page read from the dropped ranking is not kept. A new row changes
            // every page's total; a move below the kept pages changes none of them.
            if (touched is null || move.From is null || touched <= HotPages.Rows)
                _hotPages.Changed();
        }
    }

    /// <summary>Per board, the newest periods that hold rows: the ones ranked at start.</summary>
    private static List<(string Board, long Period)> NewestPeriods(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT board, period FROM board_counts ORDER BY board, period DESC;";
        using var reader = command.ExecuteReader();
        var found = new List<(string Board, long Period)>();
        while (reader.Read())
            found.Add((reader.GetString(0), reader.GetInt64(1)));
        return [.. found.GroupBy(p => p.Board).SelectMany(g => g.Take(BoardRankings.PeriodsPerBoard))];
    }

    private static PlayerProfile ReadProfile(SqliteDataReader reader)
    {
        string? Text(int i) => reader.IsDBNull(i) ? null : reader.GetString(i);
        return new PlayerProfile(Text(1), Text(2), Text(3), Text(4), Text(5), Text(6), Text(7), Text(8), Text(9), Text(10), Text(11));
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>What a save did: its outcome, the player as it left them (if it wrote one) and the rows it moved.</summary>
    private sealed record SaveWrite(SaveOutcome Outcome, SavedPlayer? Shown, List<RowMove> Moves);

    /// <summary>A player's sequence number and shown fields as a committed save left them.</summary>
    private sealed record SavedPlayer(long Seq, PlayerShown Player);

    /// <summary>A row entering a board period (<see cref="From"/> null) or moving on it.</summary>
    private sealed record RowMove(string Board, long Period, BoardKey? From, BoardKey To);
}
