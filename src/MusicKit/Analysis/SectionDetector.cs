/*
 * Turns beat times and per-frame spectral measurements into bar starts, and picks the bar starts
 * where the arrangement changes. Detect works in dependent stages: it chooses which beats are bar
 * lines, averages the frames of each bar into a feature row, standardises the columns, scores each
 * bar line by how far the rows before it differ from those after it, and keeps well-spaced local
 * peaks. LowAt serves the first stage and LastSound the last. No state is kept between calls.
 */
namespace Tamborin.MusicKit.Analysis;

/// <summary>
/// Section boundaries from a novelty curve over bars: the distance between the mean band energies
/// of the bars before and after each bar line, peaks of which mark changes of arrangement.
/// </summary>
internal static class SectionDetector
{
    public const int BeatsPerBar = 4;
    /// <summary>Seconds of music compared on each side of a bar line.</summary>
    private const double ContextSeconds = 7.5;
    private const double MinSecondsApart = 6;

    public static (List<double> Bars, List<double> Boundaries, double[] Novelty) Detect(SpectralFrames frames, IReadOnlyList<double> beats)
    {
        var bars = new List<double>();
        var boundaries = new List<double>();
        // With 16 beats even phase 3 yields four bars (beats 3, 7, 11 and 15), so bars[^1] and the
        // divisions by nb below are defined.
        if (beats.Count < BeatsPerBar * 4) return (bars, boundaries, []);

        // The downbeat is the beat phase with the strongest low-band onsets.
        var bestPhase = 0;
        var bestLow = double.NegativeInfinity;
        for (var phase = 0; phase < BeatsPerBar; phase++)
        {
            double s = 0;
            for (var k = phase; k < beats.Count; k += BeatsPerBar) s += LowAt(frames, beats[k]);
            if (s > bestLow) { bestLow = s; bestPhase = phase; }
        }
        for (var k = bestPhase; k < beats.Count; k += BeatsPerBar) bars.Add(beats[k]);

        var nb = bars.Count;
        var barSeconds = (bars[^1] - bars[0]) / Math.Max(1, nb - 1);
        // At 120 beats a minute a bar lasts 2 s, so the context is 3.75 rounded to 4 bars and the
        // minimum spacing is 3 bars.
        var context = Math.Max(2, (int)Math.Round(ContextSeconds / barSeconds));
        var minBarsApart = Math.Max(2, (int)Math.Round(MinSecondsApart / barSeconds));
        var feat = new double[nb, SpectralFrames.Bands + 1];
        for (var b = 0; b < nb; b++)
        {
            var f0 = (int)(bars[b] / frames.HopSeconds);
            // The last bar has no following bar line, so it borrows the length of the bar before
            // it.
            var f1 = b + 1 < nb ? (int)(bars[b + 1] / frames.HopSeconds) : Math.Min(frames.Count, f0 + (int)((bars[b] - bars[Math.Max(0, b - 1)]) / frames.HopSeconds));
            f1 = Math.Clamp(f1, f0 + 1, frames.Count);
            for (var f = f0; f < f1; f++)
            {
                for (var k = 0; k < SpectralFrames.Bands; k++) feat[b, k] += frames.BandEnergy[f, k];
                feat[b, SpectralFrames.Bands] += frames.Flux[f];
            }
            for (var k = 0; k <= SpectralFrames.Bands; k++) feat[b, k] /= Math.Max(1, f1 - f0);
        }
        // Standardise every feature so each counts alike.
        var dims = SpectralFrames.Bands + 1;
        for (var k = 0; k < dims; k++)
        {
            double mean = 0, sq = 0;
            for (var b = 0; b < nb; b++) mean += feat[b, k];
            mean /= nb;
            for (var b = 0; b < nb; b++) sq += (feat[b, k] - mean) * (feat[b, k] - mean);
            // The small addend avoids dividing by zero: a feature that is constant over the song
            // becomes 0 and adds nothing to the novelty.
            var sd = Math.Sqrt(sq / nb) + 1e-6;
            for (var b = 0; b < nb; b++) feat[b, k] = (feat[b, k] - mean) / sd;
        }
        var novelty = new double[nb];
        for (var b = 1; b < nb; b++)
        {
            double d = 0;
            for (var k = 0; k < dims; k++)
            {
                double before = 0, after = 0;
                var nBefore = 0;
                var nAfter = 0;
                // Both windows shrink at the ends of the song but never empty, as b starts at 1
                // and the second window includes bar b itself.
                for (var j = Math.Max(0, b - context); j < b; j++) { before += feat[j, k]; nBefore++; }
                for (var j = b; j < Math.Min(nb, b + context); j++) { after += feat[j, k]; nAfter++; }
                var diff = before / nBefore - after / nAfter;
                d += diff * diff;
            }
            novelty[b] = Math.Sqrt(d);
        }
        // Bars after the music has stopped (a ring-out, silence) are not section changes.
        var lastSound = LastSound(frames);
        // Yields bars 2 to nb - 2, so the neighbours read in the peak test exist; ten bars give 2
        // to 8.
        var usable = Enumerable.Range(2, Math.Max(0, nb - 3)).Where(b => bars[b] < lastSound - 1).ToList();
        if (usable.Count == 0) return (bars, boundaries, novelty);
        var median = usable.Select(b => novelty[b]).Order().ElementAt(usable.Count / 2);
        var threshold = 1.2 * median;
        // Strongest peaks first, so a weak neighbour cannot block a clear change.
        foreach (var b in usable.OrderByDescending(b => novelty[b]))
        {
            if (novelty[b] < threshold) break;
            // Equal neighbours both pass this test; the spacing check below then keeps only one of
            // them.
            if (novelty[b] < novelty[b - 1] || novelty[b] < novelty[b + 1]) continue;
            if (boundaries.Any(t => Math.Abs(bars.IndexOf(t) - b) < minBarsApart)) continue;
            boundaries.Add(bars[b]);
        }
        boundaries.Sort();
        return (bars, boundaries, novelty);
    }

    /// <summary>
    /// Uses flux, so a steady tone does not count as sound here. If the flux is zero throughout,
    /// the result is 0 and Detect finds no boundaries.
    /// </summary>
    private static double LastSound(SpectralFrames frames)
    {
        var peak = frames.Flux.Length == 0 ? 0 : frames.Flux.Max();
        for (var i = frames.Count - 1; i >= 0; i--)
            if (frames.Flux[i] > 0.1 * peak) return frames.TimeOf(i);
        return 0;
    }

    /// <summary>
    /// Takes the strongest low flux within two frames (20 ms) of the beat, so a beat slightly off
    /// its onset still scores.
    /// </summary>
    private static double LowAt(SpectralFrames frames, double t)
    {
        var i = (int)Math.Round(t / frames.HopSeconds);
        double s = 0;
        for (var j = Math.Max(0, i - 2); j <= Math.Min(frames.Count - 1, i + 2); j++) s = Math.Max(s, frames.LowFlux[j]);
        return s;
    }
}
