/*
 * Serves two signed routes: one answers a page of a board, the other the rows around one player.
 * Both handlers check their input first and answer 400 on a bad value, then turn the board code
 * into a period, ask the store for rows and let BoardJson write the answer. The period is the
 * coming week boundary for the weekly board and 0 otherwise, so reads and writes must agree on it.
 * Hot pages also pass through PageAnswers, which reuses bytes written earlier.
 */
using System.Globalization;
using System.Text.Json;
using Tamborin.Server.Boards;
using Tamborin.Server.Hosting;
using Tamborin.Server.Security;
using Tamborin.Server.Storage;

namespace Tamborin.Server.Endpoints;

/// <summary>Board pages and the window around a player: /api/{app}/standardLeaderboard/...</summary>
internal static class LeaderboardEndpoints
{
    private static readonly JsonSerializerOptions _readOptions = new() { PropertyNameCaseInsensitive = true };

    public static void Map(RouteGroupBuilder api)
    {
        var group = api.MapGroup("/standardLeaderboard");
        group.MapGet("/getRecords", GetRecordsAsync).WithMetadata(new RequireSignatureAttribute());
        group.MapPost("/getAroundRecords", GetAroundAsync).WithMetadata(new RequireSignatureAttribute());
    }

    private static async Task<IResult> GetRecordsAsync(HttpRequest request, IGameStore store, WeekCalendar calendar,
        TimeProvider clock, ServerSettings settings, PageAnswers answers, CancellationToken cancellationToken)
    {
        string code = request.Query["leaderboardCode"].ToString();
        if (!Leaderboards.IsKnown(code))
            return ApiEnvelope.Error(StatusCodes.Status400BadRequest, "unknown leaderboardCode");
        // A missing page means page 1, while "0", "-1" and "abc" are refused.
        if (!TryReadInt(request.Query["page"].ToString(), 1, out var page) || page < 1)
            return ApiEnvelope.Error(StatusCodes.Status400BadRequest, "page must be a whole number from 1");
        // Without a pageSize the client gets the largest page the settings allow, not a smaller
        // default.
        if (!TryReadInt(request.Query["pageSize"].ToString(), settings.MaxPageSize, out var pageSize)
            || pageSize < 1 || pageSize > settings.MaxPageSize)
            return ApiEnvelope.Error(StatusCodes.Status400BadRequest, $"pageSize must be a whole number from 1 to {settings.MaxPageSize}");

        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var weekly = code == Leaderboards.Weekly;
        var period = weekly ? calendar.NextBoundaryMs(now) : 0;
        var current = await store.GetPageAsync(code, period, page, pageSize, cancellationToken);

        // The first weekly page also carries the top of the week that ended last, with that week's
        // expiry, so a client that missed the roll-over can still archive and settle it.
        BoardPage? last = null;
        // Stays 0, with last null, unless this is page 1 of the weekly board.
        var ended = 0L;
        if (weekly && page == 1)
        {
            ended = calendar.PreviousBoundaryMs(now);
            last = await store.GetPageAsync(code, ended, 1, pageSize, cancellationToken);
        }
        if (!HotPages.Covers(page, pageSize))
            return JsonAnswer.Writing(writer => BoardJson.WritePage(writer, code, current, period, last, ended, page, pageSize));
        // The store is asked before this lookup because a kept answer counts only when both page
        // objects are the very same instances. A hit therefore saves the JSON writing, not the
        // store reads.
        if (answers.Find(code, period, page, pageSize, current, last) is not { } json)
        {
            json = JsonAnswer.ToBytes(writer => BoardJson.WritePage(writer, code, current, period, last, ended, page, pageSize));
            answers.Keep(code, period, page, pageSize, current, last, json);
        }
        return JsonAnswer.Of(json);
    }

    private static async Task<IResult> GetAroundAsync(HttpContext context, IGameStore store, WeekCalendar calendar,
        TimeProvider clock, ServerSettings settings, CancellationToken cancellationToken)
    {
        AroundRequestBody? body;
        try
        {
            body = JsonSerializer.Deserialize<AroundRequestBody>(RequestBody.Of(context), _readOptions);
        }
        catch (JsonException ex)
        {
            return ApiEnvelope.Error(StatusCodes.Status400BadRequest, "malformed JSON body: " + ex.Message);
        }
        // A body holding the JSON literal null deserializes to null without an exception, so it is
        // caught here rather than above.
        if (body is null || !Leaderboards.IsKnown(body.LeaderboardCode))
            return ApiEnvelope.Error(StatusCodes.Status400BadRequest, "unknown leaderboardCode");
        if (string.IsNullOrEmpty(body.UserId) || body.UserId.Length > 64)
            return ApiEnvelope.Error(StatusCodes.Status400BadRequest, "userId is required");

        var code = body.LeaderboardCode!;
        var period = code == Leaderboards.Weekly ? calendar.NextBoundaryMs(clock.GetUtcNow().ToUnixTimeMilliseconds()) : 0;
        var rows = await store.GetAroundAsync(code, period, body.UserId, settings.AroundHalfWindow, cancellationToken);
        return JsonAnswer.Writing(writer => BoardJson.WriteAround(writer, rows, period));
    }

    /// <summary>
    /// Empty text succeeds with the fallback. Otherwise NumberStyles.None admits digits only, so
    /// "+2", " 2" and "1.0" fail, as does a number too large for an int such as "99999999999".
    /// Range checks are left to the caller.
    /// </summary>
    private static bool TryReadInt(string text, int fallback, out int value)
    {
        if (text.Length == 0)
        {
            value = fallback;
            return true;
        }
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }
}
