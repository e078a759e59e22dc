/*
 * Turns chart notes into CSV rows in the order given, without sorting or checking them; the values
 * in AddRow must follow the order of Columns.
 */
using Tamborin.MusicKit.Tables;

namespace Tamborin.MusicKit.Charting;

/// <summary>Writes a chart as the game's note table.</summary>
internal static class ChartTable
{
    public static readonly string[] Columns = ["time", "type", "pos_x"];

    public static CsvTable Build(IEnumerable<ChartNote> notes)
    {
        var table = new CsvTable(Columns);
        foreach (var n in notes) table.AddRow(n.TimeMs, (int)n.Kind, n.PosX);
        return table;
    }
}
