/*
 * Saves a player and reads one back, both over signed routes. A save passes the validator, then
 * the forbidden-name check, and only then reaches the store, whose outcome decides between 403,
 * "created" and "updated". A read joins the stored profile with two scores fetched separately,
 * using the period keys of the board pages: 0 for all time and the coming week boundary for the
 * weekly score.
 */
using Tamborin.Server.Boards;
using Tamborin.Server.Hosting;
using Tamborin.Server.Players;
using Tamborin.Server.Security;
using Tamborin.Server.Storage;

namespace Tamborin.Server.Endpoints;

/// <summary>Player save and player record: /api/{app}/player/...</summary>
internal static class PlayerEndpoints
{
    public static void Map(RouteGroupBuilder api)
    {
        var group = api.MapGroup("/player");
        group.MapPost("/save", SaveAsync).WithMetadata(new RequireSignatureAttribute());
        group.MapGet("/getById/{id}", GetByIdAsync).WithMetadata(new RequireSignatureAttribute());
    }

    private static async Task<IResult> SaveAsync(HttpContext context, IGameStore store, WeekCalendar calendar,
        TimeProvider clock, ForbiddenNames names, RefusalLog refusals, ILogger<SaveLog> logger, CancellationToken cancellationToken)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        // One clock reading feeds both the week boundary and the validator's own time, so the two
        // cannot fall on different sides of a roll-over. A null result means refusal, with the
        // reason in error.
        var save = PlayerSaveValidator.Validate(RequestBody.Of(context), Leaderboards.AllTime, Leaderboards.Weekly,
            calendar.NextBoundaryMs(now), now, out var error);
        if (save is null)
            return ApiEnvelope.Error(StatusCodes.Status400BadRequest, error);
        // Runs before the write, so a refused name leaves the stored player untouched.
        if (await FindForbiddenNameAsync(save, names, store, cancellationToken) is { } field)
            return ApiEnvelope.Error(StatusCodes.Status400BadRequest, $"invalid {field} (holds a forbidden word)");

        var outcome = await store.SavePlayerAsync(save, cancellationToken);
        // The store decides ownership as part of the save. The refusal goes to the log with the
        // player id, while the client gets a text without it.
        if (outcome.Status == SaveStatus.Forbidden)
        {
            var refusal = new Refusal(Refusal.OwnerRule, $"player {save.UserId} belongs to another device");
            refusals.Refused("Player", context, refusal);
            return ApiEnvelope.Error(StatusCodes.Status403Forbidden, "owner rule: this player belongs to another device");
        }
        if (outcome.Status == SaveStatus.Created)
            logger.LogInformation("[Player] created {UserId}", outcome.UserId);
        return ApiEnvelope.Ok(new SaveResultDto(outcome.UserId!, outcome.Status == SaveStatus.Created ? "created" : "updated"));
    }

    private static async Task<IResult> GetByIdAsync(string id, IGameStore store, WeekCalendar calendar, TimeProvider clock,
        CancellationToken cancellationToken)
    {
        var player = await store.GetPlayerAsync(id, cancellationToken);
        if (player is null)
            return ApiEnvelope.Error(StatusCodes.Status404NotFound, "player not found");

        // Weekly scores are looked up by the end of the running week, so after a boundary the key
        // changes and the score reads as 0 until one exists under the new key.
        var weekEnd = calendar.NextBoundaryMs(clock.GetUtcNow().ToUnixTimeMilliseconds());
        var total = await store.GetScoreAsync(id, Leaderboards.AllTime, 0, cancellationToken) ?? 0;
        var week = await store.GetScoreAsync(id, Leaderboards.Weekly, weekEnd, cancellationToken) ?? 0;
        var p = player.Profile;
        // Ids are public, so the record leaves out what identifies the device (uuid, devices) and the e-mail.
        return ApiEnvelope.Ok(new PlayerInfoDto(
            player.UserId, p.Username, null, p.DisplayName, p.AvatarData, p.Language, p.Location, p.Timezone,
            p.Data, p.Version, null, null, p.RequestId,
            new Dictionary<string, long> { [PlayerSaveValidator.ScoreKey] = total, [PlayerSaveValidator.WeekScoreKey] = week },
            []));
    }

    /// <summary>
    /// The first name field holding a forbidden word, or null. Only new or changed names are judged: a
    /// name the player already has on the server stays theirs.
    /// </summary>
    private static async Task<string?> FindForbiddenNameAsync(PlayerSave save, ForbiddenNames names, IGameStore store,
        CancellationToken cancellationToken)
    {
        var profile = save.Profile;
        (string Field, string? Name)[] fields = [("username", profile.Username), ("displayName", profile.DisplayName)];
        // The word check comes first, so the store is read only for a name that fails it; a save
        // with clean or absent names costs no extra query.
        var suspects = fields.Where(f => f.Name is not null && names.IsForbidden(f.Name)).ToList();
        if (suspects.Count == 0)
            return null;
        // Stays null for a save without a user id or with an id the store does not know; then no
        // name counts as already owned.
        var stored = save.UserId is null ? null : (await store.GetPlayerAsync(save.UserId, cancellationToken))?.Profile;
        // A suspect name passes if it equals either stored name, so a player may copy an old
        // username into displayName. The comparison is case-sensitive: a stored "Abc" does not
        // cover "ABC". When every suspect passes, FirstOrDefault yields the default tuple, whose
        // null Field means nothing is refused.
        return suspects.FirstOrDefault(f => stored is null || (f.Name != stored.Username && f.Name != stored.DisplayName)).Field;
    }

    /// <summary>Log category of the player endpoints.</summary>
    internal sealed class SaveLog;
}
