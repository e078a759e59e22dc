using Tamborin.Engine;

namespace Tamborin.MusicKit.Tables;

/// <summary>Reads a table the way the game does (<see cref="CsvRows"/>).</summary>
internal static class CsvReader
{
    public static List<Dictionary<string, string>> Parse(string text) => CsvRows.Parse(text);
}
