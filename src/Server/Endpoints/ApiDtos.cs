/*
 * Shapes the JSON that endpoints send, plus one body they receive. Positional order decides the
 * order of the JSON members, so moving a parameter changes the answer text. BoardJson writes the
 * page and around shapes by hand, so a change to those records has to be repeated there.
 */
namespace Tamborin.Server.Endpoints;

// Answer bodies, written with camelCase names in this member order.

internal sealed record SaveResultDto(string UserId, string Status);

internal sealed record PlayerInfoDto(
    string UserId, string? Username, string? UserEmail, string? DisplayName, string? AvatarData,
    string? Language, string? Location, string? Timezone, string? Data, string? Version,
    string? Uuid, string? Devices, string? RequestId, Dictionary<string, long> Metadata,
    IReadOnlyList<PlayerAccountDto> Accounts);

internal sealed record PlayerAccountDto(string Provider, string ProviderUserId);

/// <summary>
/// BoardJson.WriteRecords repeats this order; ranking comes before expireTimestamp here but last in
/// AroundRecordDto.
/// </summary>
internal sealed record RecordDto(
    string UserId, string? Username, string? DisplayName, string? AvatarData, long Score, long SubScore,
    int Ranking, long ExpireTimestamp, string? Location, string? Language, string? Timezone, string LeaderboardCode);

internal sealed record RecordsPageDto(IReadOnlyList<RecordDto> Records, int Page, int PageSize, int Total);

internal sealed record AroundRecordDto(
    string UserId, long Score, long SubScore, long ExpireTimestamp, object? Metadata, string? Username,
    string? DisplayName, string? AvatarData, string? Location, string? Language, string? Timezone, int Ranking);

/// <summary>
/// Read from a request, not written. Both members are nullable because a body may omit either, so
/// check them before use.
/// </summary>
internal sealed record AroundRequestBody(string? LeaderboardCode, string? UserId);

/// <summary>The clock's answer; <see cref="NextWeekStartMs"/> is when the weekly board turns, in the server's own week zone (UTC ms).</summary>
internal sealed record ServerTimeDto(string Datetime, string Timezone, long UnixTimeSecond, long UnixTimeMilliseconds, long NextWeekStartMs);
