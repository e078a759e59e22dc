namespace Tamborin.Engine;

/// <summary>
/// The game's table format, read in one place: a header row, then one row per line; no quoting or escaping, every
/// separator splits; cells and column names trimmed, names matched without regard to case (a later duplicate
/// wins); blank lines skipped; a leading byte-order mark ignored.
/// </summary>
/// <remarks>
/// The game, the music library (so Forge and the importer) and the server all read tables through this one type;
/// the engine core it lives in loads no window backend, so the server and the tools can reference it.
/// </remarks>
public static class CsvRows
{
    private const char ByteOrderMark = '\uFEFF';

    /// <summary>The rows after the header, each a map from column name (any case) to its trimmed cell; a short row's
    /// missing cells are empty, a long row's extra cells are dropped.</summary>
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
