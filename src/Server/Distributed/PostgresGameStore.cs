/*
 * Stores players and their scores, and answers board queries by combining index positions with
 * player data. SavePlayerAsync writes the player through WritePlayerAsync, which yields the
 * numeric seq that WriteScoreAsync needs for the board rows, then passes the changed rows to the
 * index. In the other direction, GetPageAsync and GetAroundAsync take (seq, score) pairs from the
 * index, and ShowAsync turns them into ranked rows. Callers know a player by the text id, while
 * board rows and the index use seq. InitializeAsync has to complete first, because it creates the
 * tables that the other methods use.
 */
using Npgsql;
using NpgsqlTypes;
using Tamborin.Server.Storage;

namespace Tamborin.Server.Distributed;

/// <summary>
/// Players and board rows in PostgreSQL, shared by several server instances. Each save is one transaction;
/// a changed board row gets a new version in the same statement, and after the commit the change goes to
/// the board index (<see cref="IBoardIndex"/>), which answers positions. Nothing about players is held in
/// memory, so every instance shows every other instance's saves at once.
/// </summary>
internal sealed class PostgresGameStore(NpgsqlDataSource database, IBoardIndex boards, ILogger<PostgresGameStore> logger) : IGameStore
{
    /// <summary>
    /// GetPlayerAsync reads these by ordinal: 0 is the id, 1 to 11 fill PlayerProfile in
    /// constructor order, and the two times it appends are 12 and 13. A column added or moved here
    /// shifts those numbers.
    /// </summary>
    private const string ProfileColumns =
        "id, username, user_email, display_name, avatar_data, language, location, timezone, data, version, devices, request_id";

    public async Task InitializeAsync(CancellationToken cancellationToken)
    {
        // The schema comes first, so an index that reads board_rows while it initializes finds the
        // table in place.
        await PostgresSchema.ApplyAsync(database, logger, cancellationToken);
        await boards.InitializeAsync(cancellationToken);
        logger.LogInformation("[Storage] PostgreSQL database ready");
    }

    /// <summary>
    /// The player and the scores are committed together or not at all. The index is then called
    /// with CancellationToken.None, because a caller that gives up after the commit must not keep
    /// the index from learning of rows that are already stored.
    /// </summary>
    public async Task<SaveOutcome> SavePlayerAsync(PlayerSave save, CancellationToken cancellationToken)
    {
        var changes = new List<BoardRowChange>(save.Scores.Count);
        SaveOutcome outcome;
        // The inner block ends before the index is called, so this connection is back in the pool
        // by then and is not held while the index works.
        await using (var connection = await database.OpenConnectionAsync(cancellationToken))
        await using (var transaction = await connection.BeginTransactionAsync(cancellationToken))
        {
            var (status, id, seq) = await WritePlayerAsync(connection, save, cancellationToken);
            // Leaving here skips the scores, and disposing the uncommitted transaction rolls it
            // back.
            if (status == SaveStatus.Forbidden)
                return new SaveOutcome(SaveStatus.Forbidden, null);
            foreach (var score in save.Scores)
            {
                // Null means the stored score was already the same, so the index has nothing to
                // learn about that row.
                if (await WriteScoreAsync(connection, seq, score, save.NowMs, cancellationToken) is { } change)
                    changes.Add(change);
            }
            await transaction.CommitAsync(cancellationToken);
            outcome = new SaveOutcome(status, id);
        }
        // After the commit, so the index never holds a row the database could still roll back.
        if (changes.Count > 0)
            await boards.ApplyAsync(changes, CancellationToken.None);
        return outcome;
    }

    public async Task<PlayerRecord?> GetPlayerAsync(string userId, CancellationToken cancellationToken)
    {
        await using var command = database.CreateCommand($"SELECT {ProfileColumns}, created_ms, updated_ms FROM players WHERE id = $1;");
        command.Parameters.AddWithValue(userId);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        if (!await reader.ReadAsync(cancellationToken))
            return null;
        // GetString throws on a database null, so the nullable profile columns go through this
        // check. The id and the two times are NOT NULL and are read directly.
        string? Text(int i) => reader.IsDBNull(i) ? null : reader.GetString(i);
        var profile = new PlayerProfile(Text(1), Text(2), Text(3), Text(4), Text(5), Text(6), Text(7), Text(8), Text(9), Text(10), Text(11));
        return new PlayerRecord(reader.GetString(0), profile, reader.GetInt64(12), reader.GetInt64(13));
    }

