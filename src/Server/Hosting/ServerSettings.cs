/*
 * Turns the raw options into the values the rest of the server reads. Resolve refuses combinations
 * that cannot work by throwing InvalidOperationException, fills blanks with defaults and pulls
 * some numbers into range, so the endpoints and the rate limiter use them without checking again.
 * It also touches the disk: it creates the data folder and, when no secret is configured, has
 * AppSecretStore load or make one there.
 */
using System.Net;

namespace Tamborin.Server.Hosting;

/// <summary>The options after defaults are applied: absolute folders, the secret in use, the time zone.</summary>
internal sealed class ServerSettings
{
    public required string AppCode { get; init; }
    public required string AppSecret { get; init; }
    public required string DataFolder { get; init; }
    public required string ContentFolder { get; init; }
    /// <summary>
    /// The file need not exist: the config endpoint then answers an empty object.
    /// </summary>
    public required string RemoteConfigFile { get; init; }
    public required string TablesFolder { get; init; }
    /// <summary>
    /// Falls back to the machine's local zone when the option is blank, so the setting matters
    /// wherever hosts run in different zones.
    /// </summary>
    public required TimeZoneInfo TimeZone { get; init; }
    public required TimeSpan SignatureWindow { get; init; }
    public required int MaxBodyBytes { get; init; }
    public required IReadOnlyList<IPAddress> KnownProxies { get; init; }
    public required IReadOnlyList<IPNetwork> KnownProxyNetworks { get; init; }
    /// <summary>
    /// 0 switches rate limiting off; Resolve turns negative values into 0.
    /// </summary>
    public required int RateLimitPermits { get; init; }
    public required TimeSpan RateLimitWindow { get; init; }
    /// <summary>
    /// Kept within 0 to 50 by Resolve.
    /// </summary>
    public required int AroundHalfWindow { get; init; }
    /// <summary>
    /// Both the upper limit for pageSize and the size used when a request names none; within 1 to
    /// 1000.
    /// </summary>
    public required int MaxPageSize { get; init; }

    public required string DatabasePath { get; init; }

    public required StoreEngine Store { get; init; }
    public required BoardEngine Boards { get; init; }
    /// <summary>May hold a password: never logged.</summary>
    public required string PostgresConnection { get; init; }
    /// <summary>May hold a password: never logged.</summary>
    public required string RedisConfiguration { get; init; }
    public required string RedisKeyPrefix { get; init; }

