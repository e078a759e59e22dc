using Tamborin.Engine;

namespace Tamborin.Server.Players;

/// <summary>Reads one of the game's comma-separated tables the way the game does (<see cref="CsvRows"/>).</summary>
internal static class TableFile
{
    /// <summary>The rows of the file, or null when it does not exist.</summary>
    public static List<Dictionary<string, string>>? Read(string path) =>
        File.Exists(path) ? CsvRows.Parse(File.ReadAllText(path)) : null;
}
