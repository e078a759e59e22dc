/*
 * Checks the JSON that BoardJson writes by hand for leaderboard answers, byte for byte, against
 * what JsonSerializer makes of the matching records. One test feeds seeded random rows straight to
 * the writer, with no server running. The other saves players over two weeks on a running server,
 * asks for the weekly page over HTTP, and rebuilds the expected text from the rows the server's
 * own store returns. Both take the serializer options from FrameworkOptions and turn rows into
 * page records with Record, so a change to the answer's fields has to be made there and in the
 * writer together.
 */
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http.Json;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;
using Tamborin.Server.Endpoints;
using Tamborin.Server.Storage;

namespace Tamborin.Server.Tests;

/// <summary>The hand-written board answers against what the framework's serializer writes for the answer records.</summary>
public class BoardJsonTests
{
    // Texts the serializer escapes (quotes, markup, non-ASCII, line separators, a pair of surrogates) or writes as null.
    private static readonly string?[] _texts =
        [null, "", "Ana", "Zoë Ñandú", "<b>\"x\" & 'y'</b>", "back\\slash/", "tab\there", "\u2028\u0085", "🎵 Rhythm", "中文名字", "+05:30"];

    /// <summary>
    /// Scores run from -5 to just under ten billion, so negative numbers and values too large for
    /// an int are both written.
    /// </summary>
    private static BoardRow RandomRow(Random random, int rank) => new(
        Guid.NewGuid().ToString("N"),
        new PlayerProfile(Pick(random), null, Pick(random), Pick(random), Pick(random), Pick(random), Pick(random), null, null, null, null),
        random.NextInt64(-5, 10_000_000_000), rank);

    private static string? Pick(Random random) => _texts[random.Next(_texts.Length)];

    /// <summary>
    /// Builds a web application that is never started, just to read the JSON options the framework
    /// sets up by default. The options object stays usable after the application is disposed on
    /// return.
    /// </summary>
    private static JsonSerializerOptions FrameworkOptions()
    {
        var builder = WebApplication.CreateSlimBuilder();
        using var app = builder.Build();
        return app.Services.GetRequiredService<IOptions<JsonOptions>>().Value.SerializerOptions;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void PagesAndWindowsAreWrittenAsTheSerializerWritesTheirRecords(int seed)
    {
        var random = new Random(seed);
        var options = FrameworkOptions();
        // Next excludes its upper bound, so a page has 0 to 29 rows and may be empty. The total is
        // drawn separately and need not match the row count.
        var current = new BoardPage([.. Enumerable.Range(1, random.Next(0, 30)).Select(r => RandomRow(random, r))], random.Next(0, 100_000));
        // Seed 1 covers the page written without an ended week.
        var ended = seed == 1 ? null : new BoardPage([.. Enumerable.Range(1, random.Next(0, 30)).Select(r => RandomRow(random, r))], 7);
        // The two expiry times are 604,800,000 ms apart, exactly seven days, so a row given the
        // wrong week's expiry shows up as a difference.
        const long expire = 1_773_662_400_000, endedExpire = 1_773_057_600_000;

        var records = current.Rows.Select(r => Record(r, "tamborin_w", expire)).ToList();
        // Rows of the ended week follow the current ones and keep their own ranks and expiry.
        records.AddRange(ended?.Rows.Select(r => Record(r, "tamborin_w", endedExpire)) ?? []);
        // The total is the current board's alone; the ended board's 7 must not be added.
        var expectedPage = JsonSerializer.Serialize(new ApiEnvelope(0, "ok", new RecordsPageDto(records, 1, 30, current.Total)), options);
        var page = JsonAnswer.ToBytes(writer => BoardJson.WritePage(writer, "tamborin_w", current, expire, ended, endedExpire, 1, 30));
        Assert.Equal(expectedPage, Encoding.UTF8.GetString(page));

        var around = current.Rows.Select(row => new AroundRecordDto(row.UserId, row.Score, 0, expire, null, row.Profile.Username,
            row.Profile.DisplayName, row.Profile.AvatarData, row.Profile.Location, row.Profile.Language, row.Profile.Timezone, row.Rank)).ToList();
        var expectedAround = JsonSerializer.Serialize(new ApiEnvelope(0, "ok", around), options);
        Assert.Equal(expectedAround, Encoding.UTF8.GetString(JsonAnswer.ToBytes(writer => BoardJson.WriteAround(writer, current.Rows, expire))));
    }

    /// <summary>
    /// The shown name falls back to the username when the display name is null or empty, while the
    /// display name field keeps its raw value: with "" and "Ana", the shown name is "Ana" and the
    /// display name stays "".
    /// </summary>
    private static RecordDto Record(BoardRow row, string code, long expire)
    {
        var p = row.Profile;
        var shown = string.IsNullOrEmpty(p.DisplayName) ? p.Username : p.DisplayName;
        return new RecordDto(row.UserId, shown, p.DisplayName, p.AvatarData, row.Score, 0, row.Rank, expire, p.Location, p.Language, p.Timezone, code);
    }

    [Fact]
    public async Task TheFirstWeeklyPageIsAnsweredWithTheStoresRowsOfBothWeeksAndTheUsualJsonHeaders()
    {
        await using var server = await TestServer.StartAsync();
        await server.SaveAsync("P1", "dev-a", score: 10, week: 4);
        // A week passes between the saves, so P1 belongs to the ended board and P2 and P3 to the
        // current one.
        server.Clock.Advance(TimeSpan.FromDays(7));
        await server.SaveAsync("P2", "dev-b", score: 20, week: 9);
        await server.SaveAsync("P3", "dev-c", score: 5, week: 9);

        var path = "/api/tamborin/standardLeaderboard/getRecords?leaderboardCode=tamborin_w&page=1&pageSize=2";
        using var answer = await server.SendAsync(new SignedRequest(HttpMethod.Get, path));
        using var clock = await server.Http.GetAsync("/api/system/time");

        var store = (IGameStore)server.Server.Services.GetService(typeof(IGameStore))!;
        var calendar = (Boards.WeekCalendar)server.Server.Services.GetService(typeof(Boards.WeekCalendar))!;
        var now = server.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        var (week, ended) = (calendar.NextBoundaryMs(now), calendar.PreviousBoundaryMs(now));
        var current = await store.GetPageAsync("tamborin_w", week, 1, 2, CancellationToken.None);
        var last = await store.GetPageAsync("tamborin_w", ended, 1, 2, CancellationToken.None);
        var records = current.Rows.Select(r => Record(r, "tamborin_w", week)).Concat(last.Rows.Select(r => Record(r, "tamborin_w", ended))).ToList();
        // Two current rows plus one ended row make three, although the page size is 2. This also
        // keeps the comparison below from passing on empty boards.
        Assert.Equal(3, records.Count);
        var expected = JsonSerializer.Serialize(new ApiEnvelope(0, "ok", new RecordsPageDto(records, 1, 2, 2)), FrameworkOptions());

        Assert.Equal(expected, await answer.Content.ReadAsStringAsync());
        Assert.Equal(clock.Content.Headers.ContentType, answer.Content.Headers.ContentType);
        // Content-Length counts UTF-8 bytes, not characters.
        Assert.Equal(Encoding.UTF8.GetByteCount(expected), answer.Content.Headers.ContentLength);
    }
}