    /// <summary>
    /// The checks down to the secret rule come before any disk access, so an option they refuse
    /// leaves no folder or secret file behind. A bad proxy entry or an unknown time zone id
    /// surfaces only after that.
    /// </summary>
    public static ServerSettings Resolve(ServerOptions options)
    {
        if (string.IsNullOrWhiteSpace(options.AppCode))
            throw new InvalidOperationException("[Server] Server:AppCode must not be empty.");
        if (options.SignatureWindowSeconds <= 0)
            throw new InvalidOperationException("[Server] Server:SignatureWindowSeconds must be positive.");
        if (options.MaxBodyBytes <= 0)
            throw new InvalidOperationException("[Server] Server:MaxBodyBytes must be positive.");

        // Both engines are parsed before the rules below, since those rules compare the two
        // choices with each other.
        var store = ParseEngine<StoreEngine>(options.Store, "Store");
        var boards = ParseEngine<BoardEngine>(options.Boards, "Boards");
        if (store == StoreEngine.Postgres && string.IsNullOrWhiteSpace(options.Postgres))
            throw new InvalidOperationException("[Server] Server:Store=Postgres needs Server:Postgres (an Npgsql connection string).");
        if (boards == BoardEngine.Redis && string.IsNullOrWhiteSpace(options.Redis))
            throw new InvalidOperationException("[Server] Server:Boards=Redis needs Server:Redis (a StackExchange.Redis configuration string).");
        // SQLite serves one instance only, and its boards are ranked beside its own writer.
        if (boards == BoardEngine.Redis && store != StoreEngine.Postgres)
            throw new InvalidOperationException("[Server] Server:Boards=Redis needs Server:Store=Postgres.");

        // Every instance behind one address must check the same signatures.
        if (boards == BoardEngine.Redis && string.IsNullOrWhiteSpace(options.AppSecret))
            throw new InvalidOperationException("[Server] Server:Boards=Redis runs several instances: set Server:AppSecret, the same on every instance.");

        // A relative folder is resolved against the current working directory, so the default
        // "data" depends on where the process is started.
        var dataFolder = Path.GetFullPath(string.IsNullOrWhiteSpace(options.DataFolder) ? "data" : options.DataFolder);
        // Must come before the secret is loaded, because AppSecretStore writes its file into this
        // folder and does not create it. An existing folder is left as it is.
        Directory.CreateDirectory(dataFolder);
        var content = string.IsNullOrWhiteSpace(options.ContentFolder)
            ? Path.Combine(dataFolder, "content")
            : Path.GetFullPath(options.ContentFolder);
        var remoteConfig = string.IsNullOrWhiteSpace(options.RemoteConfigFile)
            ? Path.Combine(dataFolder, "remote_config.json")
            : Path.GetFullPath(options.RemoteConfigFile);
        // A configured secret wins, and the stored file is then neither read nor written.
        var secret = string.IsNullOrWhiteSpace(options.AppSecret)
            ? AppSecretStore.LoadOrCreate(dataFolder)
            : options.AppSecret.Trim();

        var proxies = new List<IPAddress>();
        var networks = new List<IPNetwork>();
        foreach (var entry in options.KnownProxies.Split([',', ';', ' '], StringSplitOptions.RemoveEmptyEntries))
        {
            if (IPAddress.TryParse(entry, out var address))
                proxies.Add(address);
            else if (IPNetwork.TryParse(entry, out var network))
                networks.Add(network);
            else
                throw new InvalidOperationException($"[Server] Server:KnownProxies: \"{entry}\" is neither an address nor a network (e.g. 10.0.0.0/8).");
        }

        // Numbers here are corrected silently instead of refused: MaxPageSize 5000 becomes 1000,
        // AroundHalfWindow -3 becomes 0, and a rate limit window of 0 seconds becomes 1. The
        // default tables folder lies beside the program rather than in the data folder.
        return new ServerSettings
        {
            AppCode = options.AppCode.Trim(),
            AppSecret = secret,
            DataFolder = dataFolder,
            DatabasePath = string.IsNullOrWhiteSpace(options.DatabaseFile)
                ? Path.Combine(dataFolder, "tamborin.db")
                : Path.GetFullPath(options.DatabaseFile),
            ContentFolder = content,
            RemoteConfigFile = remoteConfig,
            TablesFolder = string.IsNullOrWhiteSpace(options.TablesFolder)
                ? Path.Combine(AppContext.BaseDirectory, "assets", "datas")
                : Path.GetFullPath(options.TablesFolder),
            TimeZone = string.IsNullOrWhiteSpace(options.TimeZone)
                ? TimeZoneInfo.Local
                : TimeZoneInfo.FindSystemTimeZoneById(options.TimeZone.Trim()),
            SignatureWindow = TimeSpan.FromSeconds(options.SignatureWindowSeconds),
            MaxBodyBytes = options.MaxBodyBytes,
            KnownProxies = proxies,
            KnownProxyNetworks = networks,
            RateLimitPermits = Math.Max(0, options.RateLimitPermits),
            RateLimitWindow = TimeSpan.FromSeconds(Math.Max(1, options.RateLimitWindowSeconds)),
            AroundHalfWindow = Math.Clamp(options.AroundHalfWindow, 0, 50),
            MaxPageSize = Math.Clamp(options.MaxPageSize, 1, 1000),
            Store = store,
            Boards = boards,
            PostgresConnection = options.Postgres.Trim(),
            RedisConfiguration = options.Redis.Trim(),
            RedisKeyPrefix = options.RedisKeyPrefix,
        };
    }

    /// <summary>
    /// Blank text gives the enum's zero value, which is its first member: Sqlite for the store and
    /// Local for the boards. Reordering those enums would change the defaults.
    /// </summary>
    private static T ParseEngine<T>(string? text, string key) where T : struct, Enum
    {
        if (string.IsNullOrWhiteSpace(text))
            return default;
        // Matching against the names keeps out numeric text: Enum.Parse alone would accept "1",
        // but here it is an error. " postgres " still matches Postgres.
        if (Enum.GetNames<T>().FirstOrDefault(name => name.Equals(text.Trim(), StringComparison.OrdinalIgnoreCase)) is { } name)
            return Enum.Parse<T>(name);
        throw new InvalidOperationException($"[Server] Server:{key}: \"{text}\" is not one of {string.Join(", ", Enum.GetNames<T>())}.");
    }
}
