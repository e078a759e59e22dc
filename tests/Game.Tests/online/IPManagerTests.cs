/*
 * Checks the country lookup: how a country is picked from an answer, how endpoints are tried in
 * turn, and what is reported when none helps. The parsing tests call IPManager directly, while the
 * lookup tests point it at a FakeServer, start it on a host object and step game frames until the
 * callback has run. IPManager keeps its endpoints in static state, so lookup tests that rely on
 * the default list set it before calling. Results are then compared with the requests the server
 * recorded and the lines in the fixture's log.
 */
using Tamborin.Engine;

namespace Tamborin.Game.Tests.Online;

public sealed class IPManagerTests
{
    /// <summary>
    /// An empty behaviour is enough, as the lookup just needs an object to run its routine on.
    /// </summary>
    private sealed class LaunchHost : Behaviour;

    /// <summary>Log lines with the game time at which they were written.</summary>
    private sealed class TimedSink : ILogSink
    {
        /// <summary>
        /// The time is read inside Write, so each entry carries the game time of the moment it was
        /// logged.
        /// </summary>
        public List<(float time, string message)> Lines { get; } = new();
        public void Write(LogEntry entry) => Lines.Add((Time.time, entry.Message));
    }

    private static LaunchHost NewHost() => new GameObject("launch").AddComponent<LaunchHost>();

    /// <summary>
    /// The cases fix the order country, country_code, countryCode, cc, with names matched
    /// regardless of case. An empty string counts as present and ends the search with null, whereas
    /// a JSON null is skipped and the next member is used. The value keeps its case here;
    /// upper-casing shows up only in the lookup results.
    /// </summary>
    [Theory]
    [InlineData("{\"ip\":\"1.2.3.4\",\"country\":\"de\"}", "de")]
    [InlineData("{\"Country\":\"FR\",\"country_code\":\"XX\"}", "FR")]
    [InlineData("{\"country_code\":\"jp\",\"countryCode\":\"XX\",\"cc\":\"YY\"}", "jp")]
    [InlineData("{\"countryCode\":\"br\",\"cc\":\"YY\"}", "br")]
    [InlineData("{\"CC\":\"nz\"}", "nz")]
    [InlineData("{\"country\":\"\",\"country_code\":\"US\"}", null)]
    [InlineData("{\"country\":null,\"country_code\":\"US\"}", "US")]
    [InlineData("{\"ip\":\"1.2.3.4\"}", null)]
    [InlineData("", null)]
    public void CountryIsTheFirstPresentMember(string body, string? expected)
    {
        using var fx = new OnlineFixture();
        Assert.Equal(expected, IPManager.ParseCountry("http://127.0.0.1/x", body));
    }

