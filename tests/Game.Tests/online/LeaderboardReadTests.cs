/*
 * Checks how VelloroApiClient reads leaderboards, player records and the server clock, and what it
 * sends to get them. The parsing tests feed JSON text straight to TryParseLeaderboard, the
 * tolerant reader that accepts several answer shapes. The others point the fixture's client at a
 * FakeServer, start a fetch, run frames until a callback has fired, and then examine the result
 * and the recorded request. For signed calls the expected signature is rebuilt from the timestamp
 * and nonce in the request itself, together with its exact target and body.
 */
using Tamborin.Engine;

namespace Tamborin.Game.Tests.Online;

public sealed class LeaderboardReadTests
{
    [Fact]
    public void RowsUnderDataRecordsKeepTheirPaging()
    {
        // The second row differs on purpose: its score is a numeric string, which must read as 80,
        // and it lacks avatarData and expireTimestamp, which must become null and 0.
        const string json = "{\"code\":0,\"message\":\"ok\",\"data\":{\"records\":[" +
            "{\"userId\":\"a\",\"username\":\"Ann\",\"ranking\":1,\"score\":90,\"avatarData\":\"H1\",\"expireTimestamp\":1767000000000}," +
            "{\"userId\":\"b\",\"username\":\"Bo\",\"ranking\":2,\"score\":\"80\"}],\"page\":2,\"pageSize\":50,\"total\":120}}";
        Assert.True(VelloroApiClient.TryParseLeaderboard(json, out var r));
        // Paging stands beside the records inside data and wins over the row count: pageSize stays
        // 50 although there are two rows.
        Assert.Equal((2, 50, 120), (r.page, r.pageSize, r.total));
        Assert.Equal(2, r.list!.Count);
        var a = r.list[0];
        Assert.Equal(("a", "Ann", 1, 90L, "H1", 1767000000000L), (a.playerId, a.nickname, a.rank, a.score, a.headIcon, a.expireTimestamp));
        Assert.Equal(("b", 80L, (string?)null, 0L), (r.list[1].playerId, r.list[1].score, r.list[1].headIcon, r.list[1].expireTimestamp));
    }

    [Theory]
    // A bare items array: one row, unranked, paging from the row count.
    [InlineData("{\"items\":[{\"userId\":\"a\",\"username\":\"Ann\",\"score\":5}]}", 1, 1, 1, 1, 0)]
    // Root records with root paging.
    [InlineData("{\"records\":[{\"userId\":\"a\"},{\"userId\":\"b\"}],\"page\":3,\"pageSize\":10,\"total\":22}", 2, 3, 10, 22, 0)]
    // data.records wins over a root items array.
    [InlineData("{\"data\":{\"records\":[{\"userId\":\"a\",\"ranking\":4}]},\"items\":[{},{}]}", 1, 1, 1, 1, 4)]
    // Records of another kind give no rows.
    [InlineData("{\"records\":{\"userId\":\"a\"},\"total\":7}", 0, 1, 0, 7, 0)]
    [InlineData("{}", 0, 1, 0, 0, 0)]
    public void TolerantReaderMapsEveryAnswerShape(string json, int rows, int page, int pageSize, int total, int firstRank)
    {
        Assert.True(VelloroApiClient.TryParseLeaderboard(json, out var r));
        Assert.Equal(rows, r.list!.Count);
        Assert.Equal((page, pageSize, total), (r.page, r.pageSize, r.total));
        if (rows > 0) Assert.Equal(firstRank, r.list[0].rank);
    }

