/*
 * Turns catalogue songs into rows of one CsvTable, in the order given, and throws at the first
 * repeated id.
 */
using Tamborin.MusicKit.Catalogue;

namespace Tamborin.MusicKit.Tables;

/// <summary>Builds the "songdata" table from catalogue rows.</summary>
internal static class SongDataTable
{
    public static readonly string[] Columns =
    [
        "SongId", "ListId", "SongName", "Author", "CoverId", "RoadId", "Audition",
        "Tag", "Hide", "Genre", "Local", "Hard", "UnlockType", "UnlockNum",
    ];

    public static CsvTable Build(IEnumerable<SongDefinition> songs)
    {
        var table = new CsvTable(Columns);
        var seen = new HashSet<int>();
        foreach (var s in songs)
        {
            if (!seen.Add(s.Id)) throw new InvalidOperationException($"Song id {s.Id} appears twice in the catalogue.");
            // Cells match Columns by position only: AddRow checks their number, not their order,
            // so change both lists together. Genres are joined with '|' because AddRow refuses a
            // cell holding a comma.
            table.AddRow(
                s.Id, s.ListId, CsvText.Clean(s.Name), CsvText.Clean(s.Artist), s.Cover, s.RoadId, s.Preview,
                s.Tag, s.Hidden ? 1 : 0, string.Join('|', s.Genres), s.Packaged ? 1 : 0, (int)s.Difficulty,
                (int)s.Unlock, s.UnlockNum);
        }
        return table;
    }
}
