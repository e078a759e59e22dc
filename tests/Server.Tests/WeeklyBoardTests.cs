/*
 * Checks that weekly scores expire at Monday noon while all-time scores stay. The server tests
 * each start their own server, save scores, move its clock relative to _weekEnd and read the
 * boards back as JSON. The last test skips the server and asks WeekCalendar directly for the
 * boundaries around a moment in several time zones.
 */
using System.Net;
using System.Text.Json;
using Tamborin.Server.Boards;

namespace Tamborin.Server.Tests;

public class WeeklyBoardTests
{
    // With the zone UTC, the week that holds Tuesday 2026-03-10 ends on Monday 2026-03-16 12:00.
    private static readonly DateTimeOffset _weekEnd = new(2026, 3, 16, 12, 0, 0, TimeSpan.Zero);

    private static long Ms(DateTimeOffset t) => t.ToUnixTimeMilliseconds();

    [Fact]
    public async Task WeeklyRowsCarryTheEndOfTheirWeek()
    {
        await using var server = await TestServer.StartAsync();
        await server.SaveAsync("Alice", "dev-a", score: 100, week: 9);

        var week = await server.GetRecordsAsync("tamborin_w");

        var row = Assert.Single(week.GetProperty("records").EnumerateArray());
        Assert.Equal(9, row.GetProperty("score").GetInt64());
        Assert.Equal(1, row.GetProperty("ranking").GetInt32());
        // Holds only while the server's starting clock lies in the week that ends at _weekEnd.
        Assert.Equal(Ms(_weekEnd), row.GetProperty("expireTimestamp").GetInt64());
    }

    [Fact]
    public async Task WeekRollsOverAtMondayNoonAndTheEndedWeekComesBackWithItsExpiry()
    {
        await using var server = await TestServer.StartAsync();
        var alice = await server.SaveAsync("Alice", "dev-a", score: 100, week: 9);
        // Bob has the lower score but the higher week value, so the order checked below shows
        // which of the two ranks the weekly board.
        var bob = await server.SaveAsync("Bob", "dev-b", score: 50, week: 12);

        // One second before the boundary the old week is still current, so both rows count in the
        // total.
        server.Clock.Set(_weekEnd.AddSeconds(-1));
        Assert.Equal(9, (await server.GetPlayerAsync(alice)).GetProperty("metadata").GetProperty("scoreweek").GetInt64());
        Assert.Equal(2, (await server.GetRecordsAsync("tamborin_w")).GetProperty("total").GetInt32());

        // The boundary instant already belongs to the new week: scoreweek drops to 0 while the
        // all-time score stays 100.
        server.Clock.Set(_weekEnd);
        var info = await server.GetPlayerAsync(alice);
        Assert.Equal(0, info.GetProperty("metadata").GetProperty("scoreweek").GetInt64());
        Assert.Equal(100, info.GetProperty("metadata").GetProperty("score").GetInt64());

        var week = await server.GetRecordsAsync("tamborin_w");
        // The total counts the current week only, so it is 0 although the records still list the
        // two ended rows.
        Assert.Equal(0, week.GetProperty("total").GetInt32());
        var ended = week.GetProperty("records").EnumerateArray().ToList();
        // Bob's 12 beats Alice's 9, and the ended rows keep the ranks of their own week.
        Assert.Equal([bob, alice], ended.Select(r => r.GetProperty("userId").GetString()));
        Assert.Equal([1, 2], ended.Select(r => r.GetProperty("ranking").GetInt32()));
        Assert.All(ended, r => Assert.Equal(Ms(_weekEnd), r.GetProperty("expireTimestamp").GetInt64()));

        // A score in the new week lands in the new week, listed before the ended one.
        await server.SaveAsync("Alice", "dev-a", week: 2, userId: alice);
        var rows = (await server.GetRecordsAsync("tamborin_w")).GetProperty("records").EnumerateArray().ToList();
        // The new row expires on 23 March at 12:00, and its score is 2, not added to last week's
        // 9.
        Assert.Equal(Ms(_weekEnd.AddDays(7)), rows[0].GetProperty("expireTimestamp").GetInt64());
        Assert.Equal(2, rows[0].GetProperty("score").GetInt64());
        Assert.Equal(3, rows.Count);

        // Two weeks on, the first week is no longer listed.
        server.Clock.Set(_weekEnd.AddDays(14));
        // On 30 March at 12:00 the week that ended on 23 March has also dropped out, so Alice's
        // second row is gone too.
        Assert.Equal(0, (await server.GetRecordsAsync("tamborin_w")).GetProperty("records").GetArrayLength());
    }