    public async Task<long?> GetScoreAsync(string userId, string board, long period, CancellationToken cancellationToken)
    {
        await using var command = database.CreateCommand("""
            SELECT b.score FROM board_rows b JOIN players p ON p.seq = b.player_seq
            WHERE p.id = $1 AND b.board = $2 AND b.period = $3;
            """);
        command.Parameters.AddWithValue(userId);
        command.Parameters.AddWithValue(board);
        command.Parameters.AddWithValue(period);
        // Without a matching row the scalar is null and so is the result; a stored score of 0 is
        // returned as 0, so the two cases stay distinct.
        return await command.ExecuteScalarAsync(cancellationToken) is long score ? score : null;
    }

    public async Task<BoardPage> GetPageAsync(string board, long period, int page, int pageSize, CancellationToken cancellationToken)
    {
        // Pages count from 1: page 3 of 50 rows starts at offset 100. The cast comes before the
        // multiplication because page 50,000,000 of 50 rows gives 2,499,999,950, which is beyond
        // the int range.
        var offset = (long)(page - 1) * pageSize;
        var (total, keys) = await boards.PageAsync(board, period, offset, pageSize, cancellationToken);
        return new BoardPage(await ShowAsync(keys, offset, cancellationToken), total);
    }

    public async Task<IReadOnlyList<BoardRow>> GetAroundAsync(string board, long period, string userId, int halfWindow,
        CancellationToken cancellationToken)
    {
        await using var command = database.CreateCommand("SELECT seq FROM players WHERE id = $1;");
        command.Parameters.AddWithValue(userId);
        // An unknown player and, below, a player without a row on this period both give an empty
        // list, so the caller cannot tell them apart.
        if (await command.ExecuteScalarAsync(cancellationToken) is not long seq)
            return [];
        if (await boards.AroundAsync(board, period, seq, halfWindow, cancellationToken) is not { } window)
            return [];
        return await ShowAsync(window.Rows, window.First, cancellationToken);
    }

    /// <summary>The board rows of <paramref name="keys"/> with what they show of their players, ranked from <paramref name="offset"/> + 1.</summary>
    private async Task<List<BoardRow>> ShowAsync(IReadOnlyList<(long Seq, long Score)> keys, long offset, CancellationToken cancellationToken)
    {
        var rows = new List<BoardRow>(keys.Count);
        if (keys.Count == 0)
            return rows;
        // One query fetches the whole page's players. It returns them in no set order, so they go
        // into a dictionary by seq, and the loop over the keys restores the board order.
        await using var command = database.CreateCommand("""
            SELECT seq, id, username, display_name, avatar_data, language, location, timezone FROM players WHERE seq = ANY($1);
            """);
        command.Parameters.Add(new NpgsqlParameter { Value = keys.Select(k => k.Seq).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Bigint });
        var shown = new Dictionary<long, (string Id, PlayerProfile Profile)>(keys.Count);
        await using (var reader = await command.ExecuteReaderAsync(cancellationToken))
        {
            while (await reader.ReadAsync(cancellationToken))
            {
                string? Text(int i) => reader.IsDBNull(i) ? null : reader.GetString(i);
                // The nulls stand in the places of the email, data, version, devices and request
                // id, so board rows do not carry these fields of other players.
                shown[reader.GetInt64(0)] = (reader.GetString(1),
                    new PlayerProfile(Text(2), null, Text(3), Text(4), Text(5), Text(6), Text(7), null, null, null, null));
            }
        }
        foreach (var (seq, score) in keys)
        {
            // The rank follows from the rows already added: at offset 100, with two rows in the
            // list, the next one gets 103.
            if (shown.TryGetValue(seq, out var player))
                rows.Add(new BoardRow(player.Id, player.Profile, score, (int)(offset + rows.Count + 1)));
        }
        return rows;
    }

