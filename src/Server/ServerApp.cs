using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.AspNetCore.RateLimiting;
using Npgsql;
using Tamborin.Server.Boards;
using Tamborin.Server.Distributed;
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
        if (settings.Store == StoreEngine.Postgres)
            AddPostgres(services, settings);
        services.TryAddSingleton<IGameStore, SqliteGameStore>();
        services.AddSingleton<RefusalLog>();
        services.AddSingleton<PageAnswers>();
        services.AddSingleton(provider => ForbiddenNames.Load(settings.TablesFolder, provider.GetRequiredService<ILogger<ForbiddenNames>>()));
        // A store that keeps a nonce journal makes replays from before a restart fail too.
        services.AddSingleton(provider => new NonceStore((long)settings.SignatureWindow.TotalSeconds,
            provider.GetRequiredService<IGameStore>() as INonceJournal));
        services.TryAddSingleton<INonceStore>(provider => provider.GetRequiredService<NonceStore>());
        RateLimiting.Add(services, settings);
        if (settings.Boards == BoardEngine.Redis)
        {
            // Counted once for all instances: this process's own counters are replaced.
            services.AddSingleton<RedisRateLimiter>();
            services.AddOptions<RateLimiterOptions>().Configure<RedisRateLimiter>((limits, shared) => limits.GlobalLimiter = shared);
        }
    }

    /// <summary>The configured connection; unless it says otherwise, statements used again are prepared (planning a board read cost more than running it).</summary>
    private static string PostgresConnection(ServerSettings settings)
    {
        var connection = new NpgsqlConnectionStringBuilder(settings.PostgresConnection);
        if (!connection.ContainsKey("Max Auto Prepare"))
            connection.MaxAutoPrepare = 32;
        return connection.ToString();
    }

    /// <summary>Players and scores in PostgreSQL; boards ranked by PostgreSQL itself, or in Redis with nonces shared there too.</summary>
    private static void AddPostgres(IServiceCollection services, ServerSettings settings)
    {
        services.AddSingleton(_ => NpgsqlDataSource.Create(PostgresConnection(settings)));
        services.AddSingleton<PostgresBoardRows>();
        if (settings.Boards == BoardEngine.Redis)
        {
            services.AddSingleton<RedisConnection>();
            services.AddSingleton<IBoardIndex, RedisBoardIndex>();
            services.AddSingleton<INonceStore, RedisNonceStore>();
        }
        else
        {
            services.AddSingleton<IBoardIndex, PostgresBoardIndex>();
        }
        services.TryAddSingleton<IGameStore, PostgresGameStore>();
    }

    /// <summary>Prepares the storage and maps the middleware and endpoints.</summary>
    public static async Task MapAsync(WebApplication app, CancellationToken cancellationToken = default)
    {
        var settings = app.Services.GetRequiredService<ServerSettings>();
        await app.Services.GetRequiredService<IGameStore>().InitializeAsync(cancellationToken);
        var names = app.Services.GetRequiredService<ForbiddenNames>();
        app.Logger.LogInformation("[Player] {Count} forbidden words for names", names.WordCount);
        var restored = app.Services.GetRequiredService<INonceStore>() is NonceStore local
            ? local.Restore(app.Services.GetRequiredService<TimeProvider>().GetUtcNow().ToUnixTimeSeconds())
            : 0;
        if (restored > 0)
            app.Logger.LogInformation("[Auth] {Count} nonces from before the restart are still refused", restored);

        if (settings.Store == StoreEngine.Postgres && settings.Boards == BoardEngine.Local)
            app.Logger.LogWarning("[Server] PostgreSQL store with local boards: nonces and rate limits are this instance's own; several instances need Server:Boards=Redis");

        ForwardedClients.Use(app, settings);
        // Ahead of the limiter and the signature check: both reach Redis too.
        if (settings.Store == StoreEngine.Postgres)
            app.UseMiddleware<SharedStoreOutage>();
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
