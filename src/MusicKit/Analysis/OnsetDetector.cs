namespace Tamborin.MusicKit.Analysis;

/// <summary>Picks onsets as peaks of the spectral flux above a moving threshold.</summary>
internal static class OnsetDetector
{
    /// <summary>Frames either side a peak must dominate (30 ms).</summary>
    private const int PeakRadius = 3;
    /// <summary>Frames either side of the moving mean (100 ms).</summary>
    private const int MeanRadius = 10;
    private const double MinSpacingSeconds = 0.045;
    /// <summary>Peaks below this share of the song's loud frames are ignored.</summary>
    private const double FloorShare = 0.5;
    /// <summary>Peaks below this share of the song's loudest frames are ignored.</summary>
    private const double LoudestShare = 0.04;
    /// <summary>How far a peak must rise above the moving mean, as a share of the loud frames.</summary>
    private const double DeltaShare = 0.3;

    public static List<Onset> Detect(SpectralFrames frames, double sensitivity = 1.0)
    {
        var flux = frames.Flux;
        var n = flux.Length;
        var onsets = new List<Onset>();
        if (n == 0) return onsets;
        var sorted = flux.OrderBy(v => v).ToArray();
        var p95 = sorted[(int)(0.95 * (n - 1))];
        // Silence or a constant tone has no onsets.
        if (p95 <= 1e-6f) return onsets;
        // In sparse music most frames are near silence and the loud frames are rare: peaks far below the song's
        // loudest hits are then the tails and noise between them, not onsets.
        var loudest = sorted[(int)(0.999 * (n - 1))];
        var floor = Math.Max(FloorShare * p95, LoudestShare * loudest) / sensitivity;
        var delta = DeltaShare * p95 / sensitivity;
        var lastTime = double.NegativeInfinity;
        for (var i = 1; i < n - 1; i++)
        {
            var v = flux[i];
            if (v < floor) continue;
            var isPeak = true;
            for (var j = Math.Max(0, i - PeakRadius); j <= Math.Min(n - 1, i + PeakRadius) && isPeak; j++)
                if (flux[j] > v || (flux[j] == v && j < i)) isPeak = false;
            if (!isPeak) continue;
            double mean = 0;
            var a = Math.Max(0, i - MeanRadius);
            var b = Math.Min(n - 1, i + MeanRadius);
            for (var j = a; j <= b; j++) mean += flux[j];
            mean /= b - a + 1;
            if (v < mean + delta) continue;
            // Parabolic interpolation puts the peak between frames.
            var y0 = flux[i - 1];
            var y2 = flux[i + 1];
            var den = y0 - 2 * v + y2;
            var shift = den < 0 ? Math.Clamp(0.5 * (y0 - y2) / den, -0.5, 0.5) : 0;
            var t = frames.TimeOf(i + shift);
            if (t - lastTime < MinSpacingSeconds) continue;
            var lowShare = v > 0 ? frames.LowFlux[i] / v : 0;
            onsets.Add(new Onset(t, v / p95, lowShare, frames.Centroid[Math.Min(n - 1, i + 1)]));
            lastTime = t;
        }
        return onsets;
    }

}
