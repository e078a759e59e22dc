using System.Buffers.Binary;
using Microsoft.Data.Sqlite;

namespace Tamborin.Server.Storage;

/// <summary>
/// The nonce journal's rows: the nonces of one write batch packed into one row (24 bytes each: the time
/// stamp, then the 16-byte key, little-endian) with the newest time stamp among them, by which whole rows
/// are swept once the window has passed. Every signed request spends a nonce, reads too: a row of its own
/// for each, in a key of random values, cost the writer more than the saves around them.
/// </summary>
internal static class NonceBlocks
{
    /// <summary>Nonces per row at most (about 96 KB).</summary>
    public const int MaxEntries = 4096;

    private const int EntryBytes = 24;

    public const string CreateSql = """
        CREATE TABLE nonce_blocks (
            id INTEGER PRIMARY KEY,
            newest_ts INTEGER NOT NULL,
            entries BLOB NOT NULL
        );
        CREATE INDEX ix_nonce_blocks_newest ON nonce_blocks (newest_ts);
        """;

    public const string InsertSql = "INSERT INTO nonce_blocks (newest_ts, entries) VALUES ($newest, $entries);";

    public static byte[] Pack(IReadOnlyList<(UInt128 Key, long Timestamp)> entries, out long newest)
    {
        var bytes = new byte[entries.Count * EntryBytes];
        newest = long.MinValue;
        for (var i = 0; i < entries.Count; i++)
        {
            var (key, timestamp) = entries[i];
            var at = bytes.AsSpan(i * EntryBytes, EntryBytes);
            BinaryPrimitives.WriteInt64LittleEndian(at, timestamp);
            BinaryPrimitives.WriteUInt128LittleEndian(at[8..], key);
            newest = Math.Max(newest, timestamp);
        }
        return bytes;
    }

    /// <summary>The entries of a row whose time stamps are at or after <paramref name="sinceSeconds"/>.</summary>
    public static void Unpack(ReadOnlySpan<byte> bytes, long sinceSeconds, List<(UInt128 Key, long TimestampSeconds)> into)
    {
        for (var at = 0; at + EntryBytes <= bytes.Length; at += EntryBytes)
        {
            var timestamp = BinaryPrimitives.ReadInt64LittleEndian(bytes[at..]);
            if (timestamp >= sinceSeconds)
                into.Add((BinaryPrimitives.ReadUInt128LittleEndian(bytes[(at + 8)..]), timestamp));
        }
    }

    /// <summary>The schema step: the table, with the nonces of the row-per-nonce journal carried over in blocks.</summary>
    public static void Migrate(SqliteCommand command, ILogger logger)
    {
        command.CommandText = CreateSql;
        command.ExecuteNonQuery();
        var old = new List<(UInt128 Key, long Timestamp)>();
        command.CommandText = "SELECT ts, nonce FROM nonces;";
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                if (reader.GetValue(1) is byte[] { Length: 16 } key)
                    old.Add((BinaryPrimitives.ReadUInt128LittleEndian(key), reader.GetInt64(0)));
            }
        }
        command.CommandText = InsertSql;
        foreach (var chunk in old.Chunk(MaxEntries))
        {
            command.Parameters.Clear();
            command.Parameters.AddWithValue("$entries", Pack(chunk, out var newest));
            command.Parameters.AddWithValue("$newest", newest);
            command.ExecuteNonQuery();
        }
        command.Parameters.Clear();
        command.CommandText = "DROP TABLE nonces;";
        command.ExecuteNonQuery();
        if (old.Count > 0)
            logger.LogInformation("[Storage] {Count} journalled nonces moved into blocks", old.Count);
    }
}
