using System.Globalization;
using System.Text;

namespace Tamborin.MusicKit.Tables;

/// <summary>
/// A table in the game's comma-separated format: one header row, no quoting, every comma splits.
/// Cells are therefore refused when they hold a comma or a line break instead of being escaped.
/// </summary>
internal sealed class CsvTable
{
    private readonly List<string[]> _rows = [];

    public CsvTable(params string[] header)
    {
        if (header.Length == 0) throw new ArgumentException("A table needs at least one column.", nameof(header));
        foreach (var h in header) CheckCell(h);
        Header = header;
    }

    public string[] Header { get; }

    public IReadOnlyList<string[]> Rows => _rows;

    public void AddRow(params object[] cells)
    {
        if (cells.Length != Header.Length)
            throw new ArgumentException($"Row has {cells.Length} cells, the header has {Header.Length}.", nameof(cells));
        var row = new string[cells.Length];
        for (var i = 0; i < cells.Length; i++)
        {
            row[i] = Format(cells[i]);
            CheckCell(row[i]);
        }
        _rows.Add(row);
    }

    /// <summary>LF line ends, no byte-order mark (the loader would keep it in the first column name).</summary>
    public string ToText()
    {
        var sb = new StringBuilder();
        sb.Append(string.Join(',', Header)).Append('\n');
        foreach (var row in _rows) sb.Append(string.Join(',', row)).Append('\n');
        return sb.ToString();
    }

    public void Save(string path)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(path, ToText(), new UTF8Encoding(false));
    }

    public static string Format(object? value) => value switch
    {
        null => "",
        string s => s,
        float f => f.ToString("0.###", CultureInfo.InvariantCulture),
        double d => d.ToString("0.###", CultureInfo.InvariantCulture),
        IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    private static void CheckCell(string cell)
    {
        if (cell.AsSpan().IndexOfAny(",\r\n") >= 0)
            throw new ArgumentException($"Cell \"{cell}\" holds a comma or a line break, which the table format cannot carry.");
    }
}
