/*
 * Writes board answers straight to a Utf8JsonWriter, member by member. Each public method calls
 * StartOk, which opens the envelope and leaves it open, then adds the data member and closes what
 * is still open. The writer checks neither names nor order against the DTO records, so both sides
 * must be changed together. Nothing is flushed here; that is left to the caller that owns the
 * writer.
 */
using System.Text.Json;
using Tamborin.Server.Storage;

namespace Tamborin.Server.Endpoints;

/// <summary>
/// The board answers as the serializer writes <see cref="RecordsPageDto"/> and <see cref="AroundRecordDto"/>
/// lists in the ok envelope (camelCase names in member order, nulls written), without building those
/// objects for every row.
/// </summary>
internal static class BoardJson
{
    /// <summary>
    /// Names are encoded once and reused, so they are not escaped again for each row.
    /// </summary>
    private static readonly JsonEncodedText _code = JsonEncodedText.Encode("code");
    private static readonly JsonEncodedText _message = JsonEncodedText.Encode("message");
    /// <summary>
    /// A value, not a member name: the envelope's message on success.
    /// </summary>
    private static readonly JsonEncodedText _ok = JsonEncodedText.Encode("ok");
    private static readonly JsonEncodedText _data = JsonEncodedText.Encode("data");
    private static readonly JsonEncodedText _records = JsonEncodedText.Encode("records");
    private static readonly JsonEncodedText _page = JsonEncodedText.Encode("page");
    private static readonly JsonEncodedText _pageSize = JsonEncodedText.Encode("pageSize");
    private static readonly JsonEncodedText _total = JsonEncodedText.Encode("total");
    private static readonly JsonEncodedText _userId = JsonEncodedText.Encode("userId");
    private static readonly JsonEncodedText _username = JsonEncodedText.Encode("username");
    private static readonly JsonEncodedText _displayName = JsonEncodedText.Encode("displayName");
    private static readonly JsonEncodedText _avatarData = JsonEncodedText.Encode("avatarData");
    private static readonly JsonEncodedText _score = JsonEncodedText.Encode("score");
    private static readonly JsonEncodedText _subScore = JsonEncodedText.Encode("subScore");
    private static readonly JsonEncodedText _ranking = JsonEncodedText.Encode("ranking");
    private static readonly JsonEncodedText _expireTimestamp = JsonEncodedText.Encode("expireTimestamp");
    private static readonly JsonEncodedText _metadata = JsonEncodedText.Encode("metadata");
    private static readonly JsonEncodedText _location = JsonEncodedText.Encode("location");
    private static readonly JsonEncodedText _language = JsonEncodedText.Encode("language");
    private static readonly JsonEncodedText _timezone = JsonEncodedText.Encode("timezone");
    private static readonly JsonEncodedText _leaderboardCode = JsonEncodedText.Encode("leaderboardCode");

    /// <summary>
    /// A page of <paramref name="code"/> whose rows expire at <paramref name="expire"/>, followed by the rows
    /// of <paramref name="ended"/> (the week that ended, on the first weekly page) with theirs.
    /// </summary>
    public static void WritePage(Utf8JsonWriter writer, string code, BoardPage current, long expire, BoardPage? ended, long endedExpire,
        int page, int pageSize)
    {
        StartOk(writer);
        writer.WriteStartObject(_data);
        writer.WriteStartArray(_records);
        WriteRecords(writer, current.Rows, code, expire);
        // Ended rows go into the same array under the same code, so only their expireTimestamp
        // marks them as the ended week. The array can therefore exceed pageSize: 20 current and 20
        // ended rows give 40 records with pageSize 20.
        if (ended is not null)
            WriteRecords(writer, ended.Rows, code, endedExpire);
        writer.WriteEndArray();
        writer.WriteNumber(_page, page);
        writer.WriteNumber(_pageSize, pageSize);
        // Counts the current board alone; ended rows are not added.
        writer.WriteNumber(_total, current.Total);
        writer.WriteEndObject();
        // The first end closes data, this one the envelope that StartOk opened.
        writer.WriteEndObject();
    }

    /// <summary>The window around a player, whose rows expire at <paramref name="expire"/>.</summary>
    public static void WriteAround(Utf8JsonWriter writer, IReadOnlyList<BoardRow> rows, long expire)
    {
        StartOk(writer);
        // Here data is the array itself, not an object holding records, so an empty window gives
        // "data":[].
        writer.WriteStartArray(_data);
        foreach (var row in rows)
        {
            var p = row.Profile;
            writer.WriteStartObject();
            writer.WriteString(_userId, row.UserId);
            writer.WriteNumber(_score, row.Score);
            writer.WriteNumber(_subScore, 0);
            writer.WriteNumber(_expireTimestamp, expire);
            // Written as null to keep the member that AroundRecordDto declares.
            writer.WriteNull(_metadata);
            // The plain username, without the display-name substitution that WriteRecords makes. A
            // null string is written as a JSON null, so the member is still present.
            writer.WriteString(_username, p.Username);
            writer.WriteString(_displayName, p.DisplayName);
            writer.WriteString(_avatarData, p.AvatarData);
            writer.WriteString(_location, p.Location);
            writer.WriteString(_language, p.Language);
            writer.WriteString(_timezone, p.Timezone);
            writer.WriteNumber(_ranking, row.Rank);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    /// <summary>
    /// Writes {"code":0,"message":"ok" and leaves the object open; the caller must add data and end
    /// the object, or the JSON is incomplete.
    /// </summary>
    private static void StartOk(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteNumber(_code, 0);
        writer.WriteString(_message, _ok);
    }

    /// <summary>
    /// Expects an open array and leaves it open, which lets WritePage call it twice for one list.
    /// Empty rows add nothing.
    /// </summary>
    private static void WriteRecords(Utf8JsonWriter writer, IReadOnlyList<BoardRow> rows, string code, long expire)
    {
        foreach (var row in rows)
        {
            var p = row.Profile;
            writer.WriteStartObject();
            writer.WriteString(_userId, row.UserId);
            // The client's tolerant reader shows "username"; send the display name there when there is one.
            writer.WriteString(_username, string.IsNullOrEmpty(p.DisplayName) ? p.Username : p.DisplayName);
            // Sent unchanged: with display name "" and username "ana", username becomes "ana"
            // while displayName stays "".
            writer.WriteString(_displayName, p.DisplayName);
            writer.WriteString(_avatarData, p.AvatarData);
            writer.WriteNumber(_score, row.Score);
            // Rows are written with a constant 0 here, as RecordDto has the member.
            writer.WriteNumber(_subScore, 0);
            writer.WriteNumber(_ranking, row.Rank);
            writer.WriteNumber(_expireTimestamp, expire);
            writer.WriteString(_location, p.Location);
            writer.WriteString(_language, p.Language);
            writer.WriteString(_timezone, p.Timezone);
            writer.WriteString(_leaderboardCode, code);
            writer.WriteEndObject();
        }
    }
}
