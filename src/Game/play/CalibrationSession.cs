namespace Tamborin;

/// <summary>
/// The tapping half of the calibration: each tap is placed against the nearest beat of the click track (its
/// error, in milliseconds, late positive), and once enough taps are in, their median is the offset proposed.
/// The median lets a stray early or late tap pass without moving the result.
/// </summary>
public sealed class CalibrationSession
{
    public const int TapsWanted = 16;

    private readonly List<double> _errorsMs = new();

    public CalibrationSession(double beatSeconds = ClickTrack.BeatSeconds) => BeatSeconds = beatSeconds;

    public double BeatSeconds { get; }

    /// <summary>Each tap's error in milliseconds, in the order tapped.</summary>
    public IReadOnlyList<double> ErrorsMs => _errorsMs;

    public bool Done => _errorsMs.Count >= TapsWanted;

    /// <summary>Places a tap made when the music stood at <paramref name="musicSeconds"/>; returns its error in ms (none once done).</summary>
    public double? Tap(double musicSeconds)
    {
        if (Done) return null;
        double nearest = Math.Round(musicSeconds / BeatSeconds) * BeatSeconds;
        double error = (musicSeconds - nearest) * 1000.0;
        _errorsMs.Add(error);
        return error;
    }

    /// <summary>The offset proposed: the taps' median in whole milliseconds, within the offset's range (0 without taps).</summary>
    public int ProposedMs
    {
        get
        {
            if (_errorsMs.Count == 0) return 0;
            var sorted = _errorsMs.ToArray();
            Array.Sort(sorted);
            int n = sorted.Length;
            double median = n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2.0;
            return AudioOffset.Clamp((int)Math.Round(median));
        }
    }

    public void Reset() => _errorsMs.Clear();
}
