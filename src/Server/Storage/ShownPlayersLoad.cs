using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Tamborin.Server.Storage;

/// <summary>
/// Reads every player's shown fields in at start (<see cref="ShownPlayers"/>), on a few connections at once,
/// each taking a range of sequence numbers. Nothing may write the players meanwhile.
/// </summary>
internal static class ShownPlayersLoad
{
    /// <summary>The sequence number and then the shown fields in <see cref="ShownRecord"/>'s order.</summary>
    public const string Columns = "seq, id, username, display_name, avatar_data, language, location, timezone";

    /// <summary>Puts every player of the database into <paramref name="shown"/>.</summary>
    public static void Read(string connectionString, ShownPlayers shown)
    {
        long first, last;
        using (var connection = new SqliteConnection(connectionString))
        {
            connection.Open();
            using var bounds = connection.CreateCommand();
            bounds.CommandText = "SELECT MIN(seq), MAX(seq) FROM players;";
            using var reader = bounds.ExecuteReader();
            reader.Read();
            if (reader.IsDBNull(0))
                return;
            (first, last) = (reader.GetInt64(0), reader.GetInt64(1));
        }
        // A million players take seconds on one connection; a few connections share them.
        var parts = (int)Math.Clamp((last - first) / 100_000 + 1, 1, Math.Clamp(Environment.ProcessorCount / 4, 1, 4));
        var span = (last - first) / parts + 1;
        Parallel.For(0, parts, part =>
        {
            using var connection = new SqliteConnection(connectionString);
            connection.Open();
            Read(connection.Handle!, first + part * span, first + (part + 1) * span, shown);
        });
    }

    /// <summary>
    /// The players from <paramref name="from"/> to before <paramref name="to"/>, their texts taken as the
    /// database holds them (UTF-8) and packed without becoming strings: a million players would otherwise
    /// leave some 300 MB of strings behind at start.
    /// </summary>
    private static void Read(sqlite3 db, long from, long to, ShownPlayers shown)
    {
        var rc = raw.sqlite3_prepare_v2(db, $"SELECT {Columns} FROM players WHERE seq >= ?1 AND seq < ?2;", out sqlite3_stmt statement);
        SqliteException.ThrowExceptionForRC(rc, db);
        using (statement)
        {
            raw.sqlite3_bind_int64(statement, 1, from);
            raw.sqlite3_bind_int64(statement, 2, to);
            var utf8 = new byte[1024];
            Span<int> ends = stackalloc int[ShownRecord.Fields];
            while ((rc = raw.sqlite3_step(statement)) == raw.SQLITE_ROW)
            {
                var nulls = 0;
                var at = 0;
                for (var i = 0; i < ShownRecord.Fields; i++)
                {
                    if (raw.sqlite3_column_type(statement, i + 1) == raw.SQLITE_NULL)
                    {
                        nulls |= 1 << i;
                    }
                    else
                    {
                        var text = raw.sqlite3_column_blob(statement, i + 1);
                        if (at + text.Length > utf8.Length)
                            Array.Resize(ref utf8, Math.Max(utf8.Length * 2, at + text.Length));
                        text.CopyTo(utf8.AsSpan(at));
                        at += text.Length;
                    }
                    ends[i] = at;
                }
                shown.Put(raw.sqlite3_column_int64(statement, 0), ShownRecord.Encode(utf8.AsSpan(0, at), ends, nulls, shown.Texts));
            }
            if (rc != raw.SQLITE_DONE)
                SqliteException.ThrowExceptionForRC(rc, db);
        }
    }
}
