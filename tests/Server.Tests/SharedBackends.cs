using Npgsql;
using StackExchange.Redis;

namespace Tamborin.Server.Tests;

/// <summary>
/// A PostgreSQL schema and a Redis key prefix of one test's own, on the servers named by
/// TAMBORIN_TEST_POSTGRES (an Npgsql connection string) and TAMBORIN_TEST_REDIS (a Redis configuration
/// string), so tests running side by side never see each other's rows or keys. Disposing drops both.
/// </summary>
public sealed class SharedBackends : IAsyncDisposable
{
    public const string PostgresVariable = "TAMBORIN_TEST_POSTGRES";
    public const string RedisVariable = "TAMBORIN_TEST_REDIS";

    private static readonly Lazy<ConnectionMultiplexer> _redis = new(() => ConnectionMultiplexer.Connect(RedisConfiguration));

    private SharedBackends(string schema)
    {
        Schema = schema;
        Postgres = new NpgsqlConnectionStringBuilder(PostgresConfiguration) { SearchPath = schema }.ToString();
        KeyPrefix = "test:" + schema + ":";
    }

    public static bool Available =>
        !string.IsNullOrWhiteSpace(PostgresConfiguration) && !string.IsNullOrWhiteSpace(RedisConfiguration);

    public static string MissingMessage =>
        $"needs PostgreSQL and Redis: set {PostgresVariable} (Npgsql connection string) and {RedisVariable} (host:port); .ci/run starts both";

    private static string PostgresConfiguration => Environment.GetEnvironmentVariable(PostgresVariable) ?? "";

    public static string RedisConfiguration => Environment.GetEnvironmentVariable(RedisVariable) ?? "";

    public string Schema { get; }

    /// <summary>The connection string of this test's schema.</summary>
    public string Postgres { get; }

    public string KeyPrefix { get; }

    public IDatabase Redis => _redis.Value.GetDatabase();

    public static async Task<SharedBackends> CreateAsync()
    {
        var backends = new SharedBackends("t_" + Guid.NewGuid().ToString("N"));
        await backends.ExecuteAsync($"CREATE SCHEMA {backends.Schema};");
        return backends;
    }

    /// <summary>Options of a server on these backends: PostgreSQL store, with Redis boards unless <paramref name="redisBoards"/> is false.</summary>
    public Action<ServerOptions> Configure(bool redisBoards = true, Action<ServerOptions>? more = null) => options =>
    {
        options.Store = "Postgres";
        options.Postgres = Postgres;
        if (redisBoards)
        {
            options.Boards = "Redis";
            options.Redis = RedisConfiguration;
            options.RedisKeyPrefix = KeyPrefix;
        }
        more?.Invoke(options);
    };

    /// <summary>Every key of this test's prefix, as a flushed or restarted Redis would have lost them.</summary>
    public async Task<int> DeleteRedisKeysAsync()
    {
        var deleted = 0;
        foreach (var endpoint in _redis.Value.GetEndPoints())
        {
            var server = _redis.Value.GetServer(endpoint);
            await foreach (var key in server.KeysAsync(pattern: KeyPrefix + "*"))
            {
                if (await Redis.KeyDeleteAsync(key))
                    deleted++;
            }
        }
        return deleted;
    }

    public async Task<long> CountRedisKeysAsync(string pattern)
    {
        long found = 0;
        foreach (var endpoint in _redis.Value.GetEndPoints())
        {
            await foreach (var _ in _redis.Value.GetServer(endpoint).KeysAsync(pattern: KeyPrefix + pattern))
                found++;
        }
        return found;
    }

    public async Task ExecuteAsync(string sql)
    {
        await using var connection = new NpgsqlConnection(PostgresConfiguration);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    public async ValueTask DisposeAsync()
    {
        // The servers' pooled connections would hold the schema's tables.
        NpgsqlConnection.ClearAllPools();
        await ExecuteAsync($"DROP SCHEMA IF EXISTS {Schema} CASCADE;");
        await DeleteRedisKeysAsync();
    }
}
