/*
 * Runs the client's leaderboard, player and clock reads as coroutines that report through
 * callbacks. A private routine builds the request, yields it until it is answered, then parses the
 * text and calls onSuccess or onError. Each routine runs inside WhenServerKnown, and since an
 * iterator's body starts only when it is first advanced, baseUrl, appCode and the secret are read
 * after the wait for the server's address. Leaderboard answers are first deserialized into their
 * typed shape and, if that does not fit, handed to TryParseLeaderboard.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Tamborin.Engine;

namespace Tamborin;

// The read side: leaderboard pages, the window around the player, player records, the server clock.
public sealed partial class VelloroApiClient
{
    public const string ParseFailText = "JSON 结构与预期不一致，且兼容解析失败。请查看日志。";
    public const string AroundParseFailText = "JSON 结构与预期不一致，且 AroundLeaderboardResponse/TryParseLeaderboard 均解析失败。";
    public const string NoStoredIdText = "RankUserId 为空，无法获取玩家信息";
    public const string EmptyIdText = "userId 为空";
    /// <summary>
    /// Covers the signed reads, and has to be set on a request before Send. The clock query does
    /// not use it.
    /// </summary>
    private const int ReadTimeoutSeconds = 10;

    /// <summary>Fetches one page of a leaderboard (signed GET of getRecords).</summary>
    public Coroutine FetchLeaderboard(string? leaderboardCode, int page, int pageSize,
        Action<LeaderboardResponse>? onSuccess, Action<string>? onError) =>
        StartCoroutine(WhenServerKnown(FetchLeaderboardRoutine(leaderboardCode, page, pageSize, onSuccess, onError)));

    /// <summary>The top of the board, at least 21 rows or the whole window of 2 × <paramref name="halfWindow"/> + 1.</summary>
    public IEnumerator FetchLeaderboardAroundUserRoutine(string? leaderboardCode, string? userId, int halfWindow,
        Action<LeaderboardResponse>? onSuccess, Action<string>? onError)
    {
        // userId is not sent: the window is the top of the board.
        LeaderboardResponse? page = null;
        bool failed = false;
        // A halfWindow of 5 needs 11 rows and still asks for 21, while 15 asks for 31. The caller
        // has to run this iterator itself, as no coroutine is started here.
        yield return WhenServerKnown(FetchLeaderboardRoutine(leaderboardCode, 1, Math.Max(21, 2 * halfWindow + 1),
            r => page = r, e => { failed = true; onError?.Invoke(e); }));
        // Success is passed on only after the inner routine has finished, so its request is
        // already disposed when the caller's callback runs.
        if (!failed && page is not null) onSuccess?.Invoke(page);
    }

    /// <summary>The window of the board around the stored player, as the server computes it.</summary>
    public Coroutine FetchLeaderboardAroundUserFromServer(string? leaderboardCode, Action<LeaderboardResponse>? onSuccess, Action<string>? onError) =>
        StartCoroutine(WhenServerKnown(AroundRoutine(leaderboardCode, onSuccess, onError)));

    /// <summary>Reads the stored player's record; without a stored id it fails at once and sends nothing.</summary>
    public Coroutine? FetchPlayerInfo(Action<PlayerInfoData>? onSuccess, Action<string>? onError)
    {
        // A missing manager counts as having no stored id.
        string id = RecordDataManager.Instance?.RankUserId ?? "";
        if (id.Length == 0)
        {
            onError?.Invoke(NoStoredIdText);
            return null;
        }
        return FetchPlayerInfoById(id, onSuccess, onError);
    }

    /// <summary>Reads a player's record by id (signed GET of player/getById).</summary>
    public Coroutine? FetchPlayerInfoById(string? userId, Action<PlayerInfoData>? onSuccess, Action<string>? onError)
    {
        if (string.IsNullOrEmpty(userId))
        {
            // Runs before the method returns, so the caller gets the error first and then null
            // instead of a coroutine to wait on.
            onError?.Invoke(EmptyIdText);
            return null;
        }
        return StartCoroutine(WhenServerKnown(PlayerInfoRoutine(userId, onSuccess, onError)));
    }

    /// <summary>Reads the server's clock (unsigned GET of /api/system/time).</summary>
    public Coroutine FetchServerTime(Action<ServerTimeDto>? onSuccess, Action<string>? onError) =>
        StartCoroutine(WhenServerKnown(ServerTimeRoutine(onSuccess, onError)));

    /// <summary>
    /// The tolerant reader of leaderboard answers: rows under data.records, records or items, with
    /// page, pageSize and total beside them or under data. Any member that is present but of the wrong
    /// kind fails the whole parse.
    /// </summary>
    public static bool TryParseLeaderboard(string? json, out LeaderboardResponse result)
    {
        result = new LeaderboardResponse { list = new List<LeaderboardEntryDto>(), page = 1, total = 0, pageSize = 0 };
        try
        {
            // Null text is parsed as empty text. An array or a bare value at the root is thrown
            // into the catch below, so the caller sees false and not an exception.
            if (JsonPath.Parse(json ?? "") is not JsonObject root)
                throw new FormatException("the answer is not a JSON object");

            JsonNode? records;
            // The first path that is found wins and the later ones are not looked at, even if its
            // array is empty.
            if (!JsonPath.TryGetNode(root, "data.records", out records) && !JsonPath.TryGetNode(root, "records", out records))
                JsonPath.TryGetNode(root, "items", out records);

            var rows = new List<LeaderboardEntryDto>();
            // Without rows the board is simply empty: {} succeeds with page 1, pageSize 0 and
            // total 0.
            if (records is JsonArray array)
            {
                for (int i = 0; i < array.Count; i++)
                {
                    // One bad row rejects the whole answer, so a board with silent gaps is never
                    // returned. The index in the message counts from 0.
                    if (array[i] is not JsonObject item)
                        throw new FormatException($"record {i} is not a JSON object");
                    rows.Add(new LeaderboardEntryDto
                    {
                        playerId = JsonPath.GetString(item, "userId"),
                        nickname = JsonPath.GetString(item, "username"),
                        rank = JsonPath.GetInt(item, "ranking") ?? 0,
                        score = JsonPath.GetLong(item, "score") ?? 0,
                        headIcon = JsonPath.GetString(item, "avatarData"),
                        expireTimestamp = JsonPath.GetLong(item, "expireTimestamp") ?? 0,
                    });
                }
            }
            result.list = rows;
            // A value under data beats the one at the root: {"data":{"page":2},"page":5} gives
            // page 2.
            result.page = JsonPath.GetInt(root, "data.page") ?? JsonPath.GetInt(root, "page") ?? 1;
            // The row count stands in only for an absent value, so 7 rows without a pageSize give
            // 7, but a pageSize sent as 0 stays 0.
            result.pageSize = JsonPath.GetInt(root, "data.pageSize") ?? JsonPath.GetInt(root, "pageSize") ?? rows.Count;
            result.total = JsonPath.GetInt(root, "data.total") ?? JsonPath.GetInt(root, "total") ?? rows.Count;
            return true;
        }
        catch (Exception e)
        {
            Debug.LogWarning("[TryParseLeaderboard] " + e.Message + " raw=" + json);
            // Starts afresh because the list or page may already have been filled in when a later
            // member failed.
            result = new LeaderboardResponse { list = new List<LeaderboardEntryDto>(), page = 1, total = 0, pageSize = 0 };
            return false;
        }
    }

    private IEnumerator FetchLeaderboardRoutine(string? leaderboardCode, int page, int pageSize,
        Action<LeaderboardResponse>? onSuccess, Action<string>? onError)
    {
        string path = "/api/" + appCode + "/standardLeaderboard/getRecords";
        // Values are escaped before signing, because the signature covers the query exactly as it
        // is sent: a code of "a b" is both signed and sent as "a%20b".
        string query = "leaderboardCode=" + Uri.EscapeDataString(leaderboardCode ?? "")
            + "&page=" + Uri.EscapeDataString(page.ToString(CultureInfo.InvariantCulture))
            + "&pageSize=" + Uri.EscapeDataString(pageSize.ToString(CultureInfo.InvariantCulture));
        using var req = SignedGet(path + "?" + query);
        yield return req;
        if (!Answered(req))
        {
            onError?.Invoke(NetworkErrorText(req));
            yield break;
        }

        string text = req.downloadHandler.text;
        LeaderboardResponse? direct = null;
        try
        {
            direct = JsonUtil.Deserialize<LeaderboardResponse>(text);
        }
        catch (Exception)
        {
            // Another answer shape: the tolerant reader below has a go.
        }
        // JSON of another shape can deserialize without an exception and leave these members at
        // their defaults. A null list or a pageSize of 0 is therefore taken as a mismatch and goes
        // to the tolerant reader.
        if (direct is { list: not null, pageSize: not 0 })
        {
            // Called outside the try, so an exception thrown by the caller's callback is not
            // swallowed as a parse failure.
            onSuccess?.Invoke(direct);
            yield break;
        }
        if (TryParseLeaderboard(text, out var parsed)) onSuccess?.Invoke(parsed);
        else onError?.Invoke(ParseFailText);
    }

    private IEnumerator AroundRoutine(string? leaderboardCode, Action<LeaderboardResponse>? onSuccess, Action<string>? onError)
    {
        string path = "/api/" + appCode + "/standardLeaderboard/getAroundRecords";
        string body = JsonUtil.Serialize(new AroundRequest
        {
            leaderboardCode = leaderboardCode ?? "",
            userId = RecordDataManager.Instance?.RankUserId ?? "",
        });
        using var req = HttpRequest.Post(baseUrl + path, body, JsonType);
        // The signature is made over the minified body while the request carries the body as
        // serialized, so the server has to strip the same whitespace before comparing. Headers
        // must be in place before Send.
        Sign(req, path, MinifyJson(body), withAccept: true);
        req.timeout = ReadTimeoutSeconds;
        req.Send();
        yield return req;
        if (!Answered(req))
        {
            onError?.Invoke(NetworkErrorText(req));
            yield break;
        }

        string text = req.downloadHandler.text;
        AroundLeaderboardResponse? around = null;
        try
        {
            around = JsonUtil.Deserialize<AroundLeaderboardResponse>(text);
        }
        catch (Exception e)
        {
            Debug.LogWarning("[FetchLeaderboardAroundUserFromServer] parse AroundLeaderboardResponse fail: " + e.Message);
        }
        // An empty data array is a valid, empty window and ends here. Only a null data, or a
        // failed parse that left around null, falls through to the tolerant reader.
        if (around?.data is { } data)
        {
            var rows = new List<LeaderboardEntryDto>();
            foreach (var r in data)
            {
                // Null entries are dropped, not rejected as in TryParseLeaderboard, and are not
                // counted below.
                if (r is null) continue;
                rows.Add(new LeaderboardEntryDto
                {
                    playerId = r.userId,
                    nickname = string.IsNullOrEmpty(r.displayName) ? r.username : r.displayName,
                    score = r.score,
                    headIcon = r.avatarData,
                    rank = r.ranking,
                    expireTimestamp = r.expireTimestamp,
                });
            }
            // The paging numbers describe the window and not the whole board: 11 rows give page 1,
            // pageSize 11 and total 11, whatever their ranks.
            onSuccess?.Invoke(new LeaderboardResponse { list = rows, page = 1, pageSize = rows.Count, total = rows.Count });
            yield break;
        }
        if (TryParseLeaderboard(text, out var parsed)) onSuccess?.Invoke(parsed);
        else onError?.Invoke(AroundParseFailText);
    }

    private IEnumerator PlayerInfoRoutine(string userId, Action<PlayerInfoData>? onSuccess, Action<string>? onError)
    {
        // Escaping keeps the id within one path segment: "a/b" becomes "a%2Fb".
        using var req = SignedGet("/api/" + appCode + "/player/getById/" + Uri.EscapeDataString(userId));
        yield return req;
        if (!Answered(req))
        {
            onError?.Invoke(NetworkErrorText(req));
            yield break;
        }

        string text = req.downloadHandler.text;
        PlayerInfoResponse? info;
        try
        {
            info = JsonUtil.Deserialize<PlayerInfoResponse>(text);
        }
        catch (Exception e)
        {
            onError?.Invoke("JSON 解析失败: " + e.Message + " raw=" + text);
            yield break;
        }
        // A 2xx status is not enough here: the answer's own code must be 0 and data must be
        // present, otherwise the raw text goes to onError.
        if (info is { code: 0, data: { } data })
        {
            var records = RecordDataManager.Instance;
            // The id in the answer becomes the stored one, also after a lookup by an explicit id,
            // and FetchPlayerInfo and AroundRoutine use it from then on. It is set before
            // onSuccess runs, so the callback already sees it.
            if (!string.IsNullOrEmpty(data.userId) && records is not null) records.RankUserId = data.userId;
            onSuccess?.Invoke(data);
        }
        else
        {
            onError?.Invoke("接口返回异常：" + text);
        }
    }

    private IEnumerator ServerTimeRoutine(Action<ServerTimeDto>? onSuccess, Action<string>? onError)
    {
        using var req = HttpRequest.Get(baseUrl + "/api/system/time");
        req.Send();
        yield return req;
        string text = req.downloadHandler.text;
        if (req.result != HttpRequestResult.Success)
        {
            onError?.Invoke(NetworkErrorText(req));
            yield break;
        }

        ServerTimeDto? time;
        try
        {
            // The check after this throws into the same catch, so malformed JSON and an answer
            // without a clock reach onError the same way.
            time = JsonUtil.Deserialize<ServerTimeDto>(text);
            // An empty answer or one without the clock is no time at all, not 1970.
            if (time is null || time.unixTimeSecond <= 0) throw new FormatException("the answer has no unixTimeSecond");
        }
        catch (Exception e)
        {
            onError?.Invoke("JSON parse fail: " + e.Message + " raw=" + text);
            yield break;
        }
        onSuccess?.Invoke(time);
    }

    /// <summary>
    /// Signs and sends the same path and query string, with an empty body. The request is already
    /// under way when it is returned; the caller yields it and disposes it.
    /// </summary>
    private HttpRequest SignedGet(string pathWithQuery)
    {
        var req = HttpRequest.Get(baseUrl + pathWithQuery);
        Sign(req, pathWithQuery, "", withAccept: true);
        req.timeout = ReadTimeoutSeconds;
        req.Send();
        return req;
    }

    /// <summary>
    /// Both tests must hold: a transfer that completed with status 304 still counts as a failure.
    /// </summary>
    private static bool Answered(HttpRequest req) =>
        req.result == HttpRequestResult.Success && req.responseCode is >= 200 and <= 299;

    private static string NetworkErrorText(HttpRequest req) =>
        string.Format(CultureInfo.InvariantCulture, "NetworkError {0}: {1}\n{2}", req.responseCode, req.error, req.downloadHandler.text);

    private sealed class AroundRequest
    {
        public string? leaderboardCode;
        public string? userId;
    }
}
