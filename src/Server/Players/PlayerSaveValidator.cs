/*
 * Turns the raw bytes of a save request into a PlayerSave, stopping at the first problem found.
 * Validate deserializes the body, has CheckFields judge the text fields, then reads up to two
 * scores from the metadata with TryReadScore, and only then builds the profile. Problems travel
 * back as message text: null from CheckFields or an empty error means acceptable. No state changes
 * between calls, so concurrent requests can use it without coordination.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Tamborin.Server.Storage;

namespace Tamborin.Server.Players;

/// <summary>Turns a save body into a <see cref="PlayerSave"/>, or names the first field that is not acceptable.</summary>
internal static partial class PlayerSaveValidator
{
    public const string ScoreKey = "score";
    public const string WeekScoreKey = "scoreweek";

    private static readonly JsonSerializerOptions _readOptions = new() { PropertyNameCaseInsensitive = true };

    // \z, not $: "$" also matches before a final line feed, which would then be stored.
    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}\\z")]
    private static partial Regex IdPattern();

    /// <summary>
    /// Sign and both digit pairs are mandatory: "+08:00" matches, "8:00" and "Z" do not.
    /// </summary>
    [GeneratedRegex("^[+-][0-9]{2}:[0-9]{2}\\z")]
    private static partial Regex OffsetPattern();

    /// <summary>Reads and checks the body. <paramref name="error"/> is set when null is returned.</summary>
    public static PlayerSave? Validate(byte[] body, string allTimeBoard, string weekBoard, long weekEndMs, long nowMs, out string error)
    {
        SavePlayerRequestBody? request;
        try
        {
            request = JsonSerializer.Deserialize<SavePlayerRequestBody>(body, _readOptions);
        }
        catch (JsonException ex)
        {
            error = "malformed JSON body: " + ex.Message;
            return null;
        }
        // The JSON literal null deserializes to null without an exception; an array or a bare
        // number throws and is answered by the catch above.
        if (request is null)
        {
            error = "body must be a JSON object";
            return null;
        }

        error = CheckFields(request) ?? "";
        if (error.Length > 0)
            return null;

        var scores = new List<BoardScore>(2);
        // The second read runs only if the first succeeded, so error still describes the first bad
        // score and is not overwritten.
        if (!TryReadScore(request.Metadata, ScoreKey, out var total, out error) ||
            !TryReadScore(request.Metadata, WeekScoreKey, out var week, out error))
            return null;
        // An absent score adds no entry, while a score of 0 does, so the list holds zero, one or
        // two entries.
        if (total is not null)
            scores.Add(new BoardScore(allTimeBoard, 0, total.Value));
        if (week is not null)
            scores.Add(new BoardScore(weekBoard, weekEndMs, week.Value));

        // NameRule judged the trimmed names, so they must be trimmed here too: " Ann " passes the
        // check and is kept as "Ann".
        var profile = new PlayerProfile(
            request.Username?.Trim(), request.UserEmail, request.DisplayName?.Trim(), request.AvatarData,
            request.Language, request.Location, request.Timezone, request.Data, request.Version,
            request.Devices, request.RequestId);
        // Empty and missing ids both become null, matching CheckFields, which lets both through.
        // Uuid cannot be null here because CheckFields refuses a blank one.
        var userId = string.IsNullOrEmpty(request.UserId) ? null : request.UserId;
        return new PlayerSave(userId, request.Uuid!, profile, scores, nowMs);
    }

    private static string? CheckFields(SavePlayerRequestBody r)
    {
        // Every text is stored, and most are served to other players: no control characters anywhere.
        var withControl = Texts(r).FirstOrDefault(field => field.Value?.Any(char.IsControl) == true).Name;
        // When no field matches, FirstOrDefault yields a default tuple whose Name is null, so null
        // means no control character was found.
        if (withControl is not null)
            return $"{withControl} must not contain control characters";
        if (!string.IsNullOrEmpty(r.UserId) && !IdPattern().IsMatch(r.UserId))
            return "invalid userId";
        if (string.IsNullOrWhiteSpace(r.Uuid) || r.Uuid.Length > 128)
            return "uuid is required (at most 128 characters)";
        // Null means not sent and is skipped; an empty or blank name was sent and fails the rule.
        if (r.Username is not null && !NameRule.IsValid(r.Username))
            return "invalid username";
        if (r.DisplayName is not null && !NameRule.IsValid(r.DisplayName))
            return "invalid displayName";
        if (r.AvatarData is not null && !IdPattern().IsMatch(r.AvatarData))
            return "invalid avatarData";
        if (r.Timezone is not null && !OffsetPattern().IsMatch(r.Timezone))
            return "invalid timezone (expected +HH:MM)";
        return TooLong(r.UserEmail, 254, "userEmail")
            ?? TooLong(r.Language, 64, "language")
            ?? TooLong(r.Location, 64, "location")
            ?? TooLong(r.Data, 4096, "data")
            ?? TooLong(r.Version, 32, "version")
            ?? TooLong(r.Devices, 1024, "devices")
            ?? TooLong(r.RequestId, 64, "requestId");
    }

    /// <summary>
    /// The order decides which field is reported when several hold control characters. A text
    /// property added to the request body must be listed here to get that check.
    /// </summary>
    private static IEnumerable<(string Name, string? Value)> Texts(SavePlayerRequestBody r) =>
    [
        ("userId", r.UserId), ("username", r.Username), ("userEmail", r.UserEmail), ("displayName", r.DisplayName),
        ("avatarData", r.AvatarData), ("language", r.Language), ("location", r.Location), ("timezone", r.Timezone),
        ("data", r.Data), ("version", r.Version), ("uuid", r.Uuid), ("devices", r.Devices), ("requestId", r.RequestId),
    ];

    /// <summary>
    /// The limit is inclusive and counts UTF-16 units: with max 64, 64 passes and 65 fails, and an
    /// emoji outside the basic plane counts as two.
    /// </summary>
    private static string? TooLong(string? value, int max, string field) =>
        value is not null && value.Length > max ? $"{field} longer than {max} characters" : null;

    private static bool TryReadScore(Dictionary<string, JsonElement>? metadata, string key, out long? score, out string error)
    {
        score = null;
        error = "";
        if (metadata is null)
            return true;
        // The client writes "score" and "scoreweek"; match them as its reader would, regardless of case.
        foreach (var pair in metadata)
        {
            // The loop does not stop at a match: if both "score" and "Score" are present, each
            // must be valid and the last one enumerated wins.
            if (!string.Equals(pair.Key, key, StringComparison.OrdinalIgnoreCase))
                continue;
            // The kind is tested first because TryGetInt32 throws on a non-number. 12.5,
            // 2147483648 and -1 are refused, and so is an explicit null, unlike a missing key.
            if (pair.Value.ValueKind != JsonValueKind.Number || !pair.Value.TryGetInt32(out var value) || value < 0)
            {
                error = $"metadata \"{key}\" must be a whole number from 0 to {int.MaxValue}";
                return false;
            }
            score = value;
        }
        return true;
    }
}
