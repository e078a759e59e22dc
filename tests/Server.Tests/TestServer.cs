/*
 * Runs a real server for a test and plays the game client towards it. StartAsync creates a fresh
 * folder, applies the test's settings, starts the server through ServerHost and wraps it together
 * with an HTTP client and the clock. The instance helpers for saving players and reading players
 * and leaderboards build a SignedRequest and go through the static SendAsync, which signs it,
 * applies the damage it asks for and sends it. Tests must dispose the instance, which stops the
 * server and removes its folder.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tamborin.Server.Tests;

/// <summary>A server on a real loopback port with its own temporary data and content folders and a manual clock.</summary>
public sealed class TestServer : IAsyncDisposable
{
    /// <summary>
    /// Given to the server as its AppSecret and used by SendAsync for signing, so requests are
    /// valid unless a test changes one of the two sides.
    /// </summary>
    public const string Secret = "0f8e4c2a-1b3d-4e5f-8a9b-0c1d2e3f4a5b";

    /// <summary>
    /// Private because it needs a server that is already listening: its base address becomes that
    /// of the HTTP client. StartAsync is the way in.
    /// </summary>
    private TestServer(RunningServer server, ManualTimeProvider clock, string root)
    {
        Server = server;
        Clock = clock;
        Root = root;
        Http = new HttpClient { BaseAddress = server.BaseUrl, Timeout = TimeSpan.FromSeconds(30) };
    }

    public RunningServer Server { get; }
    public ManualTimeProvider Clock { get; }
    public string Root { get; }
    public HttpClient Http { get; }
    public string ContentFolder => Path.Combine(Root, "content");

    /// <summary>Tuesday 2026-03-10 08:00 UTC, well inside a week.</summary>
    public static readonly DateTimeOffset DefaultStart = new(2026, 3, 10, 8, 0, 0, TimeSpan.Zero);

    /// <param name="clock">A clock shared with other servers of the test; a new one from <paramref name="start"/> when null.</param>
    public static async Task<TestServer> StartAsync(Action<ServerOptions>? configure = null, DateTimeOffset? start = null,
        ManualTimeProvider? clock = null)
    {
        var root = Path.Combine(Path.GetTempPath(), "tamborin-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        // Zero permits let tests send hundreds of requests, such as the 400 saves of a storage
        // test; the rate limit test sets its own number.
        var options = new ServerOptions
        {
            DataFolder = Path.Combine(root, "data"),
            ContentFolder = Path.Combine(root, "content"),
            AppSecret = Secret,
            TimeZone = "UTC",
            RateLimitPermits = 0,
        };
        // Runs after the defaults are set, so a test can override any of them, the secret and the
        // folders included.
        configure?.Invoke(options);
        // A clock that is passed in wins, and start is then ignored.
        clock ??= ManualTimeProvider.WithRealRunningTime(start ?? DefaultStart);
        try
        {
            return new TestServer(await ServerHost.StartAsync(options, clock), clock, root);
        }
        catch
        {
            // A start that a test expects to fail leaves no folder behind.
            Directory.Delete(root, recursive: true);
            throw;
        }
    }

    /// <summary>
    /// Uses the manual clock and not the real time, so that the default timestamp falls inside the
    /// window the server checks against.
    /// </summary>
    public Task<HttpResponseMessage> SendAsync(SignedRequest request) => SendAsync(Http, Clock.GetUtcNow(), request);

    /// <summary>Signs and sends a request as the game client would.</summary>
    public static async Task<HttpResponseMessage> SendAsync(HttpClient http, DateTimeOffset now, SignedRequest request)
    {
        // Formatted independently of the machine's culture, and as one string that serves both the
        // signature and the header, so the two cannot differ.
        var timestamp = (request.Timestamp ?? now.ToUnixTimeSeconds()).ToString(CultureInfo.InvariantCulture);
        var nonce = request.Nonce ?? Guid.NewGuid().ToString("D");
        // Signs Body even when SentBody is set; that difference is what makes a tampered request.
        // A request without a body is signed as empty text.
        var signature = TestSigner.Sign("tamborin", timestamp, nonce, request.PathWithQuery, request.Body ?? "", request.Secret ?? Secret);
        var message = new HttpRequestMessage(request.Method, request.PathWithQuery);
        var sent = request.SentBody ?? request.Body;
        // With neither body set, as in the GET requests, no content is attached at all.
        if (sent is not null)
            message.Content = new StringContent(sent, Encoding.UTF8, "application/json");
        message.Headers.Accept.ParseAdd("application/json");
        foreach (var (name, value) in new[] { ("X-Signature", signature), ("X-Timestamp", timestamp), ("X-Nonce", nonce) })
        {
            // The omitted header was still part of the signing; only its sending is skipped. The
            // name must match exactly, case included, or the header is sent after all.
            if (name != request.OmitHeader)
                message.Headers.TryAddWithoutValidation(name, value);
        }
        return await http.SendAsync(message);
    }

    /// <summary>
    /// The body is declared as object, so the serializer goes by its runtime type, and a dictionary
    /// is written out with all of its entries.
    /// </summary>
    public Task<HttpResponseMessage> PostAsync(string path, object body) =>
        SendAsync(new SignedRequest(HttpMethod.Post, path, JsonSerializer.Serialize(body)));

    /// <summary>Saves a player and returns its id (asserting success).</summary>
    public async Task<string> SaveAsync(string name, string uuid, int? score = null, int? week = null, string? userId = null)
    {
        using var response = await PostAsync("/api/tamborin/player/save", SaveBody(name, uuid, score, week, userId));
        var json = await ReadJsonAsync(response);
        // The server's answer serves as the failure message, so a failed save shows its reason in
        // the test output.
        Assert.True(response.IsSuccessStatusCode, json.ToString());
        return json.GetProperty("data").GetProperty("userId").GetString()!;
    }

    /// <summary>
    /// Builds the body of a save as a dictionary, so that a test can change single fields before
    /// sending it. A null score or week is left out of the metadata and not sent as null: a score
    /// of 10 without a week gives {"score":10}. The requestId is new on each call, so a test that
    /// has to repeat the same body must serialize it once and reuse the text.
    /// </summary>
    public static Dictionary<string, object?> SaveBody(string name, string uuid, int? score = null, int? week = null, string? userId = null)
    {
        var metadata = new Dictionary<string, object>();
        if (score is not null)
            metadata["score"] = score.Value;
        if (week is not null)
            metadata["scoreweek"] = week.Value;
        return new Dictionary<string, object?>
        {
            ["userId"] = userId, ["username"] = name, ["userEmail"] = null, ["displayName"] = name,
            ["avatarData"] = "Tamborin_Rank_HeadIcon3", ["language"] = "English", ["location"] = null,
            ["timezone"] = "+00:00", ["data"] = null, ["version"] = "1.0.0", ["uuid"] = uuid,
            ["devices"] = "{\"dev\":\"pc\",\"os\":\"linux\",\"gpu\":\"llvmpipe\"}",
            ["requestId"] = Guid.NewGuid().ToString("D"), ["metadata"] = metadata,
        };
    }

    public async Task<JsonElement> GetPlayerAsync(string id)
    {
        // Escaping keeps an id with spaces or slashes in one path segment; the escaped text is
        // also what gets signed.
        using var response = await SendAsync(new SignedRequest(HttpMethod.Get, "/api/tamborin/player/getById/" + Uri.EscapeDataString(id)));
        var json = await ReadJsonAsync(response);
        Assert.True(response.IsSuccessStatusCode, json.ToString());
        return json.GetProperty("data");
    }

    /// <summary>
    /// The code is put into the query as it is, so it has to be valid URL text already. A page
    /// holds at most pageSize rows, while "total" in the result counts the whole board.
    /// </summary>
    public async Task<JsonElement> GetRecordsAsync(string code, int page = 1, int pageSize = 100)
    {
        using var response = await SendAsync(new SignedRequest(HttpMethod.Get,
            $"/api/tamborin/standardLeaderboard/getRecords?leaderboardCode={code}&page={page}&pageSize={pageSize}"));
        var json = await ReadJsonAsync(response);
        Assert.True(response.IsSuccessStatusCode, json.ToString());
        return json.GetProperty("data");
    }

    public static async Task<JsonElement> ReadJsonAsync(HttpResponseMessage response)
    {
        var text = await response.Content.ReadAsStringAsync();
        // An empty body would make the parser throw, so it is read as JSON null, and a test can go
        // on to check the status. Clone detaches the element from the document it was parsed from.
        return JsonDocument.Parse(text.Length == 0 ? "null" : text).RootElement.Clone();
    }

    public async ValueTask DisposeAsync()
    {
        // The order matters: the server has to stop and let go of its files before the folder can
        // be deleted.
        Http.Dispose();
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open is left in the temporary folder.
        }
    }
}
