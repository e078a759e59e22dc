/*
 * Turns the command line into one checked settings record for the load run. Parse looks options up
 * through its local helpers, fills in defaults, clamps numbers into range and throws on a bad
 * combination or kind, so a wrong call stops before any server starts.
 */
using System.Globalization;

namespace Tamborin.Server.Bench;

/// <summary>Command-line settings of the load run; every cell of the table is bounded in time.</summary>
/// <param name="Postgres">Npgsql connection string: run two instances on this database and on <paramref name="Redis"/> instead of one on SQLite.</param>
public sealed record LoadSettings(int Players, int Seconds, IReadOnlyList<int> Connections, IReadOnlyList<string> Kinds, string? Folder,
    string? Postgres = null, string? Redis = null)
{
    public static readonly string[] AllKinds = ["clock", "page1", "deep", "around", "save"];

    public static LoadSettings Parse(string[] args)
    {
        string? Text(string name)
        {
            // The first occurrence wins when an option is repeated; one with nothing after it
            // counts as absent and gets its default.
            var i = Array.IndexOf(args, "--" + name);
            return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        }
        int Number(string name, int fallback) => Text(name) is { } text ? int.Parse(text, CultureInfo.InvariantCulture) : fallback;

        // Clamped, not rejected: "0,16,1000" gives 1, 16 and 512.
        var connections = (Text("connections") ?? "1,16,64").Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(c => Math.Clamp(int.Parse(c, CultureInfo.InvariantCulture), 1, 512)).ToList();
        var kinds = (Text("kinds") ?? string.Join(',', AllKinds)).Split(',', StringSplitOptions.RemoveEmptyEntries).ToList();
        // The two null tests differ only when exactly one option was given.
        if ((Text("postgres") is null) != (Text("redis") is null))
            throw new ArgumentException("--postgres and --redis go together (two instances on both)");
        var unknown = kinds.Except(AllKinds).ToList();
        if (unknown.Count > 0)
            throw new ArgumentException($"unknown kind {unknown[0]}; kinds are {string.Join(", ", AllKinds)}");
        // Out-of-range values move to the nearest bound: --players 50 runs with 100.
        return new LoadSettings(Math.Clamp(Number("players", 100_000), 100, 5_000_000), Math.Clamp(Number("seconds", 5), 1, 120),
            connections, kinds, Text("folder"), Text("postgres"), Text("redis"));
    }
}