    /// <summary>
    /// A member that is present but unusable is treated more strictly than a missing one: an
    /// explicit null ranking fails the parse, while leaving it out gives rank 0. One bad row or
    /// paging value discards the whole answer.
    /// </summary>
    [Theory]
    [InlineData("{\"data\":{\"records\":[{\"userId\":\"a\",\"ranking\":null}]}}")]
    [InlineData("{\"items\":[{\"score\":\"lots\"}]}")]
    [InlineData("{\"items\":[null]}")]
    [InlineData("{\"records\":[],\"page\":\"two\"}")]
    [InlineData("[1,2]")]
    [InlineData("not json")]
    [InlineData("")]
    public void AnyUnreadableMemberFailsTheWholeParse(string json)
    {
        using var fx = new OnlineFixture();
        Assert.False(VelloroApiClient.TryParseLeaderboard(json, out var r));
        // The list is empty rather than null after a failure, so callers can enumerate it either
        // way.
        Assert.Empty(r.list!);
        Assert.Contains(fx.Log.Entries, e => e.Level == LogLevel.Warning
            && e.Message.StartsWith("[TryParseLeaderboard] ", StringComparison.Ordinal) && e.Message.EndsWith(" raw=" + json, StringComparison.Ordinal));
    }

    /// <summary>
    /// The answer holds both forms with different ids, which shows which reader supplied the rows:
    /// "a" would mean the direct one, "x" and "y" the tolerant one.
    /// </summary>
    [Fact]
    public void ADirectAnswerWithPageSizeZeroIsReadAgainByTheTolerantReader()
    {
        using var fx = new OnlineFixture();
        // The direct form has a list but page size 0; the tolerant reader knows only records/items.
        using var server = new FakeServer(_ => FakeServer.Json(
            "{\"list\":[{\"playerId\":\"a\",\"rank\":1}],\"page\":1,\"pageSize\":0,\"total\":1,\"items\":[{\"userId\":\"x\"},{\"userId\":\"y\"}]}"));
        fx.UseServer(server.BaseUrl);
        LeaderboardResponse? got = null;
        fx.Client.FetchLeaderboard("tamborin", 1, 100, r => got = r, e => Assert.Fail(e));
        Assert.True(fx.RunUntil(() => got is not null));
        Assert.Equal(new string?[] { "x", "y" }, got!.list!.Select(e => e.playerId).ToArray());
        // Paging present in the JSON is kept even where it disagrees with the rows: pageSize
        // remains 0 and total 1, though two rows were read.
        Assert.Equal((0, 1), (got.pageSize, got.total));
    }

    /// <summary>
    /// With a non-zero pageSize the direct form is accepted, so its own names (playerId, nickname,
    /// rank) are read without the tolerant reader's mapping.
    /// </summary>
    [Fact]
    public void ADirectAnswerIsTakenAsIs()
    {
        using var fx = new OnlineFixture();
        using var server = new FakeServer(_ => FakeServer.Json(
            "{\"list\":[{\"playerId\":\"a\",\"nickname\":\"Ann\",\"rank\":1,\"score\":9}],\"page\":1,\"pageSize\":20,\"total\":1}"));
        fx.UseServer(server.BaseUrl);
        LeaderboardResponse? got = null;
        fx.Client.FetchLeaderboard("tamborin_w", 1, 20, r => got = r, e => Assert.Fail(e));
        Assert.True(fx.RunUntil(() => got is not null));
        Assert.Equal(("a", "Ann", 20), (got!.list![0].playerId, got.list[0].nickname, got.pageSize));

        var req = server.Requests.Single();
        Assert.Equal("GET", req.Method);
        Assert.Equal("/api/tamborin/standardLeaderboard/getRecords?leaderboardCode=tamborin_w&page=1&pageSize=20", req.Target);
        Assert.Equal("application/json", req.Header("Accept"));
        // The signature covers the path with its query string, and an empty text takes the place
        // of the body for a GET. Changing the order of the query parameters changes both the
        // target and the signature.
        Assert.Equal(VelloroApiClient.BuildXSignature_HMAC_Base64("tamborin", OnlineFixture.Secret, req.Header("X-Timestamp")!,
            req.Header("X-Nonce")!, req.Target, ""), req.Header("X-Signature"));
    }

