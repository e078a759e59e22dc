using System.Globalization;
using System.Threading.RateLimiting;
using StackExchange.Redis;
using Tamborin.Server.Hosting;

namespace Tamborin.Server.Distributed;

/// <summary>
/// The per-client fixed-window limit counted in Redis (INCR, and an expiry on the first count), so a
/// client's requests count once whichever instance they reach. Windows start at whole multiples of the
/// window length on the wall clock, so every instance counts into the same one.
/// </summary>
internal sealed class RedisRateLimiter(RedisConnection redis, ServerSettings settings, TimeProvider clock) : PartitionedRateLimiter<HttpContext>
{
    private const string CountScript = """
        local n = redis.call('INCR', KEYS[1])
        if n == 1 then redis.call('PEXPIRE', KEYS[1], ARGV[1]) end
        return n
        """;

    private static readonly RateLimitLease _granted = new Lease(true, null);
    // Not granted at once: the limiter middleware then asks the asynchronous way, which counts in Redis.
    private static readonly RateLimitLease _ask = new Lease(false, null);

    public override RateLimiterStatistics? GetStatistics(HttpContext resource) => null;

    protected override RateLimitLease AttemptAcquireCore(HttpContext resource, int permitCount) =>
        RateLimiting.ClientOf(resource, settings) is null ? _granted : _ask;

    protected override async ValueTask<RateLimitLease> AcquireAsyncCore(HttpContext resource, int permitCount, CancellationToken cancellationToken)
    {
        if (RateLimiting.ClientOf(resource, settings) is not { } client)
            return _granted;
        var windowMs = (long)settings.RateLimitWindow.TotalMilliseconds;
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var window = now / windowMs;
        var key = redis.Key("rate:" + client + ":" + window.ToString(CultureInfo.InvariantCulture));
        var count = (long)await redis.Database.ScriptEvaluateAsync(CountScript, [key], [windowMs]);
        if (count <= settings.RateLimitPermits)
            return _granted;
        return new Lease(false, TimeSpan.FromMilliseconds((window + 1) * windowMs - now));
    }

    private sealed class Lease(bool acquired, TimeSpan? retryAfter) : RateLimitLease
    {
        public override bool IsAcquired => acquired;

        public override IEnumerable<string> MetadataNames => retryAfter is null ? [] : [MetadataName.RetryAfter.Name];

        public override bool TryGetMetadata(string metadataName, out object? metadata)
        {
            metadata = retryAfter;
            return retryAfter is not null && metadataName == MetadataName.RetryAfter.Name;
        }
    }
}
