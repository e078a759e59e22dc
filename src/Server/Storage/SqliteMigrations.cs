using Microsoft.Data.Sqlite;

namespace Tamborin.Server.Storage;

/// <summary>Schema and data steps applied in order at start-up; the database's user_version records how many ran.</summary>
internal static class SqliteMigrations
{
    private static readonly Action<SqliteCommand, ILogger>[] _steps =
    [
        Sql("""
        CREATE TABLE players (
            seq INTEGER PRIMARY KEY,
            id TEXT NOT NULL UNIQUE,
            owner_uuid TEXT NOT NULL,
            username TEXT, user_email TEXT, display_name TEXT, avatar_data TEXT,
            language TEXT, location TEXT, timezone TEXT, data TEXT, version TEXT,
            devices TEXT, request_id TEXT,
            created_ms INTEGER NOT NULL,
            updated_ms INTEGER NOT NULL
        );
        CREATE TABLE board_rows (
            board TEXT NOT NULL,
            period INTEGER NOT NULL,
            player_seq INTEGER NOT NULL REFERENCES players(seq),
            score INTEGER NOT NULL,
            reached_ms INTEGER NOT NULL,
            PRIMARY KEY (board, period, player_seq)
        ) WITHOUT ROWID;
        CREATE INDEX ix_board_order ON board_rows (board, period, score DESC, reached_ms, player_seq);
        """),
        // Row counts per board period, kept by the writer: counting a 100,000-row board costs
        // milliseconds on every page request.
        Sql("""
        CREATE TABLE board_counts (
            board TEXT NOT NULL,
            period INTEGER NOT NULL,
            n INTEGER NOT NULL,
            PRIMARY KEY (board, period)
        ) WITHOUT ROWID;
        INSERT INTO board_counts (board, period, n)
            SELECT board, period, COUNT(*) FROM board_rows GROUP BY board, period;
        """),
        // Nonces of accepted signed requests (16-byte keys), so a restart inside the window still refuses replays.
        Sql("""
        CREATE TABLE nonces (
            ts INTEGER NOT NULL,
            nonce BLOB NOT NULL,
            PRIMARY KEY (ts, nonce)
        ) WITHOUT ROWID;
        """),
        // Saves once took control characters (a line feed after a head icon, a language served to every client).
        StoredTextCleanup.Run,
        // The nonce journal, one row per write batch instead of one per nonce.
        NonceBlocks.Migrate,
        // Boards are ranked in memory (sorted when read in); an index in board order only cost every
        // score change two more scattered page writes.
        Sql("DROP INDEX IF EXISTS ix_board_order;"),
    ];

    public static void Apply(SqliteConnection connection, ILogger logger)
    {
        var version = Convert.ToInt32(Scalar(connection, "PRAGMA user_version;"), System.Globalization.CultureInfo.InvariantCulture);
        if (version > _steps.Length)
            throw new InvalidOperationException($"[Storage] database schema {version} is newer than this server ({_steps.Length}).");
        for (var step = version; step < _steps.Length; step++)
        {
            using var transaction = connection.BeginTransaction();
            using (var command = connection.CreateCommand())
            {
                command.Transaction = transaction;
                _steps[step](command, logger);
                command.Parameters.Clear();
                // user_version cannot take a parameter; the value is our own step number.
                command.CommandText = $"PRAGMA user_version = {step + 1};";
                command.ExecuteNonQuery();
            }
            transaction.Commit();
            var reached = step + 1;
            logger.LogInformation("[Storage] schema migrated to {Version}", reached);
        }
    }

    private static Action<SqliteCommand, ILogger> Sql(string sql) => (command, _) =>
    {
        command.CommandText = sql;
        command.ExecuteNonQuery();
    };

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
