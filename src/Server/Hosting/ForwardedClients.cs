using Microsoft.AspNetCore.HttpOverrides;

namespace Tamborin.Server.Hosting;

/// <summary>
/// The client address behind a reverse proxy: X-Forwarded-For is believed only from the configured
/// proxies, never by default, so a player cannot pick an address to dodge the rate limit.
/// </summary>
internal static class ForwardedClients
{
    public static void Use(WebApplication app, ServerSettings settings)
    {
        if (settings.KnownProxies.Count == 0 && settings.KnownProxyNetworks.Count == 0)
            return;
        var options = new ForwardedHeadersOptions
        {
            ForwardedHeaders = ForwardedHeaders.XForwardedFor,
            // Walk back through a chain of our own proxies; the first address that is not one is the client.
            ForwardLimit = null,
        };
        // The defaults trust loopback; only what the settings name is trusted here.
        options.KnownProxies.Clear();
        options.KnownIPNetworks.Clear();
        foreach (var proxy in settings.KnownProxies)
            options.KnownProxies.Add(proxy);
        foreach (var network in settings.KnownProxyNetworks)
            options.KnownIPNetworks.Add(network);
        app.UseForwardedHeaders(options);
    }
}
