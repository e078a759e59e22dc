/*
 * Checks which signed requests the server lets through, by sending deliberately spoilt ones and
 * close valid neighbours over real HTTP. Each test starts its own TestServer and describes its
 * request as a SignedRequest, which TestServer.SendAsync signs and then damages as told. The
 * exceptions are the case that sends a different target from the signed one, which is built by
 * hand, and the unsigned calls, which use the plain HTTP client. Where a refusal must also have no
 * effect, the leaderboard is read back with a valid request.
 */
using System.Net;
using System.Text.Json;

namespace Tamborin.Server.Tests;

public class SignatureTests
{
    /// <summary>
    /// Used both as the target that is signed and as the one that is sent;
    /// SendWithForeignTargetAsync makes the two differ by adding a query to the sent one only.
    /// </summary>
    private const string SavePath = "/api/tamborin/player/save";

    /// <summary>
    /// Each name is one run of the theory. All but "path signed without query" have an arm in
    /// Spoil, so a new name needs an arm there or a branch in the test, or it ends in
    /// ArgumentOutOfRangeException.
    /// </summary>
    public static TheoryData<string> Spoilt => ["wrong secret", "tampered body", "no X-Signature", "no X-Timestamp", "no X-Nonce",
        "stale timestamp", "future timestamp", "path signed without query", "garbage timestamp"];

    /// <summary>
    /// Each arm breaks one thing and leaves the rest valid, so a refusal can be put down to that
    /// one thing. The tampered body is signed with "Alice" and sent with "Mallory". The offsets of
    /// 301 seconds lie one second beyond the 300 that TimestampAtTheEdgeOfTheWindowIsAccepted shows
    /// to be allowed. The value -5 is a well-formed number, so it tests the range and not the
    /// parsing.
    /// </summary>
    private static SignedRequest Spoil(string how, string body) => how switch
    {
        "wrong secret" => new SignedRequest(HttpMethod.Post, SavePath, body) { Secret = Guid.NewGuid().ToString("D") },
        "tampered body" => new SignedRequest(HttpMethod.Post, SavePath, body) { SentBody = body.Replace("Alice", "Mallory", StringComparison.Ordinal) },
        "no X-Signature" => new SignedRequest(HttpMethod.Post, SavePath, body) { OmitHeader = "X-Signature" },
        "no X-Timestamp" => new SignedRequest(HttpMethod.Post, SavePath, body) { OmitHeader = "X-Timestamp" },
        "no X-Nonce" => new SignedRequest(HttpMethod.Post, SavePath, body) { OmitHeader = "X-Nonce" },
        "stale timestamp" => new SignedRequest(HttpMethod.Post, SavePath, body) { Timestamp = TestServer.DefaultStart.ToUnixTimeSeconds() - 301 },
        "future timestamp" => new SignedRequest(HttpMethod.Post, SavePath, body) { Timestamp = TestServer.DefaultStart.ToUnixTimeSeconds() + 301 },
        "garbage timestamp" => new SignedRequest(HttpMethod.Post, SavePath, body) { Timestamp = -5 },
        _ => throw new ArgumentOutOfRangeException(nameof(how)),
    };

    [Theory]
    [MemberData(nameof(Spoilt))]
    public async Task SpoiltSignatureIsRefusedAndChangesNothing(string how)
    {
        await using var server = await TestServer.StartAsync();
        // The score matters: a save that slipped through would put Alice on the board, and the
        // total of 0 checked at the end would then fail.
        var body = JsonSerializer.Serialize(TestServer.SaveBody("Alice", "device-a", score: 10));
        using var response = how == "path signed without query"
            ? await SendWithForeignTargetAsync(server, body)
            : await server.SendAsync(Spoil(how, body));

        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        var json = await TestServer.ReadJsonAsync(response);
        Assert.Equal(401, json.GetProperty("code").GetInt32());
        Assert.False(string.IsNullOrEmpty(json.GetProperty("message").GetString()));
        // This read is signed correctly, so it also shows that the server still answers valid
        // requests after the refusal.
        var page = await server.GetRecordsAsync("tamborin");
        Assert.Equal(0, page.GetProperty("total").GetInt32());
    }

    /// <summary>
    /// Builds the message by hand because SignedRequest has a single PathWithQuery for both signing
    /// and sending. The server receives the path with "?x=1" while the signature covers the bare
    /// path. Timestamp, nonce, secret and body are all valid, which leaves the target as the only
    /// mismatch.
    /// </summary>
    private static async Task<HttpResponseMessage> SendWithForeignTargetAsync(TestServer server, string body)
    {
        // Taken from the server's own clock, which starts at a fixed date; the real time would
        // fall outside the window and hide what is being tested.
        var timestamp = server.Clock.GetUtcNow().ToUnixTimeSeconds().ToString(System.Globalization.CultureInfo.InvariantCulture);
        var nonce = Guid.NewGuid().ToString("D");
        var message = new HttpRequestMessage(HttpMethod.Post, SavePath + "?x=1")
        {
            Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json"),
        };
        message.Headers.TryAddWithoutValidation("X-Signature", TestSigner.Sign("tamborin", timestamp, nonce, SavePath, body, TestServer.Secret));
        message.Headers.TryAddWithoutValidation("X-Timestamp", timestamp);
        message.Headers.TryAddWithoutValidation("X-Nonce", nonce);
        return await server.Http.SendAsync(message);
    }

