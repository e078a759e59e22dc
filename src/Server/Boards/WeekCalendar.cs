namespace Tamborin.Server.Boards;

/// <summary>
/// Weekly boundaries: the week turns every Monday at 12:00 wall-clock time in the configured zone,
/// the same instant at which the client's countdown reaches zero.
/// </summary>
internal sealed class WeekCalendar(TimeZoneInfo zone)
{
    private static readonly TimeSpan _resetTime = TimeSpan.FromHours(12);

    public TimeZoneInfo Zone => zone;

    /// <summary>The latest boundary at or before <paramref name="nowMs"/>: the end of the last ended week.</summary>
    public long PreviousBoundaryMs(long nowMs) => ToUnixMs(PreviousMonday(nowMs) + _resetTime);

    /// <summary>The first boundary after <paramref name="nowMs"/>: the end of the current week.</summary>
    public long NextBoundaryMs(long nowMs) => ToUnixMs(PreviousMonday(nowMs).AddDays(7) + _resetTime);

    /// <summary>The local date of the Monday whose 12:00 is the latest boundary not after the instant.</summary>
    private DateTime PreviousMonday(long nowMs)
    {
        var local = TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeMilliseconds(nowMs), zone).DateTime;
        var daysSinceMonday = ((int)local.DayOfWeek + 6) % 7;
        var monday = local.Date.AddDays(-daysSinceMonday);
        if (ToUnixMs(monday + _resetTime) > nowMs)
            monday = monday.AddDays(-7);
        return monday;
    }

    private long ToUnixMs(DateTime localWallClock)
    {
        var wall = DateTime.SpecifyKind(localWallClock, DateTimeKind.Unspecified);
        // A noon that a daylight-saving jump skips is taken one hour later.
        if (zone.IsInvalidTime(wall))
            wall = wall.AddHours(1);
        return new DateTimeOffset(TimeZoneInfo.ConvertTimeToUtc(wall, zone)).ToUnixTimeMilliseconds();
    }
}
