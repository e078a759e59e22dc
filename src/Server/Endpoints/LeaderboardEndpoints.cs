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
        TimeProvider clock, ServerSettings settings, CancellationToken cancellationToken)
    {
        string code = request.Query["leaderboardCode"].ToString();
        if (!Leaderboards.IsKnown(code))
            return ApiEnvelope.Error(StatusCodes.Status400BadRequest, "unknown leaderboardCode");
        if (!TryReadInt(request.Query["page"].ToString(), 1, out var page) || page < 1)
            return ApiEnvelope.Error(StatusCodes.Status400BadRequest, "page must be a whole number from 1");
        if (!TryReadInt(request.Query["pageSize"].ToString(), settings.MaxPageSize, out var pageSize)
            || pageSize < 1 || pageSize > settings.MaxPageSize)
            return ApiEnvelope.Error(StatusCodes.Status400BadRequest, $"pageSize must be a whole number from 1 to {settings.MaxPageSize}");

        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var weekly = code == Leaderboards.Weekly;
        var period = weekly ? calendar.NextBoundaryMs(now) : 0;
        var current = await store.GetPageAsync(code, period, page, pageSize, cancellationToken);
        var records = current.Rows.Select(row => ToRecord(row, code, period)).ToList();

        // The first weekly page also carries the top of the week that ended last, with that week's
        // expiry, so a client that missed the roll-over can still archive and settle it.
        if (weekly && page == 1)
        {
            var ended = calendar.PreviousBoundaryMs(now);
            var last = await store.GetPageAsync(code, ended, 1, pageSize, cancellationToken);
            records.AddRange(last.Rows.Select(row => ToRecord(row, code, ended)));
        }
        return ApiEnvelope.Ok(new RecordsPageDto(records, page, pageSize, current.Total));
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
        if (body is null || !Leaderboards.IsKnown(body.LeaderboardCode))
            return ApiEnvelope.Error(StatusCodes.Status400BadRequest, "unknown leaderboardCode");
        if (string.IsNullOrEmpty(body.UserId) || body.UserId.Length > 64)
            return ApiEnvelope.Error(StatusCodes.Status400BadRequest, "userId is required");

        var code = body.LeaderboardCode!;
        var period = code == Leaderboards.Weekly ? calendar.NextBoundaryMs(clock.GetUtcNow().ToUnixTimeMilliseconds()) : 0;
        var rows = await store.GetAroundAsync(code, period, body.UserId, settings.AroundHalfWindow, cancellationToken);
        return ApiEnvelope.Ok(rows.Select(row => new AroundRecordDto(
            row.UserId, row.Score, 0, period, null, row.Profile.Username, row.Profile.DisplayName, row.Profile.AvatarData,
            row.Profile.Location, row.Profile.Language, row.Profile.Timezone, row.Rank)).ToList());
    }

    private static RecordDto ToRecord(BoardRow row, string code, long expire)
    {
        var p = row.Profile;
        // The client's tolerant reader shows "username"; send the display name there when there is one.
        var shown = string.IsNullOrEmpty(p.DisplayName) ? p.Username : p.DisplayName;
        return new RecordDto(row.UserId, shown, p.DisplayName, p.AvatarData, row.Score, 0, row.Rank, expire,
            p.Location, p.Language, p.Timezone, code);
    }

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
