using StackExchange.Redis;
using Tamborin.Server.Hosting;

namespace Tamborin.Server.Distributed;

/// <summary>
/// The connection to the Redis server shared by every instance (boards, nonces, rate limits). Every key
/// starts with Server:RedisKeyPrefix. A lost connection is retried in the background; requests that need
/// Redis meanwhile fail.
/// </summary>
internal sealed class RedisConnection : IAsyncDisposable
{
    private readonly ConnectionMultiplexer _multiplexer;
    private readonly string _prefix;

    public RedisConnection(ServerSettings settings, ILogger<RedisConnection> logger)
    {
        var options = ConfigurationOptions.Parse(settings.RedisConfiguration);
        // Start even while Redis is down, and keep trying: a Redis restart must not stop the instances.
        options.AbortOnConnectFail = false;
        _multiplexer = ConnectionMultiplexer.Connect(options);
        _prefix = settings.RedisKeyPrefix;
        // The configuration string may hold a password, so only the endpoint is logged.
        _multiplexer.ConnectionFailed += (_, e) =>
            logger.LogWarning("[Redis] connection to {Endpoint} lost ({Failure})", e.EndPoint, e.FailureType);
        _multiplexer.ConnectionRestored += (_, e) =>
        {
            logger.LogInformation("[Redis] connection to {Endpoint} restored", e.EndPoint);
            Restored?.Invoke();
        };
    }

    /// <summary>Raised when a lost connection is back: the server may have restarted, empty or from an older snapshot.</summary>
    public event Action? Restored;

    public IDatabase Database => _multiplexer.GetDatabase();

    /// <summary>The full key of <paramref name="name"/> for this deployment.</summary>
    public RedisKey Key(string name) => _prefix + name;

    public async ValueTask DisposeAsync() => await _multiplexer.DisposeAsync();
}
