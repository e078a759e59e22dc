using System.Text;
using Microsoft.Data.Sqlite;

namespace Tamborin.Server.Storage;

/// <summary>
/// Removes control characters from the stored profile texts, once (as a schema step): saves now refuse
/// them, and what older saves left must not reach clients either. The owner's device id is left as it
/// is, since it is matched exactly against what that device sends.
/// </summary>
internal static class StoredTextCleanup
{
    private static readonly string[] _columns =
        ["username", "user_email", "display_name", "avatar_data", "language", "location", "timezone", "data", "version", "devices", "request_id"];

    public static void Run(SqliteCommand command, ILogger logger)
    {
        var changes = new List<(long Seq, string Column, string Value)>();
        command.CommandText = $"SELECT seq, {string.Join(", ", _columns)} FROM players;";
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                for (var i = 0; i < _columns.Length; i++)
                {
                    if (!reader.IsDBNull(i + 1) && Clean(reader.GetString(i + 1)) is { } cleaned)
                        changes.Add((reader.GetInt64(0), _columns[i], cleaned));
                }
            }
        }

        foreach (var (seq, column, value) in changes)
        {
            // The column name is one of ours above, never outside input.
            command.CommandText = $"UPDATE players SET {column} = $value WHERE seq = $seq;";
            command.Parameters.Clear();
            command.Parameters.AddWithValue("$value", value);
            command.Parameters.AddWithValue("$seq", seq);
            command.ExecuteNonQuery();
        }

        if (changes.Count == 0)
        {
            logger.LogInformation("[Storage] stored profile texts checked: no control characters");
            return;
        }
        var perColumn = string.Join(", ", changes.GroupBy(c => c.Column).Select(g => $"{g.Key} {g.Count()}"));
        var players = changes.Select(c => c.Seq).Distinct().Count();
        logger.LogWarning("[Storage] removed control characters from {Count} stored values of {Players} players ({PerColumn})",
            changes.Count, players, perColumn);
    }

    /// <summary>The text without its control characters, or null when it has none.</summary>
    internal static string? Clean(string text)
    {
        if (!text.Any(char.IsControl))
            return null;
        var builder = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (!char.IsControl(c))
                builder.Append(c);
        }
        return builder.ToString();
    }
}