    [Fact]
    public void AnAnswerNeitherReaderUnderstandsEndsInTheMismatchText()
    {
        using var fx = new OnlineFixture();
        // There is no list for the direct form, and the null ranking makes the tolerant reader
        // reject the row, so both attempts fail.
        using var server = new FakeServer(_ => FakeServer.Json("{\"items\":[{\"ranking\":null}]}"));
        fx.UseServer(server.BaseUrl);
        string? error = null;
        fx.Client.FetchLeaderboard("tamborin", 1, 100, _ => Assert.Fail("no success"), e => error = e);
        Assert.True(fx.RunUntil(() => error is not null));
        Assert.Equal(VelloroApiClient.ParseFailText, error);
    }

    [Fact]
    public void ALeaderboardCodeIsEscapedAndTheSignatureCoversTheEscapedText()
    {
        using var fx = new OnlineFixture();
        using var server = new FakeServer(_ => FakeServer.Json("{\"items\":[]}"));
        fx.UseServer(server.BaseUrl);
        bool done = false;
        // Without escaping, the "&" would end the parameter and the server would see the code "a
        // b" followed by a stray "c". The space must become %20 and the ampersand %26.
        fx.Client.FetchLeaderboard("a b&c", 1, 5, _ => done = true, e => Assert.Fail(e));
        Assert.True(fx.RunUntil(() => done));
        var req = server.Requests.Single();
        Assert.Equal("/api/tamborin/standardLeaderboard/getRecords?leaderboardCode=a%20b%26c&page=1&pageSize=5", req.Target);
        // Signing the target as received proves that the client signs the escaped form; a
        // signature over "a b&c" would not match.
        Assert.Equal(VelloroApiClient.BuildXSignature_HMAC_Base64("tamborin", OnlineFixture.Secret, req.Header("X-Timestamp")!,
            req.Header("X-Nonce")!, req.Target, ""), req.Header("X-Signature"));
    }

    [Fact]
    public void ANonSuccessAnswerEndsInTheNetworkErrorText()
    {
        using var fx = new OnlineFixture();
        using var server = new FakeServer(_ => new FakeAnswer(404, "{\"code\":404}", "Not Found"));
        fx.UseServer(server.BaseUrl);
        string? error = null;
        fx.Client.FetchLeaderboard("tamborin", 1, 100, _ => Assert.Fail("no success"), e => error = e);
        Assert.True(fx.RunUntil(() => error is not null));
        // The text joins the status code, the status line with the server's reason and, after a
        // line break, the raw body.
        Assert.Equal("NetworkError 404: HTTP/1.1 404 Not Found\n{\"code\":404}", error);
    }

    /// <summary>
    /// The page size is twice the half window plus one, but at least 21: 15 gives 31, while 5 would
    /// give 11 and 0 would give 1, so both are raised to 21.
    /// </summary>
    [Theory]
    [InlineData(5, 21)]
    [InlineData(15, 31)]
    [InlineData(0, 21)]
    public void TheWindowAroundThePlayerIsTheTopOfTheBoard(int halfWindow, int pageSize)
    {
        using var fx = new OnlineFixture();
        using var server = new FakeServer(_ => FakeServer.Json("{\"items\":[{\"userId\":\"a\"}]}"));
        fx.UseServer(server.BaseUrl);
        LeaderboardResponse? got = null;
        // This fetch is a routine that the caller has to start, unlike the other fetches here,
        // which are plain calls.
        fx.Client.StartCoroutine(fx.Client.FetchLeaderboardAroundUserRoutine("tamborin", "me", halfWindow, r => got = r, e => Assert.Fail(e)));
        Assert.True(fx.RunUntil(() => got is not null));
        var req = server.Requests.Single();
        Assert.Equal($"leaderboardCode=tamborin&page=1&pageSize={pageSize}", req.Query);
        // The player's id isn't sent, so the server has no means of centring the window; the
        // request is simply for page 1.
        Assert.DoesNotContain("me", req.Query, StringComparison.Ordinal);
    }

