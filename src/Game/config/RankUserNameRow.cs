/*
 * Copies the id and name cells of one table row into an object through TableCells.
 */
namespace Tamborin;

/// <summary>One word of a name-pool table.</summary>
public sealed class RankUserNameRow
{
    public int id;
    public string name = string.Empty;

    public static RankUserNameRow FromRow(Dictionary<string, string> row) => new()
    {
        id = TableCells.Int(row, "id"),
        name = TableCells.Text(row, "name"),
    };
}
