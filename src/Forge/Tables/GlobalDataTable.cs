namespace Tamborin.Forge.Tables;

/// <summary>Builds "globaldata": first-launch coins and the coin rewards for one, two and three stars.</summary>
internal static class GlobalDataTable
{
    public const int FirstLaunchCoins = 200;
    public static readonly int[] StarCoins = [20, 40, 60];

    public static CsvTable Build()
    {
        var table = new CsvTable("Id", "ConfigValue");
        table.AddRow(1, FirstLaunchCoins);
        for (var i = 0; i < StarCoins.Length; i++) table.AddRow(i + 2, StarCoins[i]);
        return table;
    }
}
