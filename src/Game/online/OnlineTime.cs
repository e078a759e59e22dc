using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// The device clock the online code reads: UTC time, the local time zone and a monotonic running
/// time. Tests replace <see cref="Provider"/> with a manual clock.
/// </summary>
public static class OnlineTime
{
    public static TimeProvider Provider
    {
        get => _provider.Value;
        set => _provider.Value = value;
    }

    private static readonly RuntimeValue<TimeProvider> _provider = new(TimeProvider.System);

    public static DateTimeOffset UtcNow => Provider.GetUtcNow();

    public static TimeZoneInfo LocalZone => Provider.LocalTimeZone;

    /// <summary>Seconds of running time; unaffected by changes of the device's date and time.</summary>
    public static double RealtimeSeconds => Provider.GetTimestamp() / (double)Provider.TimestampFrequency;
}
