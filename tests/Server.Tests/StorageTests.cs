/*
 * Checks how saves reach SQLite, at three levels. The first tests push many saves at once through
 * a running server and look at the results and at the database file. The next ones drive
 * SqliteWriter directly on a temporary database from OpenWriterDatabase, to see what callers are
 * told when a statement or the sync of the log fails. The last one starts a server on a hand-made
 * database with an older schema and reads the migrated data through the store.
 */
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;
using Tamborin.Server.Storage;

namespace Tamborin.Server.Tests;

public class StorageTests
{
    [Fact]
    public async Task ManySavesAtOnceAllLand()
    {
        await using var server = await TestServer.StartAsync();
        // All 120 saves are started before any is awaited, and each has its own device and score,
        // so each has to come back with a different player id.
        var ids = await Task.WhenAll(Enumerable.Range(0, 120).Select(i => server.SaveAsync("P" + i, "dev-" + i, score: i, week: i)));

        Assert.Equal(120, ids.Distinct().Count());
        // The page holds at most 100 rows while the total counts all 120. The best score is 119
        // because the scores run from 0 to 119.
        var page = await server.GetRecordsAsync("tamborin", 1, 100);
        Assert.Equal(120, page.GetProperty("total").GetInt32());
        Assert.Equal(119, page.GetProperty("records")[0].GetProperty("score").GetInt64());
    }

    [Fact]
    public async Task CommittedSavesReachTheDatabaseFileAndNotOnlyItsLog()
    {
        await using var server = await TestServer.StartAsync();
        var file = Path.Combine(server.Root, "data", "tamborin.db");
        // Measured after the start, when the file already exists, so later growth comes from the
        // saves. In WAL mode a commit goes to the separate log first, and the main file grows only
        // when the log is copied back.
        var before = new FileInfo(file).Length;
        await Task.WhenAll(Enumerable.Range(0, 400).Select(i => server.SaveAsync("P" + i, "dev-" + i, score: i, week: i)));

        // The writer copies the log back between its batches, once it has been quiet for a moment (50 ms).
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // Polls in real time, as the copy happens in the background; the loop ends at the first
        // growth, and the deadline keeps a copy that never comes from hanging the test.
        while (new FileInfo(file).Length <= before && DateTime.UtcNow < deadline)
            await Task.Delay(100);
        Assert.True(new FileInfo(file).Length > before, "the log was never copied into the database file");
    }

