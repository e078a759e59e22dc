/*
 * Reads the board_rows table, with the ranking done in SQL. PostgresBoardIndex builds a window
 * around a player in three steps: KeyOfAsync fetches the player's key, PositionOfAsync counts the
 * rows ahead of it, and RangeAsync reads the rows from the resulting start. NewestPeriodsAsync and
 * AllAsync serve whole-period reads: one lists the periods, the other streams their rows. The
 * methods share no transaction, so rows committed between two calls can show in the second.
 * Parameters are positional, so the order in which values are added must follow $1, $2 and so on.
 */
using Npgsql;
using Tamborin.Server.Boards;

namespace Tamborin.Server.Distributed;

/// <summary>Board rows read straight from PostgreSQL: ranked by the database itself, or streamed whole to rebuild a copy.</summary>
internal sealed class PostgresBoardRows(NpgsqlDataSource database)
{
    /// <summary>
    /// PositionOfAsync spells out this same order as a comparison, and the ix_board_order index is
    /// built on it, so the three must change together. Ending on player_seq makes the order total:
    /// two rows with equal score and time still have a fixed order, and pages neither repeat nor
    /// skip them.
    /// </summary>
    private const string Order = "score DESC, reached_ms ASC, player_seq ASC";

    /// <summary>Per board, its newest periods that hold rows.</summary>
    public async Task<List<(string Board, long Period)>> NewestPeriodsAsync(int perBoard, CancellationToken cancellationToken)
    {
        // LATERAL runs the inner query once per board, so the LIMIT counts periods per board and
        // not over the whole result. With perBoard 2, a board holding periods 5, 6 and 7 yields 7
        // and 6.
        await using var command = database.CreateCommand("""
            SELECT b.board, p.period FROM (SELECT DISTINCT board FROM board_rows) b
            CROSS JOIN LATERAL (SELECT DISTINCT period FROM board_rows r WHERE r.board = b.board ORDER BY period DESC LIMIT $1) p;
            """);
        command.Parameters.AddWithValue(perBoard);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        var found = new List<(string, long)>();
        while (await reader.ReadAsync(cancellationToken))
            found.Add((reader.GetString(0), reader.GetInt64(1)));
        return found;
    }

    /// <summary>Every row of a board period, in no particular order.</summary>
    public async IAsyncEnumerable<BoardRowChange> AllAsync(string board, long period,
        [System.Runtime.CompilerServices.EnumeratorCancellation] CancellationToken cancellationToken)
    {
        // Rows are yielded as they are read, so the reader and its connection stay in use until
        // the caller finishes or disposes the enumeration.
        await using var command = database.CreateCommand(
            "SELECT player_seq, score, reached_ms, version FROM board_rows WHERE board = $1 AND period = $2;");
        command.Parameters.AddWithValue(board);
        command.Parameters.AddWithValue(period);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
            yield return new BoardRowChange(board, period, reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2), reader.GetInt64(3));
    }

    public async Task<int> CountAsync(string board, long period, CancellationToken cancellationToken)
    {
        await using var command = database.CreateCommand("SELECT COUNT(*) FROM board_rows WHERE board = $1 AND period = $2;");
        command.Parameters.AddWithValue(board);
        command.Parameters.AddWithValue(period);
        // COUNT(*) arrives as a 64-bit value; the conversion throws on a count above the int range
        // instead of wrapping.
        return Convert.ToInt32(await command.ExecuteScalarAsync(cancellationToken), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Up to <paramref name="limit"/> rows from position <paramref name="offset"/> (0-based) in board order.</summary>
    public async Task<List<(long Seq, long Score)>> RangeAsync(string board, long period, long offset, int limit,
        CancellationToken cancellationToken)
    {
        // Only the constant Order is spliced into the text; the caller's values travel as
        // parameters. An offset past the last row gives an empty list.
        await using var command = database.CreateCommand($"""
            SELECT player_seq, score FROM board_rows WHERE board = $1 AND period = $2
            ORDER BY {Order} OFFSET $3 LIMIT $4;
            """);
        command.Parameters.AddWithValue(board);
        command.Parameters.AddWithValue(period);
        command.Parameters.AddWithValue(offset);
        command.Parameters.AddWithValue(limit);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        var rows = new List<(long, long)>(limit);
        while (await reader.ReadAsync(cancellationToken))
            rows.Add((reader.GetInt64(0), reader.GetInt64(1)));
        return rows;
    }

    /// <summary>The player's key on a board period, or null when the player has no row there.</summary>
    public async Task<BoardKey?> KeyOfAsync(string board, long period, long playerSeq, CancellationToken cancellationToken)
    {
        await using var command = database.CreateCommand(
            "SELECT score, reached_ms FROM board_rows WHERE board = $1 AND period = $2 AND player_seq = $3;");
        command.Parameters.AddWithValue(board);
        command.Parameters.AddWithValue(period);
        command.Parameters.AddWithValue(playerSeq);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        // The table's primary key is board, period and player, so at most one row can match and a
        // single read is enough.
        return await reader.ReadAsync(cancellationToken) ? new BoardKey(reader.GetInt64(0), reader.GetInt64(1), playerSeq) : null;
    }

    /// <summary>The number of rows ahead of <paramref name="key"/> in board order: its 0-based position.</summary>
    public async Task<long> PositionOfAsync(string board, long period, BoardKey key, CancellationToken cancellationToken)
    {
        // Score descends while the other two columns ascend, so it is compared apart from the row
        // comparison. For a key of score 500, time 1000, player 7: a row (600, 2000, 1) is ahead
        // by score, (500, 1000, 3) is ahead by player, and the key's own row is not counted, so
        // the position is 2.
        await using var command = database.CreateCommand("""
            SELECT COUNT(*) FROM board_rows WHERE board = $1 AND period = $2
              AND (score > $3 OR (score = $3 AND (reached_ms, player_seq) < ($4, $5)));
            """);
        command.Parameters.AddWithValue(board);
        command.Parameters.AddWithValue(period);
        command.Parameters.AddWithValue(key.Score);
        command.Parameters.AddWithValue(key.ReachedMs);
        command.Parameters.AddWithValue(key.PlayerSeq);
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancellationToken), System.Globalization.CultureInfo.InvariantCulture);
    }
}
