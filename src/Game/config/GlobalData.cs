namespace Tamborin;

/// <summary>One row of "globaldata": an id and either an integer or a text value.</summary>
public sealed class GlobalData
{
    public int Id;
    public int? ConfigValueInt;
    public string ConfigValueString = string.Empty;

    public static GlobalData FromRow(Dictionary<string, string> row)
    {
        var data = new GlobalData { Id = TableCells.Int(row, "Id") };
        if (row.TryGetValue("ConfigValue", out var value))
        {
            if (TableCells.TryInt(value, out var n)) data.ConfigValueInt = n;
            else data.ConfigValueString = value;
        }
        return data;
    }
}
