namespace Tamborin.MusicKit.Analysis;

/// <summary>
/// Whether the onsets keep to the tracked beats: each onset's phase within its beat, on a grid of 1, 2, 3 or 4
/// divisions, averaged as unit vectors. Music with a pulse lines up (0.7 to 1); onsets at random times
/// (speech, noise, a tracker that locked onto nothing) average out towards 1/√n. Too few onsets prove nothing.
/// </summary>
internal static class BeatSteadiness
{
    public const double Threshold = 0.4;
    public const int MinOnsets = 24;

    public static double Measure(IReadOnlyList<double> beats, IReadOnlyList<Onset> onsets)
    {
        if (beats.Count < 2 || onsets.Count < MinOnsets) return 0;
        var phases = new List<double>(onsets.Count);
        var k = 0;
        foreach (var o in onsets.OrderBy(o => o.Time))
        {
            while (k + 1 < beats.Count && beats[k + 1] <= o.Time) k++;
            if (o.Time < beats[k] || k + 1 >= beats.Count) continue;
            phases.Add((o.Time - beats[k]) / (beats[k + 1] - beats[k]));
        }
        if (phases.Count < MinOnsets) return 0;
        var best = 0.0;
        for (var divisions = 1; divisions <= 4; divisions++)
        {
            double c = 0, s = 0;
            foreach (var p in phases)
            {
                c += Math.Cos(2 * Math.PI * divisions * p);
                s += Math.Sin(2 * Math.PI * divisions * p);
            }
            best = Math.Max(best, Math.Sqrt(c * c + s * s) / phases.Count);
        }
        return best;
    }
}
