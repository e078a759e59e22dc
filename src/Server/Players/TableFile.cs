namespace Tamborin.Server.Players;

/// <summary>
/// Reads one of the game's comma-separated tables the way the game does: a header row, no quoting, cells
/// trimmed, column names matched without regard to case (a later duplicate wins), blank lines skipped.
/// </summary>
internal static class TableFile
{
    /// <summary>The rows of the file, or null when it does not exist.</summary>
    public static List<Dictionary<string, string>>? Read(string path)
    {
        if (!File.Exists(path))
            return null;
        var lines = File.ReadAllText(path).Split(["\r\n", "\r", "\n"], StringSplitOptions.None);
        var rows = new List<Dictionary<string, string>>();
        if (lines.Length == 0 || string.IsNullOrWhiteSpace(lines[0]))
            return rows;
        var header = lines[0].Split(',').Select(cell => cell.Trim()).ToArray();
        foreach (var line in lines.Skip(1))
        {
            if (string.IsNullOrWhiteSpace(line))
                continue;
            var cells = line.Split(',');
            var row = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            for (var i = 0; i < header.Length; i++)
                row[header[i]] = i < cells.Length ? cells[i].Trim() : "";
            rows.Add(row);
        }
        return rows;
    }
}