    /// <summary>
    /// The window includes both of its ends: exactly 300 seconds early or late still passes, while
    /// the spoilt cases show 301 being refused.
    /// </summary>
    [Theory]
    [InlineData(-300)]
    [InlineData(300)]
    public async Task TimestampAtTheEdgeOfTheWindowIsAccepted(int offsetSeconds)
    {
        await using var server = await TestServer.StartAsync();
        var body = JsonSerializer.Serialize(TestServer.SaveBody("Alice", "device-a", score: 1));
        using var response = await server.SendAsync(new SignedRequest(HttpMethod.Post, SavePath, body)
        {
            Timestamp = server.Clock.GetUtcNow().ToUnixTimeSeconds() + offsetSeconds,
        });
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    [Fact]
    public async Task WindowIsASetting()
    {
        // A request 11 seconds old is refused only because the window is cut to 10; with the
        // default setting even 300 seconds is accepted.
        await using var server = await TestServer.StartAsync(o => o.SignatureWindowSeconds = 10);
        using var response = await server.SendAsync(new SignedRequest(HttpMethod.Get,
            "/api/tamborin/standardLeaderboard/getRecords?leaderboardCode=tamborin&page=1&pageSize=10")
        {
            Timestamp = server.Clock.GetUtcNow().ToUnixTimeSeconds() - 11,
        });
        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
    }

    [Fact]
    public async Task ReplayedNonceIsRefusedAndTheReplayChangesNothing()
    {
        await using var server = await TestServer.StartAsync();
        var body = JsonSerializer.Serialize(TestServer.SaveBody("Alice", "device-a", score: 10));
        // The nonce is fixed here because SendAsync otherwise draws a new one for each send, and
        // the second request would then be no replay.
        var request = new SignedRequest(HttpMethod.Post, SavePath, body) { Nonce = Guid.NewGuid().ToString("D") };

        using var first = await server.SendAsync(request);
        using var replay = await server.SendAsync(request);

        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, replay.StatusCode);
        // The message has to name the nonce, so that a 401 for some other reason, such as a wrong
        // signature, does not pass for replay detection.
        Assert.Contains("nonce", (await TestServer.ReadJsonAsync(replay)).GetProperty("message").GetString(), StringComparison.Ordinal);
        Assert.Equal(1, (await server.GetRecordsAsync("tamborin")).GetProperty("total").GetInt32());
    }

    /// <summary>
    /// The forged request must go first. The genuine one can then succeed with the same nonce only
    /// if a request with a bad signature does not mark its nonce as used; otherwise anyone could
    /// use up a nonce without knowing the secret.
    /// </summary>
    [Fact]
    public async Task BadSignatureDoesNotSpendTheNonce()
    {
        await using var server = await TestServer.StartAsync();
        var body = JsonSerializer.Serialize(TestServer.SaveBody("Alice", "device-a"));
        var nonce = Guid.NewGuid().ToString("D");
        using var forged = await server.SendAsync(new SignedRequest(HttpMethod.Post, SavePath, body) { Nonce = nonce, Secret = "not-the-secret" });
        using var genuine = await server.SendAsync(new SignedRequest(HttpMethod.Post, SavePath, body) { Nonce = nonce });
        Assert.Equal(HttpStatusCode.Unauthorized, forged.StatusCode);
        Assert.Equal(HttpStatusCode.OK, genuine.StatusCode);
    }

    [Fact]
    public async Task WhitespaceInsideStringsIsLeftOutOfTheSignatureButKeptInTheBody()
    {
        await using var server = await TestServer.StartAsync();
        var save = TestServer.SaveBody("Alice", "device-a");
        // Two spaces in a row, so that both removing and collapsing white space in the stored
        // value would show when the player is read back.
        save["data"] = "line one  line two";
        // Indented with line feeds and tabs between the members too: all of it is left out of the signed text.
        var body = JsonSerializer.Serialize(save, new JsonSerializerOptions { WriteIndented = true, IndentCharacter = '\t', IndentSize = 1 });
        // A status of OK means that the signer and the server reduced the indented body to the
        // same text; the read below then shows that the reduction touched only the signed text and
        // not the saved data.
        using var response = await server.SendAsync(new SignedRequest(HttpMethod.Post, SavePath, body));
        var json = await TestServer.ReadJsonAsync(response);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);

        var player = await server.GetPlayerAsync(json.GetProperty("data").GetProperty("userId").GetString()!);
        Assert.Equal("line one  line two", player.GetProperty("data").GetString());
    }

    [Fact]
    public async Task EscapedPathIsVerifiedAsSent()
    {
        await using var server = await TestServer.StartAsync();
        // The id is escaped by the client and signed escaped; the server must check the same text.
        using var response = await server.SendAsync(new SignedRequest(HttpMethod.Get, "/api/tamborin/player/getById/no%20such"));
        // NotFound is the proof here: the request passed the signature check and failed only in
        // looking up the player. A server that unescaped the path before checking would answer
        // 401.
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Fact]
    public async Task UnsignedEndpointsNeedNoSignature()
    {
        await using var server = await TestServer.StartAsync();
        using var time = await server.Http.GetAsync("/api/system/time");
        using var config = await server.Http.GetAsync("/api/tamborin/config");
        // The counter-case: the same bare client without signature headers is refused on the
        // leaderboard, so the two successes above are not due to signing being switched off.
        using var unsigned = await server.Http.GetAsync("/api/tamborin/standardLeaderboard/getRecords?leaderboardCode=tamborin&page=1&pageSize=10");
        Assert.Equal(HttpStatusCode.OK, time.StatusCode);
        Assert.Equal(HttpStatusCode.OK, config.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, unsigned.StatusCode);
    }
}
