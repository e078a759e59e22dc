/*
 * Cuts the song into sections at the analysis's boundaries, averages the bar levels in each, and
 * compares every section with the mean of them all to choose bends, grades and decoration. Build
 * emits a row every RowSeconds within a section, and ToTable writes the rows out as CSV.
 */
using Tamborin.MusicKit.Analysis;
using Tamborin.MusicKit.Tables;

namespace Tamborin.MusicKit.Charting;

/// <summary>
/// Writes the road script from the sections: calm sections get gentle bends on flat road, loud ones
/// sharp bends with climbs and drops; the decoration follows the section's loudness.
/// </summary>
internal static class RoadScripter
{
    public const int RowSeconds = 3;
    public static readonly string[] Columns = ["time", "type", "grade", "decor"];

    private static readonly string[][] _calmTurns = [["L1", "", "R1", ""], ["R1", "", "", "L1"], ["", "L1", "", "R1"]];
    private static readonly string[][] _loudTurns = [["L2", "R1", "R2", "L1"], ["R2", "", "L2", ""], ["L1", "R2", "", "L2"]];
    private static readonly string[][] _loudGrades = [["up", "", "down", ""], ["", "up", "", "down"], ["down", "up", "", ""]];

    public static List<RoadRow> Build(AnalysisResult a, int seed)
    {
        var rows = new List<RoadRow>();
        var edges = new List<double> { 0 };
        // Boundaries within a second of either end are dropped, so no sliver of a section skews
        // the mean.
        edges.AddRange(a.SectionBoundaries.Where(b => b > 1 && b < a.Duration - 1));
        edges.Add(a.Duration);
        var levels = new List<double>();
        for (var s = 0; s + 1 < edges.Count; s++) levels.Add(SectionLevel(a, edges[s], edges[s + 1]));
        var mean = levels.Count > 0 ? levels.Average() : 0;
        var loudest = levels.Count > 0 ? levels.IndexOf(levels.Max()) : -1;

        for (var s = 0; s + 1 < edges.Count; s++)
        {
            var start = (int)Math.Ceiling(edges[s]);
            var end = edges[s + 1];
            var loud = levels[s] > mean + 0.5 && s > 0;
            // The opening section stays at 0 even when it is the loudest. With levels -20, -14 and
            // -17 the mean is -17, giving decorations 0, 3 and 1.
            var decor = s == 0 ? 0 : s == loudest ? 3 : loud ? 2 : levels[s] > mean - 1.5 ? 1 : 0;
            // The same seed and section index repeat the same pattern; pick runs 0..2, so each
            // pattern table needs three rows.
            var pick = (int)(StableHash.Of(seed, s) % 3);
            var turns = loud ? _loudTurns[pick] : _calmTurns[pick];
            var grades = loud ? _loudGrades[pick] : null;
            var k = 0;
            // Rows start on the first whole second of the section: a boundary at 9.5 s starts at
            // 10 s and replaces a row at 9 s, but one at 10.4 s starts at 11 s and keeps it.
            for (var t = start; t < end; t += RowSeconds, k++)
            {
                var type = s == 0 && t < 4 ? "" : turns[k % turns.Length];
                var grade = grades is null ? "" : grades[k % grades.Length];
                // A section that starts just after a row takes that row's place.
                if (rows.Count > 0 && t * 1000 - rows[^1].TimeMs < 2000) rows.RemoveAt(rows.Count - 1);
                rows.Add(new RoadRow(t * 1000, type, grade, decor));
            }
        }
        return rows;
    }

    public static CsvTable ToTable(IEnumerable<RoadRow> rows)
    {
        var table = new CsvTable(Columns);
        foreach (var r in rows) table.AddRow(r.TimeMs, r.Type, r.Grade, r.Decor);
        return table;
    }

    private static double SectionLevel(AnalysisResult a, double from, double to)
    {
        var vals = new List<double>();
        for (var b = 0; b < a.Bars.Count; b++)
            if (a.Bars[b] >= from && a.Bars[b] < to && b < a.BarLevels.Count) vals.Add(a.BarLevels[b]);
        // A section without a measured bar counts as -60, which also pulls down the mean the
        // others are compared with.
        return vals.Count > 0 ? vals.Average() : -60;
    }
}
