/*
 * Both methods sort copies of their input, so times may come in any order.
 */
namespace Tamborin.MusicKit.Analysis;

/// <summary>Scores detected onsets against reference times: one-to-one matches within a tolerance.</summary>
internal static class OnsetMatcher
{
    public static (double Precision, double Recall, double FMeasure) Score(IReadOnlyList<double> reference, IReadOnlyList<double> detected, double tolerance)
    {
        var r = reference.Order().ToArray();
        var d = detected.Order().ToArray();
        int i = 0, j = 0, hits = 0;
        while (i < r.Length && j < d.Length)
        {
            // Outside the tolerance the earlier time is dropped, as later ones on the other side
            // lie further off. With tolerance 0.05, reference 1, 2 and detected 1.02, 1.04, 2 give
            // 2 hits: precision 2/3, recall 1.
            var diff = d[j] - r[i];
            if (Math.Abs(diff) <= tolerance) { hits++; i++; j++; }
            else if (diff < 0) j++;
            else i++;
        }
        var p = d.Length == 0 ? 0 : (double)hits / d.Length;
        var rc = r.Length == 0 ? 0 : (double)hits / r.Length;
        var f = p + rc == 0 ? 0 : 2 * p * rc / (p + rc);
        return (p, rc, f);
    }

    /// <summary>Merges reference times closer than <paramref name="window"/> (chords and drums struck together).</summary>
    public static List<double> Merge(IEnumerable<double> times, double window)
    {
        var list = new List<double>();
        // Measured from the last time kept: 0, 0.03, 0.06 with window 0.05 leaves 0 and 0.06.
        foreach (var t in times.Order())
            if (list.Count == 0 || t - list[^1] > window) list.Add(t);
        return list;
    }
}