    [Fact]
    public void AroundRecordsShowTheUserNameWhenTheDisplayNameIsEmpty()
    {
        using var fx = new OnlineFixture();
        // The null entry in the middle must be dropped without failing the answer. The first row
        // has an empty displayName and so falls back to username, while the last keeps its
        // displayName.
        using var server = new FakeServer(_ => FakeServer.Json("{\"code\":0,\"message\":\"ok\",\"data\":[" +
            "{\"userId\":\"a\",\"score\":50,\"ranking\":4,\"username\":\"ann_u\",\"displayName\":\"\",\"avatarData\":\"H2\",\"expireTimestamp\":77}," +
            "null," +
            "{\"userId\":\"me\",\"score\":40,\"ranking\":5,\"username\":\"me_u\",\"displayName\":\"Me\"}]}"));
        fx.UseServer(server.BaseUrl);
        // The stored id ends up as userId in the request body checked below.
        fx.Records.RankUserId = "me";
        LeaderboardResponse? got = null;
        fx.Client.FetchLeaderboardAroundUserFromServer("tamborin_w", r => got = r, e => Assert.Fail(e));
        Assert.True(fx.RunUntil(() => got is not null));

        Assert.Equal(new string?[] { "ann_u", "Me" }, got!.list!.Select(r => r.nickname).ToArray());
        var a = got.list![0];
        Assert.Equal(("a", 50L, 4, "H2", 77L), (a.playerId, a.score, a.rank, a.headIcon, a.expireTimestamp));
        // The answer has no paging of its own: page is 1, and both pageSize and total count the
        // two rows left after the null entry is dropped.
        Assert.Equal((1, 2, 2), (got.page, got.pageSize, got.total));

        var req = server.Requests.Single();
        Assert.Equal(("POST", "/api/tamborin/standardLeaderboard/getAroundRecords"), (req.Method, req.Target));
        // The exact text matters, member order included, because the signature is computed over
        // the body as sent.
        Assert.Equal("{\"leaderboardCode\":\"tamborin_w\",\"userId\":\"me\"}", req.BodyText);
        Assert.Equal("application/json", req.Header("Accept"));
        Assert.Equal(VelloroApiClient.BuildXSignature_HMAC_Base64("tamborin", OnlineFixture.Secret, req.Header("X-Timestamp")!,
            req.Header("X-Nonce")!, req.Target, req.BodyText), req.Header("X-Signature"));
    }

    [Fact]
    public void AroundAnswerInAnotherShapeFallsBackToTheTolerantReader()
    {
        using var fx = new OnlineFixture();
        // Here data is an object rather than the array this call expects. The first parse fails
        // and is logged, then the tolerant reader finds data.records and takes the total of 30
        // beside them.
        using var server = new FakeServer(_ => FakeServer.Json("{\"data\":{\"records\":[{\"userId\":\"z\",\"ranking\":9}],\"total\":30}}"));
        fx.UseServer(server.BaseUrl);
        LeaderboardResponse? got = null;
        fx.Client.FetchLeaderboardAroundUserFromServer("tamborin", r => got = r, e => Assert.Fail(e));
        Assert.True(fx.RunUntil(() => got is not null));
        Assert.Equal(("z", 9, 30), (got!.list![0].playerId, got.list[0].rank, got.total));
        Assert.Contains(fx.Log.Entries, e => e.Message.StartsWith("[FetchLeaderboardAroundUserFromServer] parse AroundLeaderboardResponse fail: ", StringComparison.Ordinal));
    }

    [Fact]
    public void PlayerRecordWithoutAStoredIdFailsAtOnceAndSendsNothing()
    {
        using var fx = new OnlineFixture();
        using var server = new FakeServer(_ => FakeServer.Json("{}"));
        fx.UseServer(server.BaseUrl);
        string? error = null;
        fx.Client.FetchPlayerInfo(_ => Assert.Fail("no success"), e => error = e);
        // The error is checked before any frame is stepped, so it has to be reported during the
        // call.
        Assert.Equal(VelloroApiClient.NoStoredIdText, error);
        fx.Client.FetchPlayerInfoById("", _ => Assert.Fail("no success"), e => error = e);
        Assert.Equal(VelloroApiClient.EmptyIdText, error);
        // A few frames let a request that was started by mistake get going before the queue is
        // checked.
        fx.Host.Step(5);
        Assert.Empty(server.Requests);
    }

