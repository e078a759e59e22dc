using System.Net;

namespace Tamborin.Server.Tests;

public class ProxyTests
{
    /// <summary>Three API requests per client; the test's requests all arrive from loopback.</summary>
    private static Task<TestServer> StartAsync(string knownProxies) => TestServer.StartAsync(o =>
    {
        o.RateLimitPermits = 3;
        o.RateLimitWindowSeconds = 3600;
        o.KnownProxies = knownProxies;
    });

    private static async Task<HttpStatusCode> GetConfigAsync(TestServer server, string? forwardedFor)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/api/tamborin/config");
        if (forwardedFor is not null)
            request.Headers.TryAddWithoutValidation("X-Forwarded-For", forwardedFor);
        using var response = await server.Http.SendAsync(request);
        return response.StatusCode;
    }

    [Theory]
    [InlineData("127.0.0.1")]
    [InlineData("10.9.0.1, 127.0.0.0/8")]
    public async Task BehindAKnownProxyEachForwardedClientHasItsOwnLimit(string knownProxies)
    {
        await using var server = await StartAsync(knownProxies);
        for (var i = 0; i < 3; i++)
            Assert.Equal(HttpStatusCode.OK, await GetConfigAsync(server, "203.0.113.7"));

        Assert.Equal(HttpStatusCode.TooManyRequests, await GetConfigAsync(server, "203.0.113.7"));
        Assert.Equal(HttpStatusCode.OK, await GetConfigAsync(server, "198.51.100.20"));
        // A client cannot hide behind an address it writes in front of the proxy's own entry.
        Assert.Equal(HttpStatusCode.TooManyRequests, await GetConfigAsync(server, "198.51.100.99, 203.0.113.7"));
    }

    [Theory]
    [InlineData("")] // no proxies: the socket address is the client
    [InlineData("10.9.0.1")] // a proxy, but not the one this request came through
    public async Task ForwardedAddressesFromAnyoneElseAreIgnored(string knownProxies)
    {
        await using var server = await StartAsync(knownProxies);
        for (var i = 0; i < 3; i++)
            Assert.Equal(HttpStatusCode.OK, await GetConfigAsync(server, "203.0.113." + i));

        Assert.Equal(HttpStatusCode.TooManyRequests, await GetConfigAsync(server, "198.51.100.20"));
    }

    [Fact]
    public async Task AnEntryThatIsNeitherAnAddressNorANetworkStopsTheStart()
    {
        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => StartAsync("10.0.0.1, proxy.example"));
        Assert.Contains("proxy.example", refused.Message, StringComparison.Ordinal);
    }
}
