using Tamborin.MusicKit.Analysis;

namespace Tamborin.MusicKit.Charting;

/// <summary>
/// The first-run chart: one score block to the right, then one obstacle on the same side to dodge,
/// each alone, then the song's easy chart.
/// </summary>
internal static class TutorialChart
{
    public const double FirstBlock = 4.0;
    public const double FirstObstacle = 8.0;
    public const double RestFrom = 11.0;
    public const int Side = ChartNote.Centre + 80;

    public static List<ChartNote> Build(AnalysisResult a, IReadOnlyList<ChartNote> easyChart)
    {
        var notes = new List<ChartNote>
        {
            new(Ms(NearestBeat(a, FirstBlock)), BlockKind.Normal, Side),
            new(Ms(NearestBeat(a, FirstObstacle)), BlockKind.Obstacle, Side),
        };
        var rest = easyChart.Where(n => n.Time >= RestFrom).ToList();
        // The first later block must be reachable from the tutorial block's side.
        notes.AddRange(rest);
        return Charter.Sort(notes);
    }

    private static double NearestBeat(AnalysisResult a, double t) =>
        a.Beats.Count == 0 ? t : a.Beats.MinBy(b => Math.Abs(b - t));

    private static int Ms(double t) => (int)Math.Round(t * 1000);
}