    [Fact]
    public async Task AllTimeBoardIgnoresTheWeek()
    {
        await using var server = await TestServer.StartAsync();
        await server.SaveAsync("Alice", "dev-a", score: 100, week: 9);
        server.Clock.Set(_weekEnd.AddDays(30));
        var row = Assert.Single((await server.GetRecordsAsync("tamborin")).GetProperty("records").EnumerateArray());
        Assert.Equal(100, row.GetProperty("score").GetInt64());
        // An expiry of 0 marks a row that does not expire.
        Assert.Equal(0, row.GetProperty("expireTimestamp").GetInt64());
    }

    [Fact]
    public async Task WeeklyAroundRecordsUseTheCurrentWeek()
    {
        await using var server = await TestServer.StartAsync();
        var alice = await server.SaveAsync("Alice", "dev-a", week: 9);
        using var before = await server.PostAsync("/api/tamborin/standardLeaderboard/getAroundRecords", new { leaderboardCode = "tamborin_w", userId = alice });
        var row = Assert.Single((await TestServer.ReadJsonAsync(before)).GetProperty("data").EnumerateArray());
        Assert.Equal(Ms(_weekEnd), row.GetProperty("expireTimestamp").GetInt64());

        // Unlike the record list, the around query does not fall back to the ended week: it still
        // answers OK, but with an empty array.
        server.Clock.Set(_weekEnd);
        using var after = await server.PostAsync("/api/tamborin/standardLeaderboard/getAroundRecords", new { leaderboardCode = "tamborin_w", userId = alice });
        Assert.Equal(HttpStatusCode.OK, after.StatusCode);
        Assert.Equal(0, (await TestServer.ReadJsonAsync(after)).GetProperty("data").GetArrayLength());
    }

    /// <summary>
    /// Covers a minute before noon, noon itself, late Sunday and a clock change. The New York week
    /// runs from 17:00Z to 16:00Z, 167 hours instead of 168, so adding seven fixed days to the
    /// previous boundary would miss the next one.
    /// </summary>
    public static TheoryData<string, string, string, string> Boundaries => new()
    {
        // zone, now (local wall clock), previous boundary (UTC), next boundary (UTC)
        { "Asia/Shanghai", "2026-03-16T11:59:00", "2026-03-09T04:00:00Z", "2026-03-16T04:00:00Z" },
        { "Asia/Shanghai", "2026-03-16T12:00:00", "2026-03-16T04:00:00Z", "2026-03-23T04:00:00Z" },
        { "Asia/Shanghai", "2026-03-15T23:00:00", "2026-03-09T04:00:00Z", "2026-03-16T04:00:00Z" },
        // Daylight saving starts on Sunday 2026-03-08 in New York: that week is an hour short.
        { "America/New_York", "2026-03-05T09:00:00", "2026-03-02T17:00:00Z", "2026-03-09T16:00:00Z" },
        { "UTC", "2026-03-10T08:00:00", "2026-03-09T12:00:00Z", "2026-03-16T12:00:00Z" },
    };

    [Theory]
    [MemberData(nameof(Boundaries))]
    public void WeekTurnsOnMondayNoonLocalTime(string zoneId, string localNow, string previous, string next)
    {
        var zone = TimeZoneInfo.FindSystemTimeZoneById(zoneId);
        var wall = DateTime.Parse(localNow, System.Globalization.CultureInfo.InvariantCulture);
        // The parsed time has no zone of its own, so the conversion reads it as wall time in the
        // given zone: 11:59 in Shanghai becomes 03:59Z, one minute before the turn.
        var now = Ms(new DateTimeOffset(TimeZoneInfo.ConvertTimeToUtc(wall, zone)));
        var calendar = new WeekCalendar(zone);

        // A moment exactly on a boundary is its own previous boundary, and the next one lies a
        // week later, as the 12:00 Shanghai case shows.
        Assert.Equal(Ms(DateTimeOffset.Parse(previous, System.Globalization.CultureInfo.InvariantCulture)), calendar.PreviousBoundaryMs(now));
        Assert.Equal(Ms(DateTimeOffset.Parse(next, System.Globalization.CultureInfo.InvariantCulture)), calendar.NextBoundaryMs(now));
    }
}
