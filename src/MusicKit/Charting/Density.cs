using Tamborin.MusicKit.Analysis;

namespace Tamborin.MusicKit.Charting;

/// <summary>
/// How many score blocks each bar of a song should get: in step with the strength of its onsets, so quiet passages
/// are sparse and full ones dense, and a calm song sparser than a busy one, within the difficulty's bounds.
/// </summary>
internal static class Density
{
    /// <summary>Onsets a second of a song that earns the difficulty's target rate on average; busier songs get more, calmer ones fewer.</summary>
    public const double ReferenceOnsetRate = 4.0;
    private const double WindowSeconds = 2;

    /// <summary>Stretches of the song from <paramref name="from"/> to <paramref name="to"/> with the blocks a second each should get.</summary>
    public static List<(double From, double To, double Rate)> Rates(AnalysisResult a, DifficultyRules rules, double from, double to)
    {
        var edges = new List<double> { from };
        // Bar lines where there are bars, so a change of arrangement starts its density on its first bar.
        var marks = a.Bars.Count >= 2 ? a.Bars : Enumerable.Range(1, (int)((to - from) / WindowSeconds)).Select(i => from + i * WindowSeconds).ToList();
        foreach (var m in marks)
            if (m > edges[^1] + 0.5 && m < to - 0.5) edges.Add(m);
        edges.Add(to);
        var n = edges.Count - 1;
        var activity = new double[n];
        var k = 0;
        var onsets = a.Onsets.OrderBy(o => o.Time).ToList();
        for (var i = 0; i < n; i++)
        {
            while (k < onsets.Count && onsets[k].Time < edges[i]) k++;
            double sum = 0;
            for (var j = k; j < onsets.Count && onsets[j].Time < edges[i + 1]; j++) sum += Math.Min(1.5, onsets[j].Strength);
            activity[i] = sum / (edges[i + 1] - edges[i]);
        }
        // A little of the neighbours' activity, so one bar's fill does not stand alone.
        var smooth = new double[n];
        for (var i = 0; i < n; i++) smooth[i] = 0.5 * activity[i] + 0.25 * activity[Math.Max(0, i - 1)] + 0.25 * activity[Math.Min(n - 1, i + 1)];
        var seconds = to - from;
        var mean = n == 0 ? 0 : Enumerable.Range(0, n).Sum(i => smooth[i] * (edges[i + 1] - edges[i])) / seconds;
        // Strengths are relative to the song's own loud onsets, so how busy the song is comes from how many there are.
        var busy = Math.Clamp(onsets.Count(o => o.Time >= from && o.Time < to) / Math.Max(1, seconds) / ReferenceOnsetRate, 0.4, 1.5);
        var result = new List<(double, double, double)>(n);
        for (var i = 0; i < n; i++)
        {
            var share = mean > 0 ? smooth[i] / mean : 1;
            result.Add((edges[i], edges[i + 1], Math.Clamp(rules.TargetPerSecond * busy * share, rules.MinPerSecond, rules.MaxPerSecond)));
        }
        return result;
    }
}
