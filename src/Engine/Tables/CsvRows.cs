namespace Tamborin.Engine;

/// <summary>
/// The game's table format, read in one place: a header row, then one row per line; no quoting or escaping, every
/// separator splits; cells and column names trimmed, names matched without regard to case (a later duplicate
/// wins); blank lines skipped; a leading byte-order mark ignored.
/// </summary>
/// <remarks>
/// The server and the music library must not load the engine (it still carries the window backend), so the
/// projects that read tables compile this same file into themselves; it is internal everywhere for that reason.
/// </remarks>
internal static class CsvRows
{
    private const char ByteOrderMark = '\uFEFF';

    public static List<Dictionary<string, string>> Parse(string? text, char separator = ',')
    {
        var rows = new List<Dictionary<string, string>>();
        if (string.IsNullOrWhiteSpace(text)) return rows;
        // A leading byte-order mark would otherwise stick to the first column's name and hide that column.
        if (text[0] == ByteOrderMark) text = text[1..];
        using var reader = new StringReader(text);
        var headerLine = reader.ReadLine();
        if (string.IsNullOrWhiteSpace(headerLine)) return rows;
        var header = headerLine.Split(separator);
        for (int i = 0; i < header.Length; i++) header[i] = header[i].Trim();

        string? line;
        while ((line = reader.ReadLine()) is not null)
        {
            if (string.IsNullOrWhiteSpace(line)) continue;
            var cells = line.Split(separator);
            var row = new Dictionary<string, string>(header.Length, StringComparer.OrdinalIgnoreCase);
            for (int i = 0; i < header.Length; i++)
                row[header[i]] = i < cells.Length ? cells[i].Trim() : string.Empty;
            rows.Add(row);
        }
        return rows;
    }
}
