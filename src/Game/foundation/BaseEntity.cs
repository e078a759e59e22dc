using Tamborin.Engine;

namespace Tamborin;

/// <summary>A configuration table: a singleton that reads its comma-separated rows when first used.</summary>
public abstract class BaseEntity<T> : Singleton<T> where T : BaseEntity<T>, new()
{
    /// <summary>
    /// Reads the table named <paramref name="csvName"/> from the downloaded copy
    /// (data folder/song/name.csv), the streaming copy, or the packaged resource datas/name.
    /// </summary>
    protected static List<TRow> LoadCsvToList<TRow>(string csvName, Func<Dictionary<string, string>, TRow> rowParser, char separator = ',') =>
        CsvTableReader.Parse(CsvTableReader.ReadSource(csvName), rowParser, separator);

    protected static List<TRow> LoadCsvFromString<TRow>(string? csvText, Func<Dictionary<string, string>, TRow> rowParser, char separator = ',') =>
        CsvTableReader.Parse(csvText, rowParser, separator);

    /// <summary>Reads the packaged resource datas/name as a JSON array of rows; empty when missing or unreadable.</summary>
    protected static List<TRow> LoadJsonToList<TRow>(string jsonName)
    {
        if (!Runtime.HasCurrent) return new List<TRow>();
        var asset = Runtime.Current.Resources.TryLoad<TextAsset>("datas/" + jsonName);
        if (asset is null) return new List<TRow>();
        if (JsonUtil.TryDeserialize<List<TRow>>(asset.text, out var rows, out var error) && rows is not null) return rows;
        Debug.LogWarning("[Table] JSON 表解析失败: " + jsonName + " " + error);
        return new List<TRow>();
    }
}