    /// <summary>
    /// Success needs code 0 and a data object; code 1 fails even with data present. On success the
    /// userId from the answer replaces the stored one, as with "u-9", whereas a failed answer
    /// leaves the stored id alone.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":0,\"message\":\"ok\",\"data\":{\"userId\":\"u 1\",\"displayName\":\"Me\",\"metadata\":{\"score\":12}}}", null, "u 1")]
    [InlineData("{\"code\":1,\"message\":\"no\",\"data\":{\"userId\":\"u 1\"}}", "接口返回异常：", "u 1")]
    [InlineData("{\"code\":0,\"data\":null}", "接口返回异常：", "u 1")]
    [InlineData("{\"code\":0,\"data\":{\"userId\":\"u-9\"}}", null, "u-9")]
    [InlineData("[]", "JSON 解析失败: ", "u 1")]
    public void PlayerRecordAnswers(string answer, string? errorStart, string storedAfter)
    {
        using var fx = new OnlineFixture();
        using var server = new FakeServer(_ => FakeServer.Json(answer));
        fx.UseServer(server.BaseUrl);
        fx.Records.RankUserId = "u 1";
        PlayerInfoData? data = null;
        string? error = null;
        fx.Client.FetchPlayerInfo(d => data = d, e => error = e);
        // Waits for either callback, so a case that ends the wrong way fails at the assertions
        // below instead of running into the time limit.
        Assert.True(fx.RunUntil(() => data is not null || error is not null));

        var req = server.Requests.Single();
        // The space in the stored id "u 1" must be escaped as %20 in the path, and the signature
        // covers that escaped form.
        Assert.Equal("/api/tamborin/player/getById/u%201", req.Target);
        Assert.Equal(VelloroApiClient.BuildXSignature_HMAC_Base64("tamborin", OnlineFixture.Secret, req.Header("X-Timestamp")!,
            req.Header("X-Nonce")!, req.Target, ""), req.Header("X-Signature"));
        if (errorStart is null) Assert.NotNull(data);
        else
        {
            Assert.StartsWith(errorStart, error);
            // The error text also carries the raw answer, so the cause can be read from the
            // message.
            Assert.Contains(answer, error, StringComparison.Ordinal);
        }
        Assert.Equal(storedAfter, fx.Records.RankUserId);
    }

    /// <summary>
    /// Zero seconds counts as a failed parse even though the JSON is valid, so an answer without a
    /// usable time isn't passed on as a clock value. The 503 case goes out with the default reason
    /// "OK", which shows that the status code alone decides.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"datetime\":\"x\",\"timezone\":\"UTC\",\"unixTimeSecond\":1767000000,\"unixTimeMilliseconds\":1767000000123}", null)]
    [InlineData(200, "{\"unixTimeSecond\":0}", "JSON parse fail: ")]
    [InlineData(200, "", "JSON parse fail: ")]
    [InlineData(200, "oops", "JSON parse fail: ")]
    [InlineData(503, "down", "NetworkError 503: ")]
    public void ServerClockAnswers(int code, string body, string? errorStart)
    {
        using var fx = new OnlineFixture();
        using var server = new FakeServer(_ => new FakeAnswer(code, body));
        fx.UseServer(server.BaseUrl);
        ServerTimeDto? time = null;
        string? error = null;
        fx.Client.FetchServerTime(t => time = t, e => error = e);
        Assert.True(fx.RunUntil(() => time is not null || error is not null));

        var req = server.Requests.Single();
        Assert.Equal("/api/system/time", req.Target);
        // The clock request is sent without a signature, unlike the leaderboard and player
        // requests.
        Assert.Null(req.Header("X-Signature"));
        // The value is the one in seconds; the millisecond member of the same answer must not be
        // picked up in its place.
        if (errorStart is null) Assert.Equal(1767000000, time!.unixTimeSecond);
        else Assert.StartsWith(errorStart, error);
    }
}