    /// <summary>A database in a temporary file, opened as the store opens its writer's connection (or with the rollback journal), with one table.</summary>
    private static (string File, SqliteConnection Connection) OpenWriterDatabase(string createTable, bool wal = true)
    {
        // Pooling is off so that disposing a connection really closes the file; a pooled
        // connection would keep it open and could get in the way of deleting it.
        var file = Path.Combine(Path.GetTempPath(), "tamborin-writer-" + Guid.NewGuid().ToString("N") + ".db");
        var connection = new SqliteConnection("Data Source=" + file + ";Pooling=False");
        connection.Open();
        using var create = connection.CreateCommand();
        // In WAL mode with synchronous NORMAL, SQLite does not sync the log at each commit, which
        // is why the writer is given the log's path to sync. With the rollback journal and FULL,
        // SQLite syncs at commit itself, and the writer gets null instead of a path.
        create.CommandText = (wal ? "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; " : "PRAGMA synchronous = FULL; ") + createTable;
        create.ExecuteNonQuery();
        return (file, connection);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task AFailingWriteDoesNotTakeItsBatchDown(bool wal)
    {
        var (file, connection) = OpenWriterDatabase("CREATE TABLE t (v INTEGER NOT NULL UNIQUE);", wal);
        try
        {
            // The writer is disposed at the end of this block, before the file is opened again for
            // checking.
            await using (var writer = new SqliteWriter(connection, wal ? file + "-wal" : null, NullLogger.Instance))
            {
                // Only queues the insert and returns its task. The four calls below are made
                // without awaiting between them, so the writer is free to put them into one batch.
                Task<int> Insert(int v) => writer.EnqueueAsync((c, tx) =>
                {
                    using var insert = c.CreateCommand();
                    // Microsoft.Data.Sqlite refuses to run a command that does not carry the
                    // connection's open transaction.
                    insert.Transaction = tx;
                    insert.CommandText = "INSERT INTO t (v) VALUES ($v);";
                    insert.Parameters.AddWithValue("$v", v);
                    return insert.ExecuteNonQuery();
                }, CancellationToken.None);

                // The third insert repeats the value 1 and breaks the UNIQUE rule. Its task alone
                // may fail; the other three each report one row, which gives the sum of 3.
                var results = new[] { Insert(1), Insert(2), Insert(1), Insert(3) };
                await Assert.ThrowsAsync<SqliteException>(() => results[2]);
                Assert.Equal(3, (await Task.WhenAll(results[0], results[1], results[3])).Sum());
            }

            using var check = new SqliteConnection("Data Source=" + file + ";Pooling=False");
            check.Open();
            using var count = check.CreateCommand();
            // The inner query sorts the values before they are joined. The text "1,2,3" shows that
            // the good rows are committed, the 3 queued after the failure included, and that 1 is
            // there once.
            count.CommandText = "SELECT group_concat(v) FROM (SELECT v FROM t ORDER BY v);";
            Assert.Equal("1,2,3", count.ExecuteScalar());
        }
        finally
        {
            // File.Delete ignores a missing file, so the same list serves both journal modes and
            // whichever side files are left.
            foreach (var path in new[] { file, file + "-wal", file + "-shm" })
                File.Delete(path);
        }
    }

    [Fact]
    public async Task AWriteWhoseLogCannotBeSyncedIsNotReportedAsDone()
    {
        var (file, connection) = OpenWriterDatabase("CREATE TABLE t (v INTEGER);");
        try
        {
            // The writer is pointed at a log that is not there, so its sync fails.
            await using var writer = new SqliteWriter(connection, file + ".elsewhere-wal", NullLogger.Instance);
            // Set by the committed callback. It is read right after the write's task has failed,
            // so the callback must have run by then: the error means that the data may not survive
            // a crash, not that the transaction was rolled back.
            var stepRan = false;
            var write = writer.EnqueueAsync((c, tx) =>
            {
                using var insert = c.CreateCommand();
                insert.Transaction = tx;
                insert.CommandText = "INSERT INTO t (v) VALUES (1);";
                return insert.ExecuteNonQuery();
            }, CancellationToken.None, committed: _ => stepRan = true);

            var error = await Assert.ThrowsAsync<IOException>(() => write);
            Assert.Contains("could not be synced", error.Message);
            // Committed all the same: what memory keeps still follows the database.
            Assert.True(stepRan);
        }
        finally
        {
            foreach (var path in new[] { file, file + "-wal", file + "-shm" })
                File.Delete(path);
        }
    }

    [Fact]
    public async Task OlderDatabaseIsMigratedAtStartUp()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tamborin-migrate-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // A database as the first schema left it, with two players on the all-time board; one was
            // saved while control characters still got through.
            using (var old = new SqliteConnection("Data Source=" + Path.Combine(folder, "tamborin.db") + ";Pooling=False"))
            {
                old.Open();
                using var setup = old.CreateCommand();
                // The players get seq 1 and 2 in the order of insertion, and the board rows refer
                // to them by those numbers. Setting user_version to 1 marks the schema version
                // that the server finds at its start. The char() calls plant a line feed in Ann's
                // avatar and a bell and an escape in the middle of her language.
                setup.CommandText = """
                    CREATE TABLE players (seq INTEGER PRIMARY KEY, id TEXT NOT NULL UNIQUE, owner_uuid TEXT NOT NULL,
                        username TEXT, user_email TEXT, display_name TEXT, avatar_data TEXT, language TEXT, location TEXT,
                        timezone TEXT, data TEXT, version TEXT, devices TEXT, request_id TEXT,
                        created_ms INTEGER NOT NULL, updated_ms INTEGER NOT NULL);
                    CREATE TABLE board_rows (board TEXT NOT NULL, period INTEGER NOT NULL,
                        player_seq INTEGER NOT NULL REFERENCES players(seq), score INTEGER NOT NULL,
                        reached_ms INTEGER NOT NULL, PRIMARY KEY (board, period, player_seq)) WITHOUT ROWID;
                    CREATE INDEX ix_board_order ON board_rows (board, period, score DESC, reached_ms, player_seq);
                    INSERT INTO players (id, owner_uuid, display_name, avatar_data, language, created_ms, updated_ms) VALUES
                        ('a', 'u1', 'Ann', 'Tamborin_Rank_HeadIcon3' || char(10), 'Eng' || char(7, 27) || 'lish', 0, 0),
                        ('b', 'u2', 'Ben', 'Tamborin_Rank_HeadIcon4', NULL, 0, 0);
                    INSERT INTO board_rows VALUES ('tamborin', 0, 1, 5, 0), ('tamborin', 0, 2, 9, 0);
                    PRAGMA user_version = 1;
                    """;
                setup.ExecuteNonQuery();
            }

            await using var server = await ServerHost.StartAsync(new ServerOptions
            {
                DataFolder = folder, AppSecret = TestServer.Secret, TimeZone = "UTC", RateLimitPermits = 0,
            });
            // Taken from the running server's services, so the checks see the migrated data
            // without going through HTTP and signing.
            var store = (IGameStore)server.Services.GetService(typeof(IGameStore))!;
            var page = await store.GetPageAsync("tamborin", 0, 1, 10, CancellationToken.None);

            Assert.Equal(2, page.Total);
            // Highest score first: Ben has 9 and Ann 5, so the old board rows kept both their
            // scores and their links to the players.
            Assert.Equal(["b", "a"], page.Rows.Select(r => r.UserId));
            var ann = (await store.GetPlayerAsync("a", CancellationToken.None))!.Profile;
            // The control characters are gone and the text around them is joined: "Eng", bell,
            // escape, "lish" becomes "English".
            Assert.Equal(("Tamborin_Rank_HeadIcon3", "English"), (ann.AvatarData, ann.Language));
            var ben = (await store.GetPlayerAsync("b", CancellationToken.None))!.Profile;
            // Ben is the control case: a clean value stays as it was, and a null language stays
            // null instead of turning into empty text.
            Assert.Equal(("Tamborin_Rank_HeadIcon4", null), (ben.AvatarData, ben.Language));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
