using System.Globalization;

namespace Tamborin;

/// <summary>
/// What a practice run plays: where in the song it starts, how fast the music runs, and an optional passage it
/// repeats. Points are shares of the song's length (0 = the start, 1 = the end), so one choice fits the song
/// whatever its music turns out to last.
/// </summary>
public sealed record PracticeOptions
{
    /// <summary>The speeds a player picks from.</summary>
    public static readonly IReadOnlyList<float> Speeds = [0.5f, 0.75f, 1f];
    public const float MinSpeed = 0.25f;
    public const float MaxSpeed = 1f;
    /// <summary>A start this close to the end would leave nothing to play.</summary>
    public const float LatestStart = 0.95f;
    /// <summary>A loop ends before the music's closing fade.</summary>
    public const float LatestLoopEnd = 0.97f;
    /// <summary>The shortest passage a loop repeats, as a share of the song.</summary>
    public const float ShortestLoop = 0.02f;

    /// <summary>Where the run starts (0 … <see cref="LatestStart"/>).</summary>
    public float From { get; }

    /// <summary>Playback rate of the music and the run (<see cref="MinSpeed"/> … <see cref="MaxSpeed"/>).</summary>
    public float Speed { get; }

    /// <summary>End of the repeated passage (it starts at <see cref="From"/>), or null when the run plays to the end.</summary>
    public float? LoopTo { get; }

    /// <exception cref="ArgumentOutOfRangeException">A point or the speed is out of range (see <see cref="Problem"/>).</exception>
    public PracticeOptions(float from, float speed, float? loopTo = null)
    {
        if (Problem(from, speed, loopTo) is { } problem) throw new ArgumentOutOfRangeException(nameof(from), problem);
        From = from;
        Speed = speed;
        LoopTo = loopTo;
    }

    /// <summary>What is wrong with these choices, in the player's words; null when they make a practice run.</summary>
    public static string? Problem(float from, float speed, float? loopTo)
    {
        if (!float.IsFinite(from) || from < 0f || from > LatestStart)
            return string.Format(CultureInfo.InvariantCulture, "a practice start lies between 0 and {0}, got {1}", LatestStart, from);
        if (!float.IsFinite(speed) || speed < MinSpeed || speed > MaxSpeed)
            return string.Format(CultureInfo.InvariantCulture, "a practice speed lies between {0} and {1}, got {2}", MinSpeed, MaxSpeed, speed);
        if (loopTo is float to && (!float.IsFinite(to) || to < from + ShortestLoop || to > LatestLoopEnd))
            return string.Format(CultureInfo.InvariantCulture, "a loop ends at least {0} after its start and no later than {1}, got {2}", ShortestLoop, LatestLoopEnd, to);
        return null;
    }

    /// <summary>The start in song seconds for a song of <paramref name="length"/> seconds.</summary>
    public double FromSeconds(double length) => From * Math.Max(0.0, length);

    /// <summary>The loop's end in song seconds, or null without a loop.</summary>
    public double? LoopToSeconds(double length) => LoopTo is float to ? to * Math.Max(0.0, length) : null;

    /// <summary>The speed as the screens show it ("75%").</summary>
    public static string SpeedLabel(float speed) => ((int)MathF.Round(speed * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
}
