/*
 * Tests the signed requests of VelloroApiClient against a FakeServer on the loopback address and
 * compares what arrived with what the client should have sent. A test makes an OnlineFixture,
 * points it at the server, starts a call and runs frames until one of its callbacks has fired;
 * only then may the recorded requests be read. The fixture also supplies the clock, the stored
 * player records, the log and the app secret. Some tests skip the network and call the answer
 * parser or Configure directly.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Tamborin.Engine;

namespace Tamborin.Game.Tests.Online;

public sealed class ApiClientTests
{
    private const string SaveOk = "{\"code\":0,\"message\":\"ok\",\"data\":{\"userId\":\"u-42\",\"status\":\"created\"}}";

    [Fact]
    public void SaveIsSignedOverThePathAndTheMinifiedBodyWhileTheWireKeepsSpaces()
    {
        using var fx = new OnlineFixture();
        using var server = new FakeServer(_ => FakeServer.Json(SaveOk));
        // The base address is given with a slash at its end, and the target below still has a
        // single one, so the join must not double it.
        fx.UseServer(server.BaseUrl + "/");
        string? ok = null;
        // The name holds a space and a tab. Minifying may remove white space between JSON tokens
        // only, so both must survive inside the text.
        fx.Client.UpdatePlayerInfo("A B\tC", null, null, r => ok = r, e => Assert.Fail(e));
        Assert.True(fx.RunUntil(() => ok is not null));

        var req = server.Requests.Single();
        Assert.Equal("POST", req.Method);
        Assert.Equal("/api/tamborin/player/save", req.Target);
        Assert.Contains("\"username\":\"A B\\tC\"", req.BodyText, StringComparison.Ordinal);
        // The signature is worked out again from the received time stamp and nonce, so neither has
        // to be known beforehand. It covers the path without the host, and the minified body, not
        // the bytes as sent; a change to either on one side only makes the two signatures differ.
        string expected = VelloroApiClient.BuildXSignature_HMAC_Base64("tamborin", OnlineFixture.Secret, req.Header("X-Timestamp")!,
            req.Header("X-Nonce")!, "/api/tamborin/player/save", VelloroApiClient.MinifyJson(req.BodyText));
        Assert.Equal(expected, req.Header("X-Signature"));
        // The time stamp is in whole seconds and comes from the fixture's clock, which is what
        // makes it predictable here.
        Assert.Equal(fx.Clock.Now.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture), req.Header("X-Timestamp"));
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", req.Header("X-Nonce"));
        Assert.StartsWith("application/json", req.Header("Content-Type"));
        Assert.Null(req.Header("Accept"));
        Assert.Equal(SaveOk, ok);
    }

    [Fact]
    public void SaveBodyHasEveryFieldInOrderAndAnEmptyMetadataWithoutScores()
    {
        // An offset of minus three and a half hours tests both the sign and the minutes: -3.5 has
        // to become -03:30.
        using var fx = new OnlineFixture(zone: ManualTimeProvider.FixedZone(-3.5));
        using var server = new FakeServer(_ => FakeServer.Json(SaveOk));
        fx.UseServer(server.BaseUrl);
        fx.Records.UserHead = "Tamborin_Rank_HeadIcon7";
        bool done = false;
        fx.Client.UpdatePlayerInfo("Nick", null, null, _ => done = true, e => Assert.Fail(e));
        Assert.True(fx.RunUntil(() => done));

        var body = (JsonObject)JsonPath.Parse(server.Requests.Single().BodyText)!;
        // The whole key list is compared in order, so a field that is added, dropped or moved
        // breaks this test.
        Assert.Equal(["userId", "username", "userEmail", "displayName", "avatarData", "language", "location", "timezone",
            "data", "version", "uuid", "devices", "requestId", "metadata"], body.Select(p => p.Key).ToArray());
        // The key is present, as the list above shows, but its value is JSON null: a player
        // without a stored id is sent that way and not with an empty text.
        Assert.Null(body["userId"]);
        Assert.Equal("Nick", (string?)body["username"]);
        Assert.Equal("Nick", (string?)body["displayName"]);
        Assert.Equal("Tamborin_Rank_HeadIcon7", (string?)body["avatarData"]);
        Assert.Equal("-03:30", (string?)body["timezone"]);
        Assert.Equal(Application.deviceUniqueIdentifier, (string?)body["uuid"]);
        // The devices field is a text that itself holds JSON, so it has to be parsed a second
        // time.
        Assert.Equal("dev", JsonPath.Parse((string)body["devices"]!)!.AsObject().First().Key);
        Assert.Equal("{}", body["metadata"]!.ToJsonString());
    }

    /// <summary>
    /// A score that is null leaves its key out of the metadata. It is not sent as 0, which would
    /// look like a real score.
    /// </summary>
    [Theory]
    [InlineData(120, 30, "{\"score\":120,\"scoreweek\":30}")]
    [InlineData(120, null, "{\"score\":120}")]
    [InlineData(null, 30, "{\"scoreweek\":30}")]
    public void SaveMetadataCarriesTheGivenScores(int? total, int? weekly, string metadata)
    {
        using var fx = new OnlineFixture();
        using var server = new FakeServer(_ => FakeServer.Json(SaveOk));
        fx.UseServer(server.BaseUrl);
        fx.Records.RankUserId = "u-7";
        bool done = false;
        fx.Client.UpdatePlayerInfo("Nick", total, weekly, _ => done = true, e => Assert.Fail(e));
        Assert.True(fx.RunUntil(() => done));

        var body = JsonPath.Parse(server.Requests.Single().BodyText)!;
        Assert.Equal("u-7", (string?)body["userId"]);
        Assert.Equal(metadata, body["metadata"]!.ToJsonString());
    }

    /// <summary>
    /// The body, the path and the second are the same for both requests, so the nonce alone has to
    /// make their signatures differ.
    /// </summary>
    [Fact]
    public void TwoRequestsInTheSameSecondDifferInNonceAndSignature()
    {
        using var fx = new OnlineFixture();
        using var server = new FakeServer(_ => FakeServer.Json(SaveOk));
        fx.UseServer(server.BaseUrl);
        // Both calls are started before any frame is run, so they are under way together. Their
        // order of arrival does not matter, as the checks treat the two alike.
        int done = 0;
        fx.Client.StartCoroutine(fx.Client.PostJson("/api/tamborin/player/save", "", new { a = 1 }, _ => done++, e => Assert.Fail(e)));
        fx.Client.StartCoroutine(fx.Client.PostJson("/api/tamborin/player/save", "", new { a = 1 }, _ => done++, e => Assert.Fail(e)));
        Assert.True(fx.RunUntil(() => done == 2));

        var (a, b) = (server.Requests.First(), server.Requests.Last());
        Assert.Equal(a.Header("X-Timestamp"), b.Header("X-Timestamp"));
        Assert.NotEqual(a.Header("X-Nonce"), b.Header("X-Nonce"));
        Assert.NotEqual(a.Header("X-Signature"), b.Header("X-Signature"));
    }

    [Fact]
    public void QueryIsSignedAfterAQuestionMark()
    {
        using var fx = new OnlineFixture();
        using var server = new FakeServer(_ => FakeServer.Json("{}"));
        fx.UseServer(server.BaseUrl);
        bool done = false;
        // The query is passed apart from the path but joined with a question mark both on the wire
        // and in the signed text. A null body is sent, and signed, as the four letters null.
        fx.Client.StartCoroutine(fx.Client.PostJson("/api/tamborin/x", "k=v", null, _ => done = true, e => Assert.Fail(e)));
        Assert.True(fx.RunUntil(() => done));

        var req = server.Requests.Single();
        Assert.Equal("/api/tamborin/x?k=v", req.Target);
        Assert.Equal("null", req.BodyText);
        Assert.Equal(VelloroApiClient.BuildXSignature_HMAC_Base64("tamborin", OnlineFixture.Secret, req.Header("X-Timestamp")!,
            req.Header("X-Nonce")!, "/api/tamborin/x?k=v", "null"), req.Header("X-Signature"));
    }

    [Fact]
    public void FailedPostReportsStatusErrorAndAnswer()
    {
        using var fx = new OnlineFixture();
        using var server = new FakeServer(_ => new FakeAnswer(500, "boom", "Internal Server Error"));
        fx.UseServer(server.BaseUrl);
        string? error = null;
        fx.Client.UpdatePlayerInfo("Nick", 1, 1, _ => Assert.Fail("no success"), e => error = e);
        Assert.True(fx.RunUntil(() => error is not null));
        // The error is the status code, a colon, the status line, a line break and then the body
        // of the answer, so 500 with the body boom gives exactly this text.
        Assert.Equal("500:HTTP/1.1 500 Internal Server Error\nboom", error);
    }

    [Fact]
    public void ThePostWithoutAnAnswerReportsStatusZero()
    {
        using var fx = new OnlineFixture();
        int port;
        // The probe server is opened only to learn a free port and is closed again at once.
        // Nothing listens there afterwards, so the connection fails and no status ever arrives;
        // the error then starts with 0.
        using (var probe = new FakeServer(_ => FakeServer.Json("{}"))) port = probe.Port;
        fx.UseServer($"http://127.0.0.1:{port}");
        string? error = null;
        fx.Client.UpdatePlayerInfo("Nick", null, null, _ => Assert.Fail("no success"), e => error = e);
        Assert.True(fx.RunUntil(() => error is not null));
        Assert.StartsWith("0:", error);
    }

    [Fact]
    public void TheSecretNeverLeavesInAHeaderABodyOrALogLine()
    {
        using var fx = new OnlineFixture();
        // The answer depends on the path, so that the save and the leaderboard call each get a
        // reply of the form they expect.
        using var server = new FakeServer(r => FakeServer.Json(r.Path.Contains("save", StringComparison.Ordinal) ? SaveOk
            : "{\"code\":0,\"data\":{\"records\":[],\"page\":1,\"pageSize\":100,\"total\":0}}"));
        fx.UseServer(server.BaseUrl);
        int done = 0;
        // Success and failure are both counted, because this test is about what was sent and
        // logged, not about how the calls ended.
        fx.Client.UpdatePlayerInfo("Nick", 3, 3, _ => done++, _ => done++);
        fx.Client.FetchLeaderboard("tamborin", 1, 100, _ => done++, _ => done++);
        Assert.True(fx.RunUntil(() => done == 2));

        foreach (var req in server.Requests)
        {
            // The raw head holds the request line as well as the headers, so a secret in the
            // address would be found too.
            Assert.DoesNotContain(OnlineFixture.Secret, req.RawHead, StringComparison.Ordinal);
            Assert.DoesNotContain(OnlineFixture.Secret, req.BodyText, StringComparison.Ordinal);
        }
        Assert.DoesNotContain(fx.Log.Entries, e => e.Message.Contains(OnlineFixture.Secret, StringComparison.Ordinal));
    }

    /// <summary>
    /// An id is stored and logged only when the answer carries one that is not empty and differs
    /// from the stored one. With u-old stored, u-new replaces it, the same u-old is not logged
    /// again, and an answer without an id leaves the stored one as it is.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":0,\"data\":{\"userId\":\"u-new\"}}", "u-old", "u-new", true)]
    [InlineData("{\"code\":0,\"data\":{\"userId\":\"u-old\"}}", "u-old", "u-old", false)]
    [InlineData("{\"code\":0,\"data\":{}}", "u-old", "u-old", false)]
    [InlineData("{\"code\":0,\"data\":{\"userId\":\"\"}}", "", "", false)]
    [InlineData("{\"code\":0,\"data\":{\"userId\":\"u-1\"}}", "", "u-1", true)]
    public void SaveAnswerStoresANewPlayerIdOnly(string answer, string stored, string expected, bool logged)
    {
        using var fx = new OnlineFixture();
        fx.Records.RankUserId = stored;
        VelloroApiClient.ParseJsonToUserData(answer);
        Assert.Equal(expected, fx.Records.RankUserId);
        Assert.Equal(logged, fx.Log.Contains("[PostJson] saved userId = " + expected));
    }

    /// <summary>
    /// An answer that is not JSON, such as an error page, must not throw and must not cost the
    /// player the stored id; it only leaves a warning.
    /// </summary>
    [Fact]
    public void UnparsableSaveAnswerIsLoggedAndChangesNothing()
    {
        using var fx = new OnlineFixture();
        fx.Records.RankUserId = "u-old";
        VelloroApiClient.ParseJsonToUserData("<html>");
        Assert.Equal("u-old", fx.Records.RankUserId);
        Assert.Contains(fx.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("[PostJson] parse userId fail: ", StringComparison.Ordinal));
    }

    [Fact]
    public void RandomAccountSavesWithoutIdAndWithRandomScores()
    {
        using var fx = new OnlineFixture();
        using var server = new FakeServer(_ => FakeServer.Json(SaveOk));
        fx.UseServer(server.BaseUrl);
        fx.Records.RankUserId = "u-old";
        string? resp = null;
        fx.Client.GM_CreateRandomAccount(r => resp = r, e => Assert.Fail(e));
        // The old id is cleared as part of the call itself. This is checked before any frame has
        // run, because the answer may store a new one.
        Assert.Equal("", fx.Records.RankUserId);
        Assert.True(fx.RunUntil(() => resp is not null));

        var body = JsonPath.Parse(server.Requests.Single().BodyText)!;
        Assert.Null(body["userId"]);
        // A name from the pool when its tables are packaged, otherwise Player and four digits.
        Assert.Matches(RankUserNameEntity.Instance.IsReady ? RankUserNameEntity.kNameRegex.ToString() : "^Player[0-9]{4}$", (string?)body["username"]);
        // The pattern allows the numbers 1 to 20 without a leading zero: one digit, 10 to 19, or
        // 20.
        Assert.Matches("^Tamborin_Rank_HeadIcon([1-9]|1[0-9]|20)$", (string?)body["avatarData"]);
        // Both ends of the range are included, so the total lies between 0 and 99 and the weekly
        // score between 0 and 49.
        Assert.InRange((int)body["metadata"]!["score"]!, 0, 99);
        Assert.InRange((int)body["metadata"]!["scoreweek"]!, 0, 49);
        Assert.True(fx.Log.Contains("[GM_CreateRandomAccount] created. resp=" + SaveOk));
    }

    [Fact]
    public void WithoutABaseUrlTheInProcessServerIsUsedWithItsSecret()
    {
        using var fx = new OnlineFixture();
        // Options without an address fall back to the in-process server, whose address loses its
        // closing slash so that paths can be appended.
        fx.Client.Configure(new OnlineOptions(), "http://127.0.0.1:5999/", "local-secret");
        Assert.Equal("http://127.0.0.1:5999", fx.Client.baseUrl);
        // An address in the options wins over the in-process server, which is passed in as well.
        fx.Client.Configure(new OnlineOptions { BaseUrl = "https://remote.example", AppSecret = "remote" }, "http://127.0.0.1:5999", "local-secret");
        Assert.Equal("https://remote.example", fx.Client.baseUrl);
        Assert.True(fx.Client.HasAppSecret);
        // Offline: nothing leaves the machine, the in-process server still serves.
        fx.Client.Configure(new OnlineOptions { BaseUrl = "https://remote.example", AppSecret = "remote" }, "http://127.0.0.1:5999", "local-secret", offline: true);
        Assert.Equal("http://127.0.0.1:5999", fx.Client.baseUrl);
    }
}
