/*
 * Checks that nonces recorded in a SqliteGameStore survive closing and reopening it on the same
 * database file. OpenAsync stands for a server start: each test opens, closes and opens again,
 * then compares what Load returns with the nonces still inside the window. The second test
 * rewrites the database to an older schema in between, so the reopening also has to migrate it.
 * The test instance owns a temporary folder, which Dispose removes.
 */
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;
using Tamborin.Server.Hosting;
using Tamborin.Server.Storage;

namespace Tamborin.Server.Tests;

/// <summary>The store's journal of accepted nonces: what a restarted server takes back.</summary>
public sealed class NonceJournalTests : IDisposable
{
    private const long Now = 1_773_000_000;
    private const long Window = 300;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tamborin-journal-" + Guid.NewGuid().ToString("N"));
    private readonly ServerSettings _settings;

    /// <summary>
    /// DataFolder leads to the database path, so stores opened from these settings share one file.
    /// </summary>
    public NonceJournalTests() =>
        _settings = ServerSettings.Resolve(new ServerOptions { DataFolder = _folder, AppSecret = TestServer.Secret, TimeZone = "UTC" });

    private async Task<SqliteGameStore> OpenAsync()
    {
        var store = new SqliteGameStore(_settings, ManualTimeProvider.WithRealRunningTime(DateTimeOffset.FromUnixTimeSeconds(Now)), NullLogger<SqliteGameStore>.Instance);
        // The schema is created or brought up to date here, so it must run before the store is
        // used.
        await store.InitializeAsync(CancellationToken.None);
        return store;
    }

    /// <summary>Nonces with time stamps from before the window to its end, in flushes larger than one journal row holds.</summary>
    private static List<(UInt128 Key, long Timestamp)> RandomNonces(int count, int seed)
    {
        // A fixed seed gives the same nonces on each run, so a failure can be repeated.
        var random = new Random(seed);
        // Ages run from 0 to 399 seconds. With a window of 300, those aged 301 to 399 must not
        // come back.
        return [.. Enumerable.Range(0, count).Select(_ =>
            (new UInt128((ulong)random.NextInt64(), (ulong)random.NextInt64()), Now - random.Next(0, (int)Window + 100)))];
    }

    [Fact]
    public async Task EveryNonceInsideTheWindowIsTakenBackAfterARestartAndNoOlderOne()
    {
        // Two full blocks and 500 more, so the nonces cannot fit in fewer than three rows.
        var nonces = RandomNonces(NonceBlocks.MaxEntries * 2 + 500, 1);
        // The block ends by disposing the store, so the restarted one can only find what reached
        // the disk.
        await using (var store = await OpenAsync())
        {
            foreach (var (key, timestamp) in nonces)
                store.Record(key, timestamp);
        }

        await using var restarted = await OpenAsync();
        // The edge counts as inside: a nonce exactly 300 seconds old is expected back. Both sides
        // are sorted by key because the order Load returns is not under test.
        var expected = nonces.Where(n => n.Timestamp >= Now - Window).OrderBy(n => n.Key).ToList();
        Assert.Equal(expected, restarted.Load(Now - Window).OrderBy(n => n.Key).ToList());
    }

    [Fact]
    public async Task NoncesOfTheRowPerNonceJournalAreCarriedOverByTheSchemaStep()
    {
        var nonces = RandomNonces(NonceBlocks.MaxEntries + 10, 2);
        // Opened and closed only to create the database that the SQL below takes back to version
        // 4.
        await using (var store = await OpenAsync())
        {
        }
        // Without pooling, disposing the connection really closes the file before the store opens
        // it again.
        using (var connection = new SqliteConnection($"Data Source={_settings.DatabasePath};Pooling=False"))
        {
            // The journal as the schema before this step kept it.
            connection.Open();
            using var command = connection.CreateCommand();
            // Setting user_version to 4 is what makes the next open run the migration; changing
            // the tables alone would not.
            command.CommandText = """
                DROP TABLE nonce_blocks;
                CREATE TABLE nonces (ts INTEGER NOT NULL, nonce BLOB NOT NULL, PRIMARY KEY (ts, nonce)) WITHOUT ROWID;
                CREATE INDEX ix_board_order ON board_rows (board, period, score DESC, reached_ms, player_seq);
                PRAGMA user_version = 4;
                """;
            command.ExecuteNonQuery();
            command.CommandText = "INSERT INTO nonces (ts, nonce) VALUES ($ts, $nonce);";
            foreach (var (key, timestamp) in nonces)
            {
                var bytes = new byte[16];
                // The old rows hold the key as 16 little-endian bytes; another byte order would
                // come back as different keys.
                System.Buffers.Binary.BinaryPrimitives.WriteUInt128LittleEndian(bytes, key);
                // The command is reused for each row, so the last row's parameters must go before
                // new ones are added.
                command.Parameters.Clear();
                command.Parameters.AddWithValue("$ts", timestamp);
                command.Parameters.AddWithValue("$nonce", bytes);
                command.ExecuteNonQuery();
            }
        }

        await using var migrated = await OpenAsync();
        var expected = nonces.Where(n => n.Timestamp >= Now - Window).OrderBy(n => n.Key).ToList();
        Assert.Equal(expected, migrated.Load(Now - Window).OrderBy(n => n.Key).ToList());
    }

    public void Dispose()
    {
        // Pooled connections can keep the database file open, which would make the delete fail on
        // Windows.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }
}
