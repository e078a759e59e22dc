/*
 * Brings the database to the schema this server expects, as the first part of PostgresGameStore's
 * initialization. The stored version is the number of steps already applied, so it doubles as the
 * index of the next step to run. ApplyAsync takes the lock, reads the version, runs the missing
 * steps and records the new version in a single transaction, so a failure on the way leaves the
 * database as it was.
 */
using Npgsql;

namespace Tamborin.Server.Distributed;

/// <summary>
/// Tables of the PostgreSQL store, created in the connection's search path. Instances starting together
/// take turns through an advisory lock, and each step is kept in schema_version so it runs once.
/// </summary>
internal static class PostgresSchema
{
    // Any fixed number: it names this schema's lock among the database's advisory locks.
    private const long LockId = 0x74616d62;

    /// <summary>
    /// The step at index n leads from version n to n + 1. A database at version 1 never runs index
    /// 0 again, so a schema change has to be appended as a new step; an edit to an applied one
    /// would reach new databases only.
    /// </summary>
    private static readonly string[] _steps =
    [
        """
        CREATE TABLE players (
            seq BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            id TEXT NOT NULL UNIQUE,
            owner_uuid TEXT NOT NULL,
            username TEXT, user_email TEXT, display_name TEXT, avatar_data TEXT,
            language TEXT, location TEXT, timezone TEXT, data TEXT, version TEXT,
            devices TEXT, request_id TEXT,
            created_ms BIGINT NOT NULL,
            updated_ms BIGINT NOT NULL
        );
        CREATE TABLE board_rows (
            board TEXT NOT NULL,
            period BIGINT NOT NULL,
            player_seq BIGINT NOT NULL REFERENCES players (seq),
            score BIGINT NOT NULL,
            reached_ms BIGINT NOT NULL,
            version BIGINT NOT NULL DEFAULT 1,
            PRIMARY KEY (board, period, player_seq)
        );
        CREATE INDEX ix_board_order ON board_rows (board, period, score DESC, reached_ms, player_seq);
        """,
    ];

    public static async Task ApplyAsync(NpgsqlDataSource database, ILogger logger, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenConnectionAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        // The lock is taken before the version is read and lasts until the transaction ends. A
        // second instance waits here, then reads the version the first one committed and finds no
        // steps left to run.
        await ExecuteAsync(connection, $"SELECT pg_advisory_xact_lock({LockId});", cancellationToken);
        await ExecuteAsync(connection, "CREATE TABLE IF NOT EXISTS schema_version (version INT NOT NULL);", cancellationToken);
        // An empty table, as on a new database, counts as version 0, so the steps run from the
        // start.
        await using (var read = new NpgsqlCommand("SELECT COALESCE(MAX(version), 0) FROM schema_version;", connection))
        {
            var version = Convert.ToInt32(await read.ExecuteScalarAsync(cancellationToken), System.Globalization.CultureInfo.InvariantCulture);
            // A database migrated by a newer server stops this one at startup, before it works on
            // tables it does not know.
            if (version > _steps.Length)
                throw new InvalidOperationException($"[Storage] database schema {version} is newer than this server ({_steps.Length}).");
            // With version 0 and one step, index 0 runs and version 1 is logged; at version 1 the
            // loop does nothing.
            for (var step = version; step < _steps.Length; step++)
            {
                await ExecuteAsync(connection, _steps[step], cancellationToken);
                logger.LogInformation("[Storage] PostgreSQL schema migrated to {Version}", step + 1);
            }
            if (version < _steps.Length)
            {
                // The old row is removed first, so the table holds a single row with the current
                // version.
                await ExecuteAsync(connection, "DELETE FROM schema_version;", cancellationToken);
                await using var write = new NpgsqlCommand("INSERT INTO schema_version (version) VALUES ($1);", connection);
                write.Parameters.AddWithValue(_steps.Length);
                await write.ExecuteNonQueryAsync(cancellationToken);
            }
        }
        // Publishes the new tables and their version together, and releases the lock.
        await transaction.CommitAsync(cancellationToken);
    }

    private static async Task ExecuteAsync(NpgsqlConnection connection, string sql, CancellationToken cancellationToken)
    {
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync(cancellationToken);
    }
}