    /// <summary>
    /// Ends in one of three ways: Updated when id and owner both match, Forbidden when the id
    /// exists under another owner, Created when the save has no id or an unknown one. The commands
    /// name only the connection, since Npgsql runs them in the transaction open on it; the caller
    /// commits.
    /// </summary>
    private static async Task<(SaveStatus Status, string? Id, long Seq)> WritePlayerAsync(NpgsqlConnection connection, PlayerSave save,
        CancellationToken cancellationToken)
    {
        // In the update, COALESCE keeps the stored value wherever the save brings null, so a
        // partial profile leaves the other fields alone. An empty string is not null and does
        // replace the stored text.
        if (save.UserId is { } id)
        {
            // The usual save: the player exists and this is its device.
            await using var update = new NpgsqlCommand("""
                UPDATE players SET
                    username = COALESCE($3, username), user_email = COALESCE($4, user_email),
                    display_name = COALESCE($5, display_name), avatar_data = COALESCE($6, avatar_data),
                    language = COALESCE($7, language), location = COALESCE($8, location),
                    timezone = COALESCE($9, timezone), data = COALESCE($10, data),
                    version = COALESCE($11, version), devices = COALESCE($12, devices),
                    request_id = COALESCE($13, request_id), updated_ms = $14
                WHERE id = $1 AND owner_uuid = $2
                RETURNING seq;
                """, connection);
            update.Parameters.AddWithValue(id);
            update.Parameters.AddWithValue(save.Uuid);
            AddProfile(update, save.Profile, save.NowMs);
            // A matching row returns its seq even if no profile field differs, so a missing value
            // here means that id and owner did not match together.
            if (await update.ExecuteScalarAsync(cancellationToken) is long updated)
                return (SaveStatus.Updated, id, updated);
            // Tells the two reasons for the failed update apart: a row found here belongs to
            // another owner, and no row means that the id is unknown and a new player is created
            // below.
            await using var exists = new NpgsqlCommand("SELECT 1 FROM players WHERE id = $1;", connection);
            exists.Parameters.AddWithValue(id);
            if (await exists.ExecuteScalarAsync(cancellationToken) is not null)
                return (SaveStatus.Forbidden, null, 0);
        }

        // Unknown ids are not adopted: a fresh id keeps anyone from claiming an id of their choice.
        var created = Guid.NewGuid().ToString("N");
        // The numbering matches the update, $3 to $13 for the profile and $14 for the time, so
        // AddProfile serves both. $14 is used twice because a new player's created and updated
        // times are equal.
        await using var insert = new NpgsqlCommand("""
            INSERT INTO players (id, owner_uuid, username, user_email, display_name, avatar_data, language, location,
                                 timezone, data, version, devices, request_id, created_ms, updated_ms)
            VALUES ($1, $2, $3, $4, $5, $6, $7, $8, $9, $10, $11, $12, $13, $14, $14)
            RETURNING seq;
            """, connection);
        insert.Parameters.AddWithValue(created);
        insert.Parameters.AddWithValue(save.Uuid);
        AddProfile(insert, save.Profile, save.NowMs);
        // A successful insert returns its generated seq, and a failed one throws, so the value is
        // not null here.
        return (SaveStatus.Created, created, (long)(await insert.ExecuteScalarAsync(cancellationToken))!);
    }

    /// <summary>
    /// Writes one score; the changed row, or null when it stays as it was. An unchanged score keeps its time,
    /// so a tie stays ordered by who reached it first. The row lock orders two instances' saves of one
    /// player, and the version counts them.
    /// </summary>
    private static async Task<BoardRowChange?> WriteScoreAsync(NpgsqlConnection connection, long seq, BoardScore score, long nowMs,
        CancellationToken cancellationToken)
    {
        // With a stored score of 500 at version 3, saving 500 fails the WHERE, returns no row and
        // leaves the time alone; saving 400 stores 400 with the new time and returns version 4.
        // The test is for a difference, so a lower score also replaces a higher one. A first
        // insert returns the column default, version 1.
        await using var upsert = new NpgsqlCommand("""
            INSERT INTO board_rows (board, period, player_seq, score, reached_ms) VALUES ($1, $2, $3, $4, $5)
            ON CONFLICT (board, period, player_seq) DO UPDATE
                SET score = EXCLUDED.score, reached_ms = EXCLUDED.reached_ms, version = board_rows.version + 1
                WHERE board_rows.score <> EXCLUDED.score
            RETURNING version;
            """, connection);
        upsert.Parameters.AddWithValue(score.Board);
        upsert.Parameters.AddWithValue(score.Period);
        upsert.Parameters.AddWithValue(seq);
        upsert.Parameters.AddWithValue(score.Score);
        upsert.Parameters.AddWithValue(nowMs);
        return await upsert.ExecuteScalarAsync(cancellationToken) is long version
            ? new BoardRowChange(score.Board, score.Period, seq, score.Score, nowMs, version)
            : null;
    }

    /// <summary>
    /// Appends the eleven profile texts and then the time. Both callers must have added exactly two
    /// parameters before, since these land on $3 to $14 by position alone.
    /// </summary>
    private static void AddProfile(NpgsqlCommand command, PlayerProfile profile, long nowMs)
    {
        // The type is set explicitly because a DBNull value gives Npgsql nothing to infer it from.
        foreach (var text in (string?[])[profile.Username, profile.UserEmail, profile.DisplayName, profile.AvatarData, profile.Language,
                     profile.Location, profile.Timezone, profile.Data, profile.Version, profile.Devices, profile.RequestId])
            command.Parameters.Add(new NpgsqlParameter { Value = (object?)text ?? DBNull.Value, NpgsqlDbType = NpgsqlDbType.Text });
        command.Parameters.AddWithValue(nowMs);
    }
}
