using System.Globalization;

namespace Tamborin;

/// <summary>One road-script row as read from the table.</summary>
public sealed class RawNoteData
{
    public string time = string.Empty;
    public string type = string.Empty;
    public string grade = string.Empty;
    public int decor;

    /// <summary>A present "decor" cell must be an integer: an empty or non-numeric one throws, so the loader drops the row.</summary>
    public static RawNoteData FromRow(Dictionary<string, string> row) => new()
    {
        time = TableCells.Text(row, "time"),
        type = TableCells.Text(row, "type"),
        grade = TableCells.Text(row, "grade"),
        decor = row.TryGetValue("decor", out var d) ? int.Parse(d, NumberStyles.Integer, CultureInfo.InvariantCulture) : 0,
    };
}
