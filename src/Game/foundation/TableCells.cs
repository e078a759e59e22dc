using System.Globalization;

namespace Tamborin;

/// <summary>Lenient cell readers shared by the table rows: a missing or unparsable cell gives the default.</summary>
internal static class TableCells
{
    public static string Text(Dictionary<string, string> row, string column) =>
        row.TryGetValue(column, out var value) ? value : string.Empty;

    public static int Int(Dictionary<string, string> row, string column, int fallback = 0) =>
        row.TryGetValue(column, out var value) && TryInt(value, out var n) ? n : fallback;

    public static bool TryInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    public static bool TryNumber(string? text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
}
