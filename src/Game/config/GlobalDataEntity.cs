/*
 * Loads the "globaldata" rows into a list in table order and a dictionary by id, which serves the
 * lookups.
 */
using System.Diagnostics.CodeAnalysis;
using Tamborin.Engine;

namespace Tamborin;

/// <summary>The global values table "globaldata" (1 first-launch coins, 2 to 4 coin rewards for 1 to 3 stars).</summary>
public sealed class GlobalDataEntity : BaseEntity<GlobalDataEntity>
{
    public const string TableName = "globaldata";

    public List<GlobalData> globalDataList = new();
    public Dictionary<int, GlobalData> globalDataDict = new();

    protected override void Initialize()
    {
        globalDataList = LoadCsvToList(TableName, GlobalData.FromRow, ',');
        // TryAdd keeps the first row of a repeated id in the dictionary; the list still holds
        // both.
        foreach (var row in globalDataList)
            if (!globalDataDict.TryAdd(row.Id, row))
                Debug.LogWarning("[GlobalDataEntity] 重复的 Id: " + row.Id + "，只保留第一行");
    }

    /// <summary>
    /// A new list, so adding or removing entries leaves this table alone; the row objects are
    /// shared.
    /// </summary>
    public List<GlobalData> GetGlobalDataList() => new(globalDataList);

    /// <summary>
    /// Null for an unknown id.
    /// </summary>
    public GlobalData? GetGlobalDataByID(int id) => globalDataDict.GetValueOrDefault(id);

    public bool TryGetGlobalData(int id, [MaybeNullWhen(false)] out GlobalData row) => globalDataDict.TryGetValue(id, out row);
}
