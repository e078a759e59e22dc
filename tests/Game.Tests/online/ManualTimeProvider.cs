namespace Tamborin.Game.Tests.Online;

/// <summary>A device clock the test moves by hand: wall time, running time and time zone apart.</summary>
internal sealed class ManualTimeProvider(DateTimeOffset utcNow, TimeZoneInfo zone) : TimeProvider
{
    private long _ticks;

    public DateTimeOffset Now { get; set; } = utcNow;

    public TimeZoneInfo Zone { get; set; } = zone;

    public override DateTimeOffset GetUtcNow() => Now;

    public override TimeZoneInfo LocalTimeZone => Zone;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => _ticks;

    /// <summary>Running time passes; the wall clock moves with it.</summary>
    public void Advance(TimeSpan span)
    {
        _ticks += span.Ticks;
        Now += span;
    }

    /// <summary>Only the running time passes (the device clock stays where the player set it).</summary>
    public void AdvanceRunningTime(TimeSpan span) => _ticks += span.Ticks;

    public static TimeZoneInfo FixedZone(double hours) =>
        TimeZoneInfo.CreateCustomTimeZone($"Test{hours:+0.0;-0.0}", TimeSpan.FromHours(hours), "test zone", "test zone");
}
