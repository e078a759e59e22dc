/*
 * Checks the endpoints that answer without a signature, the server clock and the remote config,
 * together with the rate limit. The requests go straight through the plain HTTP client of a
 * TestServer, and each test starts its own server because the settings differ. The clock test sets
 * the manual time first and then compares exact values; the config test rewrites the file under a
 * running server.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;

namespace Tamborin.Server.Tests;

public class SystemEndpointTests
{
    [Fact]
    public async Task TimeAnswersTheServerClockAtTheRoot()
    {
        await using var server = await TestServer.StartAsync(o => o.TimeZone = "Asia/Shanghai");
        // The half second tells the two fields apart: the seconds value drops it and the
        // milliseconds value has to keep it.
        var now = new DateTimeOffset(2026, 5, 4, 3, 2, 1, 500, TimeSpan.Zero);
        server.Clock.Set(now);

        using var response = await server.Http.GetAsync("/api/system/time");
        var json = await TestServer.ReadJsonAsync(response);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(now.ToUnixTimeSeconds(), json.GetProperty("unixTimeSecond").GetInt64());
        Assert.Equal(now.ToUnixTimeMilliseconds(), json.GetProperty("unixTimeMilliseconds").GetInt64());
        Assert.Equal("Asia/Shanghai", json.GetProperty("timezone").GetString());
        var datetime = DateTimeOffset.Parse(json.GetProperty("datetime").GetString()!, CultureInfo.InvariantCulture);
        Assert.Equal(now, datetime);
        // Checked separately because DateTimeOffset equality compares only the instant: the same
        // moment written in UTC would pass the line above.
        Assert.Equal(TimeSpan.FromHours(8), datetime.Offset);
        // Monday 4 May 2026, 11:02 in Shanghai: the week turns at 12:00 there, 04:00 UTC.
        Assert.Equal(new DateTimeOffset(2026, 5, 4, 4, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds(), json.GetProperty("nextWeekStartMs").GetInt64());
    }

    [Fact]
    public async Task ConfigIsAnEmptyObjectWithoutAFile()
    {
        await using var server = await TestServer.StartAsync();
        using var response = await server.Http.GetAsync("/api/tamborin/config");
        var json = await TestServer.ReadJsonAsync(response);
        Assert.Equal(0, json.GetProperty("code").GetInt32());
        Assert.Equal(JsonValueKind.Object, json.GetProperty("data").ValueKind);
        // Clients get an object without members and not null, so they can look up keys without a
        // special case.
        Assert.Empty(json.GetProperty("data").EnumerateObject());
    }

    [Fact]
    public async Task ConfigAnswersTheFileAndFollowsItsEdits()
    {
        var file = Path.Combine(Path.GetTempPath(), "tamborin-config-" + Guid.NewGuid().ToString("N") + ".json");
        await File.WriteAllTextAsync(file, """{"health": 2, "unlock_coin": 300, "songdata": ""}""");
        try
        {
            await using var server = await TestServer.StartAsync(o => o.RemoteConfigFile = file);
            var data = (await TestServer.ReadJsonAsync(await server.Http.GetAsync("/api/tamborin/config"))).GetProperty("data");
            Assert.Equal(2, data.GetProperty("health").GetInt64());
            Assert.Equal(300, data.GetProperty("unlock_coin").GetInt64());
            Assert.Equal("", data.GetProperty("songdata").GetString());

            // The server keeps running while the file changes, so the next request has to show the
            // new content without a restart.
            await File.WriteAllTextAsync(file, """{"health": 1}""");
            data = (await TestServer.ReadJsonAsync(await server.Http.GetAsync("/api/tamborin/config"))).GetProperty("data");
            Assert.Equal(1, data.GetProperty("health").GetInt64());

            // JSON cut off in the middle. The server answers with an error and does not fall back
            // on the last good content.
            await File.WriteAllTextAsync(file, "[1,");
            using var broken = await server.Http.GetAsync("/api/tamborin/config");
            Assert.Equal(HttpStatusCode.InternalServerError, broken.StatusCode);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public async Task ConfigIsReadOnly()
    {
        await using var server = await TestServer.StartAsync();
        using var response = await server.Http.PostAsync("/api/tamborin/config", new StringContent("{}"));
        // MethodNotAllowed and not NotFound: the path exists, but not for POST.
        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
    }

    [Fact]
    public async Task OtherAppCodesAreNotServed()
    {
        await using var server = await TestServer.StartAsync();
        // The app code is part of the path, so an unknown one is an unknown address and not an
        // empty config.
        using var response = await server.Http.GetAsync("/api/otherapp/config");
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Fact]
    public async Task ClientOverTheRateLimitGets429WithRetryAfterAndTheClockIsNotCounted()
    {
        await using var server = await TestServer.StartAsync(o =>
        {
            // Overrides the 0 that TestServer sets. The window of an hour keeps the permits from
            // being renewed while the test runs.
            o.RateLimitPermits = 3;
            o.RateLimitWindowSeconds = 3600;
        });
        // Ten clock requests against three permits, sent first on purpose: if they counted, the
        // fourth would be refused, and none would be left for the config requests below.
        for (var i = 0; i < 10; i++)
        {
            using var time = await server.Http.GetAsync("/api/system/time");
            Assert.Equal(HttpStatusCode.OK, time.StatusCode);
        }
        // Uses up exactly the three permits, so the next config request is the first one over the
        // limit.
        for (var i = 0; i < 3; i++)
        {
            using var ok = await server.Http.GetAsync("/api/tamborin/config");
            Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
        }

        using var refused = await server.Http.GetAsync("/api/tamborin/config");

        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        // A missing header, or one that gives a date in place of a delay, leaves Delta null; the
        // comparison is then false and the assertion fails.
        Assert.True(refused.Headers.RetryAfter?.Delta > TimeSpan.Zero);
        var json = await TestServer.ReadJsonAsync(refused);
        Assert.Equal(429, json.GetProperty("code").GetInt32());
        Assert.StartsWith("rate limit rule: ", json.GetProperty("message").GetString(), StringComparison.Ordinal);
        // Neither the clock nor song downloads are counted against the API limit.
        using var clock = await server.Http.GetAsync("/api/system/time");
        Assert.Equal(HttpStatusCode.OK, clock.StatusCode);
        using var content = await server.Http.GetAsync("/mp3/none.mp3");
        // NotFound although the permits are used up: the request got past the limiter and failed
        // only because there is no such song.
        Assert.Equal(HttpStatusCode.NotFound, content.StatusCode);
    }
}
