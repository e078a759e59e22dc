namespace Tamborin;

/// <summary>
/// The run's song time, in seconds and in double precision: what the car, the spawner, the HUD and the fever
/// read. Its source is the music's playback position as the audio device reports it; between readings it
/// runs on the frame clock. A device reports its position in steps (the mixer takes the stream in chunks),
/// so a reading that has not moved is carried forward by the frames since it last moved, for at most
/// <see cref="MaxCarry"/>: a stalled device stops the estimate instead of letting it run away.
/// <para>
/// Against that estimate: an error under <see cref="SlewWindow"/> is slewed away a fraction a frame and the
/// clock never runs backwards; a clock that fell further behind (a long frame, a stall, a seek forward) snaps
/// to the music; a clock further ahead holds until the music catches up; a reading that went back more than
/// the window (a seek back) is taken as it is. <see cref="Resync"/> makes the next reading a snap (resume after
/// a pause or a revive). Before the music first plays the clock reads 0 and latches to the first position above
/// 0; when no reading comes (the music ended, or was silenced and held at the song's end) it runs on the frame
/// clock alone, which carries the car to the final door.
/// </para>
/// With the silent device (headless, no sound card) the position is the frame clock itself, so the clock
/// equals it exactly and runs stay deterministic.
/// </summary>
public sealed class SongClock
{
    /// <summary>Errors smaller than this (seconds) are slewed; larger ones snap (behind) or hold (ahead).</summary>
    public const double SlewWindow = 0.030;
    /// <summary>Share of a small error taken away each frame.</summary>
    public const double SlewGain = 0.1;
    /// <summary>Longest a device reading that has not moved is carried forward (seconds).</summary>
    public const double MaxCarry = 0.1;

    private double _lastReading = double.NaN;
    private double _sinceReading;
    private bool _resync;
    private readonly List<double> _errorMs = new();
    // Room for the error samples of a few minutes at 60 frames a second, taken when the clock latches, so the
    // list does not grow (and allocate) every so often in play.
    private const int ErrorSampleRoom = 16384;

    /// <summary>
    /// Song time in seconds as the run draws it: the music's position less the player's audio offset (a
    /// positive offset: the sound reaches the player late, so everything is drawn that much later); never
    /// below 0, and 0 until the music first plays.
    /// </summary>
    public double Time => Latched ? Math.Max(0.0, MusicPosition - OffsetSeconds) : 0.0;

    /// <summary>Where the clock holds the music to be, in seconds (the followed position, without the offset).</summary>
    public double MusicPosition { get; private set; }

    /// <summary>The player's audio offset in seconds (see <see cref="Time"/>).</summary>
    public double OffsetSeconds { get; set; }

    /// <summary>
    /// An offset that takes effect at the start of the next frame's move (an in-run nudge): every reader of
    /// one frame sees one song time, and a replay can apply it at the same frame.
    /// </summary>
    public double? PendingOffsetSeconds { get; set; }

    /// <summary>True once the clock has latched to the music.</summary>
    public bool Latched { get; private set; }

    /// <summary>The music position the clock latched to (0 before).</summary>
    public double LatchedAt { get; private set; }

    /// <summary>True when the last frame moved the clock by a snap rather than by time (the car jumped).</summary>
    public bool Snapped { get; private set; }

    /// <summary>Snaps since the run began.</summary>
    public int SnapCount { get; private set; }

    /// <summary>Frames the clock held for a stalled device since the run began.</summary>
    public int HoldCount { get; private set; }

    /// <summary>Playback rate of the music (1 = normal); the frame clock is scaled by it between readings.</summary>
    public double Rate { get; set; } = 1.0;

    /// <summary>
    /// |clock − device position| in milliseconds, one sample a frame of play outside snaps and holds; the device
    /// position is the latest reading carried forward between its steps, as the clock follows it.
    /// </summary>
    public IReadOnlyList<double> ErrorSamplesMs => _errorMs;

    /// <summary>The next reading is taken as it is (after a pause, a revive or a seek the run made itself).</summary>
    public void Resync() => _resync = true;

    /// <summary>
    /// One frame in which the run moves. <paramref name="frameSeconds"/> is the frame's game time;
    /// <paramref name="musicPosition"/> the device's position of the playing music, or null when none plays.
    /// </summary>
    public void Advance(double frameSeconds, double? musicPosition)
    {
        if (PendingOffsetSeconds is double pending)
        {
            OffsetSeconds = pending;
            PendingOffsetSeconds = null;
        }
        Snapped = false;
        if (frameSeconds < 0 || double.IsNaN(frameSeconds)) frameSeconds = 0;
        if (!Latched)
        {
            if (musicPosition is not double first || !(first > 0)) return;
            Latched = true;
            _errorMs.EnsureCapacity(ErrorSampleRoom);
            LatchedAt = first;
            MusicPosition = first;
            Remember(first);
            _resync = false;
            return;
        }
        if (musicPosition is not double reading || double.IsNaN(reading))
        {
            // No music to follow: the frame clock carries on alone.
            MusicPosition += frameSeconds * Rate;
            _lastReading = double.NaN;
            return;
        }

        bool wentBack = !double.IsNaN(_lastReading) && reading < _lastReading - SlewWindow;
        if (_resync || wentBack || double.IsNaN(_lastReading))
        {
            // A fresh start of the readings (resume, seek back, music that started again): take it as it is.
            bool moved = Math.Abs(reading - MusicPosition) > 1e-9;
            MusicPosition = reading;
            Remember(reading);
            _resync = false;
            if (moved) MarkSnap();
            return;
        }

        if (reading != _lastReading) Remember(reading);
        else _sinceReading += frameSeconds * Rate;
        double estimate = reading + Math.Min(_sinceReading, MaxCarry);

        double predicted = MusicPosition + frameSeconds * Rate;
        double error = estimate - predicted;
        if (error >= SlewWindow)
        {
            MusicPosition = estimate;
            MarkSnap();
            return;
        }
        if (error <= -SlewWindow)
        {
            // Ahead by more than the window: the music itself stalled (a starved stream, a busy sound server).
            // Hold until it catches up; like a snap, such a frame is a stall, not a measure of the clock.
            HoldCount++;
            return;
        }
        MusicPosition = Math.Max(MusicPosition, predicted + error * SlewGain);
        _errorMs.Add(Math.Abs(MusicPosition - estimate) * 1000.0);
    }

    private void Remember(double reading)
    {
        _lastReading = reading;
        _sinceReading = 0;
    }

    private void MarkSnap()
    {
        Snapped = true;
        SnapCount++;
    }

    /// <summary>Median and largest of <see cref="ErrorSamplesMs"/> (0 without samples).</summary>
    public (double p50, double max) ErrorFigures()
    {
        if (_errorMs.Count == 0) return (0, 0);
        var sorted = _errorMs.ToArray();
        Array.Sort(sorted);
        return (sorted[(sorted.Length - 1) / 2], sorted[^1]);
    }
}
