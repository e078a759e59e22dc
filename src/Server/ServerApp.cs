using Microsoft.Extensions.DependencyInjection.Extensions;
using Tamborin.Server.Boards;
using Tamborin.Server.Endpoints;
using Tamborin.Server.Hosting;
using Tamborin.Server.Players;
using Tamborin.Server.Security;
using Tamborin.Server.Storage;

namespace Tamborin.Server;

/// <summary>Builds the server app on a web application builder; shared by the standalone program and the in-process host.</summary>
public static class ServerApp
{
    /// <summary>
    /// Registers the server's services. A storage engine registered as <see cref="IGameStore"/> before
    /// this call replaces the embedded SQLite store; a <see cref="TimeProvider"/> registered before replaces the system clock.
    /// </summary>
    public static void ConfigureServices(WebApplicationBuilder builder, ServerOptions options)
    {
        var settings = ServerSettings.Resolve(options);
        var services = builder.Services;
        // Per-request framework logs would flood the game's console; our own tagged lines stay.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        services.AddSingleton(settings);
        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton(new WeekCalendar(settings.TimeZone));
        services.TryAddSingleton<IGameStore, SqliteGameStore>();
        services.AddSingleton<RefusalLog>();
        services.AddSingleton<PageAnswers>();
        services.AddSingleton(provider => ForbiddenNames.Load(settings.TablesFolder, provider.GetRequiredService<ILogger<ForbiddenNames>>()));
        // A store that keeps a nonce journal makes replays from before a restart fail too.
        services.AddSingleton(provider => new NonceStore((long)settings.SignatureWindow.TotalSeconds,
            provider.GetRequiredService<IGameStore>() as INonceJournal));
        RateLimiting.Add(services, settings);
    }

    /// <summary>Prepares the storage and maps the middleware and endpoints.</summary>
    public static async Task MapAsync(WebApplication app, CancellationToken cancellationToken = default)
    {
        var settings = app.Services.GetRequiredService<ServerSettings>();
        await app.Services.GetRequiredService<IGameStore>().InitializeAsync(cancellationToken);
        var names = app.Services.GetRequiredService<ForbiddenNames>();
        app.Logger.LogInformation("[Player] {Count} forbidden words for names", names.WordCount);
        var restored = app.Services.GetRequiredService<NonceStore>()
            .Restore(app.Services.GetRequiredService<TimeProvider>().GetUtcNow().ToUnixTimeSeconds());
        if (restored > 0)
            app.Logger.LogInformation("[Auth] {Count} nonces from before the restart are still refused", restored);

        ForwardedClients.Use(app, settings);
        app.UseRouting();
        app.UseRateLimiter();
        app.UseMiddleware<SignatureMiddleware>();

        SystemEndpoints.MapTime(app);
        var api = app.MapGroup("/api/" + settings.AppCode);
        SystemEndpoints.MapConfig(api);
        PlayerEndpoints.Map(api);
        LeaderboardEndpoints.Map(api);
        ContentEndpoints.Map(app);

        var (appCode, data, content, zone) = (settings.AppCode, settings.DataFolder, settings.ContentFolder, settings.TimeZone.Id);
        app.Logger.LogInformation("[Server] app {AppCode}, data in {DataFolder}, content in {ContentFolder}, week zone {Zone}",
            appCode, data, content, zone);
        // A server without songs still runs the boards, but every download would answer 404: say so at once.
        if (!Directory.Exists(Path.Combine(content, "mp3")) && !Directory.Exists(Path.Combine(content, "song")))
            app.Logger.LogWarning("[Server] content folder {ContentFolder} has no mp3/ or song/ folder: song downloads will answer 404 (set Server:ContentFolder)",
                content);
    }
}
