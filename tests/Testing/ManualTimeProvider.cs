namespace Tamborin.Testing;

/// <summary>
/// A clock the test moves by hand: wall time, running time and time zone apart. The running time (timestamps) is
/// manual too, unless made with <see cref="WithRealRunningTime"/> for code whose timers must keep working.
/// </summary>
public sealed class ManualTimeProvider : TimeProvider
{
    private readonly bool _realRunningTime;
    private long _wallTicks;
    private long _runningTicks;

    public ManualTimeProvider(DateTimeOffset utcNow, TimeZoneInfo? zone = null) : this(utcNow, zone, realRunningTime: false)
    {
    }

    private ManualTimeProvider(DateTimeOffset utcNow, TimeZoneInfo? zone, bool realRunningTime)
    {
        _wallTicks = utcNow.UtcTicks;
        Zone = zone ?? TimeZoneInfo.Utc;
        _realRunningTime = realRunningTime;
    }

    /// <summary>A clock whose wall time the test sets while timestamps stay real.</summary>
    public static ManualTimeProvider WithRealRunningTime(DateTimeOffset utcNow) => new(utcNow, null, realRunningTime: true);

    /// <summary>The wall clock, in UTC.</summary>
    public DateTimeOffset Now
    {
        get => new(Interlocked.Read(ref _wallTicks), TimeSpan.Zero);
        set => Interlocked.Exchange(ref _wallTicks, value.UtcTicks);
    }

    public TimeZoneInfo Zone { get; set; }

    public override DateTimeOffset GetUtcNow() => Now;

    public override TimeZoneInfo LocalTimeZone => Zone;

    public override long TimestampFrequency => _realRunningTime ? base.TimestampFrequency : TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => _realRunningTime ? base.GetTimestamp() : Interlocked.Read(ref _runningTicks);

    /// <summary>Sets the wall clock.</summary>
    public void Set(DateTimeOffset now) => Now = now;

    /// <summary>Time passes: the wall clock moves, and the running time with it when it is manual.</summary>
    public void Advance(TimeSpan span)
    {
        Interlocked.Add(ref _runningTicks, span.Ticks);
        Interlocked.Add(ref _wallTicks, span.Ticks);
    }

    /// <summary>Only the running time passes (the device clock stays where the player set it).</summary>
    public void AdvanceRunningTime(TimeSpan span) => Interlocked.Add(ref _runningTicks, span.Ticks);

    public static TimeZoneInfo FixedZone(double hours) =>
        TimeZoneInfo.CreateCustomTimeZone(FormattableString.Invariant($"Test{hours:+0.0;-0.0}"), TimeSpan.FromHours(hours), "test zone", "test zone");
}