    /// <summary>
    /// The second case is valid JSON, but its root is an array rather than an object, and it must
    /// be reported the same way.
    /// </summary>
    [Theory]
    [InlineData("<html>not json</html>")]
    [InlineData("[\"de\"]")]
    public void InvalidJsonIsLoggedAndGivesNone(string body)
    {
        using var fx = new OnlineFixture();
        Assert.Null(IPManager.ParseCountry("http://127.0.0.1/x", body));
        Assert.Contains(fx.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("[IPManager] JSON parse failed: ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("abc", "abc")]
    [InlineData(160, null)]
    [InlineData(161, null)]
    [InlineData(200, null)]
    public void TruncKeepsAtMost160Characters(object? input, string? expected)
    {
        // Attribute arguments must be constants, so a number stands for a text of that many
        // characters. 160 comes back unchanged, while 161 becomes 160 characters plus "...", which
        // makes the result longer than the input.
        if (input is int n)
        {
            string s = new('x', n);
            Assert.Equal(n <= 160 ? s : new string('x', 160) + "...", IPManager.Trunc(s));
            return;
        }
        Assert.Equal(expected, IPManager.Trunc((string?)input));
    }

    [Fact]
    public void ASuccessAtTheSecondEndpointReportsOnceAndTheThirdIsNotAsked()
    {
        using var fx = new OnlineFixture();
        // The failing first answer carries a country on purpose: "XX" must be ignored because the
        // status is 500.
        using var server = new FakeServer(r => r.Path switch
        {
            "/a" => new FakeAnswer(500, "{\"country\":\"XX\"}", "Internal Server Error"),
            "/b" => FakeServer.Json("{\"ip\":\"1.2.3.4\",\"country\":\"de\"}"),
            _ => FakeServer.Json("{\"country\":\"fr\"}"),
        });
        IPManager.DefaultEndpoints = [server.Url("/a"), server.Url("/b"), server.Url("/c")];
        var results = new List<string>();
        IPManager.GetCountryCode(NewHost(), results.Add);
        Assert.True(fx.RunUntil(() => results.Count > 0));
        // The extra frames give a wrong second callback or a request to the third endpoint time to
        // show up before the counts are checked.
        fx.Host.Step(30);

        Assert.Equal(["DE"], results);
        Assert.Equal(["/a", "/b"], server.Requests.Select(r => r.Path).ToArray());
        Assert.All(server.Requests, r => Assert.Equal("curl/7.81.0", r.Header("User-Agent")));
        Assert.True(fx.Log.Contains($"[IPManager] GET {server.Url("/a")} -> code=500, ok=False, body={{\"country\":\"XX\"}}"));
        Assert.True(fx.Log.Contains($"[IPManager] GET {server.Url("/b")} -> code=200, ok=True, body="));
    }

    [Fact]
    public void AllEndpointsFailingReportsOtherExactlyOnce()
    {
        using var fx = new OnlineFixture();
        // Three different failures: an error status with no body, a success whose empty country
        // hides the usable countryCode, and a body that isn't JSON.
        using var server = new FakeServer(r => r.Path switch
        {
            "/a" => new FakeAnswer(404, "", "Not Found"),
            "/b" => FakeServer.Json("{\"country\":\"\",\"countryCode\":\"US\"}"),
            _ => FakeServer.Json("garbage"),
        });
        IPManager.DefaultEndpoints = [server.Url("/a"), server.Url("/b"), server.Url("/c")];
        var results = new List<string>();
        IPManager.GetCountryCode(NewHost(), results.Add);
        Assert.True(fx.RunUntil(() => results.Count > 0));
        fx.Host.Step(30);

        Assert.Equal(["OTHER"], results);
        Assert.Equal(3, server.Requests.Count);
    }

    [Fact]
    public void TooManyRequestsDelaysTheNextEndpointByPointEightSecondsOfGameTime()
    {
        using var fx = new OnlineFixture();
        var sink = new TimedSink();
        Debug.AddLocalSink(sink);
        try
        {
            // The first endpoint succeeds without a country, so the lookup moves on; the second
            // answers 429, which brings in the pause before the third.
            using var server = new FakeServer(r => r.Path switch
            {
                "/a" => FakeServer.Json("{}"),
                "/b" => new FakeAnswer(429, "{\"error\":\"slow down\"}", "Too Many Requests"),
                _ => FakeServer.Json("{\"cc\":\"it\"}"),
            });
            IPManager.DefaultEndpoints = [server.Url("/a"), server.Url("/b"), server.Url("/c")];
            string? result = null;
            IPManager.GetCountryCode(NewHost(), r => result = r);
            Assert.True(fx.RunUntil(() => result is not null));
            Assert.Equal("IT", result);

            // Single also checks that exactly one line mentions the 429 answer, and the next line
            // does the same for the third address.
            float tooMany = sink.Lines.Single(l => l.message.Contains("code=429", StringComparison.Ordinal)).time;
            float third = sink.Lines.Single(l => l.message.Contains(server.Url("/c"), StringComparison.Ordinal)).time;
            // The third request is only made after the pause, so its answer is logged 0.8 s or more later.
            Assert.True(third - tooMany >= 0.8f - 0.001f, $"third answer {third - tooMany:0.000} s after the 429");
            Assert.Equal(3, server.Requests.Count);
        }
        finally
        {
            // Taken off even when an assertion throws, so the sink doesn't go on collecting lines
            // from later tests.
            Debug.RemoveLocalSink(sink);
        }
    }

    [Fact]
    public void ALongAnswerIsLoggedShortened()
    {
        using var fx = new OnlineFixture();
        // The text around the digits is 7 characters before and 2 after, so 191 digits make a body
        // of exactly 200, well over the 160 limit.
        string body = "{\"ip\":\"" + new string('9', 191) + "\"}";
        Assert.Equal(200, body.Length);
        using var server = new FakeServer(_ => FakeServer.Json(body));
        string? result = null;
        IPManager.GetCountryCode(NewHost(), r => result = r, server.Url("/only"));
        Assert.True(fx.RunUntil(() => result is not null));
        // The answer has an ip but no country, so the lookup ends in OTHER although the request
        // succeeded.
        Assert.Equal("OTHER", result);
        Assert.True(fx.Log.Contains("body=" + body[..160] + "..."));
        // Finding no run of 161 body characters shows that the full text isn't logged in another
        // line either.
        Assert.DoesNotContain(fx.Log.Entries, e => e.Message.Contains(body[..161], StringComparison.Ordinal));
    }

    [Fact]
    public void AnOverrideEndpointIsTheOnlyOneAsked()
    {
        using var fx = new OnlineFixture();
        // The default endpoints would answer "xx", so a result of SE can only come from the
        // override.
        using var server = new FakeServer(r => FakeServer.Json(r.Path == "/override" ? "{\"country_code\":\"se\"}" : "{\"country\":\"xx\"}"));
        IPManager.DefaultEndpoints = [server.Url("/a"), server.Url("/b")];
        string? result = null;
        IPManager.GetCountryCode(NewHost(), r => result = r, server.Url("/override"));
        Assert.True(fx.RunUntil(() => result is not null));
        Assert.Equal("SE", result);
        Assert.Equal("/override", server.Requests.Single().Path);
    }

    [Fact]
    public void WithoutEndpointsOrOfflineNothingIsSentAndTheAnswerIsOtherAtOnce()
    {
        using var fx = new OnlineFixture();
        using var server = new FakeServer(_ => FakeServer.Json("{\"country\":\"de\"}"));
        var results = new List<string>();
        // The lookup only ever sends from a routine on its host: no routine started means nothing was sent.
        int routinesBefore = fx.Host.Runtime.RoutineCount;
        IPManager.Configure(new OnlineOptions(), offline: false);
        IPManager.GetCountryCode(NewHost(), results.Add);
        // Checked without stepping a frame: the callback has to run inside the call itself.
        Assert.Equal(["OTHER"], results);

        // The blank entry is dropped from the configured list, which leaves one endpoint, yet
        // being offline still prevents its use.
        IPManager.Configure(new OnlineOptions { CountryLookupEndpoints = [server.Url("/a"), " "] }, offline: true);
        Assert.Equal([server.Url("/a")], IPManager.DefaultEndpoints);
        IPManager.GetCountryCode(NewHost(), results.Add);
        // An explicit override doesn't get round the offline setting.
        IPManager.GetCountryCode(NewHost(), results.Add, server.Url("/b"));
        Assert.Equal(["OTHER", "OTHER", "OTHER"], results);

        Assert.Equal(routinesBefore, fx.Host.Runtime.RoutineCount);
        Assert.Equal(3, fx.Log.Entries.Count(e => e.Message.StartsWith("[IPManager] country lookup is off", StringComparison.Ordinal)));
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void WithoutAHostTheLookupLogsAnErrorAndAnswersOther()
    {
        using var fx = new OnlineFixture();
        // An endpoint is configured so that the missing host, not an empty list, is what ends the
        // lookup. The answer again arrives within the call.
        IPManager.DefaultEndpoints = ["http://127.0.0.1:1/none"];
        string? result = null;
        IPManager.GetCountryCode(null, r => result = r);
        Assert.Equal("OTHER", result);
        Assert.Contains(fx.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("[IPManager] ", StringComparison.Ordinal));
    }
}
