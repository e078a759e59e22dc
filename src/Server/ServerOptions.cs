namespace Tamborin.Server;

/// <summary>
/// Deployment settings of the game server, bound from the "Server" configuration section
/// (appsettings.json, environment variables such as Server__AppSecret, or --Server:AppSecret=...).
/// </summary>
public sealed class ServerOptions
{
    /// <summary>Configuration section the options are bound from.</summary>
    public const string SectionName = "Server";

    /// <summary>The app code: the second path segment of every signed endpoint.</summary>
    public string AppCode { get; set; } = "tamborin";

    /// <summary>
    /// Shared secret of the request signature. Empty means a per-installation secret: generated on
    /// first start and kept in the data folder (file "app_secret", readable only by its owner).
    /// </summary>
    public string AppSecret { get; set; } = "";

    /// <summary>Folder of the database and the per-installation secret. Relative paths resolve against the working folder.</summary>
    public string DataFolder { get; set; } = "data";

    /// <summary>The SQLite database file. Empty means "tamborin.db" inside the data folder.</summary>
    public string DatabaseFile { get; set; } = "";

    /// <summary>
    /// Where players and scores live: "Sqlite" (the embedded database in the data folder, one server per
    /// folder) or "Postgres" (the database named by <see cref="Postgres"/>, shared by several instances).
    /// </summary>
    public string Store { get; set; } = "Sqlite";

    /// <summary>Npgsql connection string of the PostgreSQL database when <see cref="Store"/> is "Postgres".</summary>
    public string Postgres { get; set; } = "";

    /// <summary>
    /// Where the boards are ranked and where nonces and rate limits are kept: "Local" (in this process) or
    /// "Redis" (sorted sets, nonces and counters on the Redis server named by <see cref="Redis"/>, shared by
    /// every instance; needs <see cref="Store"/> "Postgres").
    /// </summary>
    public string Boards { get; set; } = "Local";

    /// <summary>StackExchange.Redis configuration string ("host:port,password=...") when <see cref="Boards"/> is "Redis".</summary>
    public string Redis { get; set; } = "";

    /// <summary>Start of every key this server writes in Redis, so several deployments can share one Redis server.</summary>
    public string RedisKeyPrefix { get; set; } = "tamborin:";

    /// <summary>Folder holding "mp3/*.mp3" and "song/*.csv". Empty means "content" inside the data folder.</summary>
    public string ContentFolder { get; set; } = "";

    /// <summary>JSON file with the remote configuration values. Empty means "remote_config.json" inside the data folder; a missing file answers an empty object.</summary>
    public string RemoteConfigFile { get; set; } = "";

    /// <summary>
    /// Folder of the game's name tables ("badwords.csv", "player_name_1.csv", "player_name_2.csv"), read for
    /// the name rule. Empty means "assets/datas" beside the program, where the build puts the packaged ones.
    /// </summary>
    public string TablesFolder { get; set; } = "";

    /// <summary>Time zone of the weekly boundary (Monday 12:00), as an IANA or Windows id. Empty means the host's local zone.</summary>
    public string TimeZone { get; set; } = "";

    /// <summary>Largest accepted difference, in seconds, between a request's time stamp and the server clock; nonces are remembered for this long.</summary>
    public int SignatureWindowSeconds { get; set; } = 300;

    /// <summary>Largest accepted request body in bytes.</summary>
    public int MaxBodyBytes { get; set; } = 16 * 1024;

    /// <summary>
    /// Reverse proxies in front of the server, as addresses or networks ("10.0.0.5, 192.168.0.0/24"): only a
    /// request arriving from one of them has its X-Forwarded-For client address believed. Empty: the server
    /// faces the players directly and every client is its socket address.
    /// </summary>
    public string KnownProxies { get; set; } = "";

    /// <summary>API requests a client (by remote address) may make per rate window; 0 turns rate limiting off.</summary>
    public int RateLimitPermits { get; set; } = 600;

    /// <summary>Length of the rate window in seconds.</summary>
    public int RateLimitWindowSeconds { get; set; } = 60;

    /// <summary>Rows before and after the player in an around-records answer.</summary>
    public int AroundHalfWindow { get; set; } = 5;

    /// <summary>Largest page size of a records request.</summary>
    public int MaxPageSize { get; set; } = 100;
}
