namespace Tamborin.MusicKit.Charting;

/// <summary>
/// Where a score block stands across the road, as a function of where it falls in the music's beats: two sweeps
/// of different lengths (two bars, and three beats against them) whose phases come from the song's seed. It depends
/// on nothing but the beat grid, so the same music gives the same lanes whatever it was encoded with, and blocks
/// that other blocks around them gain or lose keep their place.
/// </summary>
internal static class LateralLayout
{
    private const double LongSweepBeats = 8;
    private const double ShortSweepBeats = 3;
    private const double LongAmplitude = 55;
    private const double ShortAmplitude = 35;
    /// <summary>Lanes are this many cells apart.</summary>
    public const int LaneWidth = 10;

    /// <summary>The lane of a block at time <paramref name="t"/>; within the car's reach, and at most
    /// (55·2π/8 + 35·2π/3) ≈ 116 cells of travel per beat, which the car covers in a beat at any tempo up to 220.</summary>
    public static int X(double t, IReadOnlyList<double> beats, int seed)
    {
        // Sixteenths of the beat grid: off-grid onsets a few milliseconds apart in two encodings land alike.
        var u = Math.Round(BeatPosition(t, beats) * 4) / 4;
        var longPhase = StableHash.Unit(seed, 31) * 2 * Math.PI;
        var shortPhase = StableHash.Unit(seed, 37) * 2 * Math.PI;
        var x = ChartNote.Centre + LongAmplitude * Math.Sin(2 * Math.PI * u / LongSweepBeats + longPhase)
                                 + ShortAmplitude * Math.Sin(2 * Math.PI * u / ShortSweepBeats + shortPhase);
        var lane = (int)Math.Round((x - ChartNote.Centre) / LaneWidth) * LaneWidth;
        return ChartNote.Centre + Math.Clamp(lane, -ChartNote.Reach, ChartNote.Reach);
    }

    /// <summary>Beats since the first beat, with the fraction of the beat the time lies in.</summary>
    public static double BeatPosition(double t, IReadOnlyList<double> beats)
    {
        if (beats.Count < 2) return t * 2;
        var j = 0;
        var lo = 0;
        var hi = beats.Count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            if (beats[mid] <= t) { j = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        j = Math.Min(j, beats.Count - 2);
        var span = beats[j + 1] - beats[j];
        return j + (t - beats[j]) / span;
    }
}
