using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Tamborin.Server.Hosting;

namespace Tamborin.Server;

/// <summary>Hosts the server inside another process (the game): loopback only, on a free port.</summary>
public static class ServerHost
{
    /// <summary>
    /// Starts the server on 127.0.0.1 with a port chosen by the system. Settings come only from
    /// <paramref name="options"/> (not from the process's configuration). <paramref name="clock"/>
    /// replaces the system clock, for tests.
    /// </summary>
    public static async Task<RunningServer> StartAsync(ServerOptions options, TimeProvider? clock = null,
        CancellationToken cancellationToken = default)
    {
        // An empty builder: settings come from the options alone, so the configuration sources (and the
        // watcher on appsettings.json) of the slim one would only cost memory inside the game. What the
        // server needs is added by hand: Kestrel without HTTPS, routing, the console log.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { Args = [] });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
        builder.Services.AddRoutingCore();
        builder.Logging.AddConsole();
        builder.Services.AddSingleton<IHostLifetime, EmbeddedHostLifetime>();
        if (clock is not null)
            builder.Services.AddSingleton(clock);
        ServerApp.ConfigureServices(builder, options);

        var app = builder.Build();
        try
        {
            await ServerApp.MapAsync(app, cancellationToken);
            await app.StartAsync(cancellationToken);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }

        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var secret = app.Services.GetRequiredService<ServerSettings>().AppSecret;
        return new RunningServer(app, new Uri(address.TrimEnd('/')), secret);
    }
}
