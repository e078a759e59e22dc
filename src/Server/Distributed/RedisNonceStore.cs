using StackExchange.Redis;
using Tamborin.Server.Hosting;
using Tamborin.Server.Security;

namespace Tamborin.Server.Distributed;

/// <summary>
/// Nonces spent in Redis with SET NX EX, so a request accepted by one instance is a replay to every other.
/// A nonce lives until its time stamp has left the signature window; from then on the time-stamp check
/// alone refuses it.
/// </summary>
internal sealed class RedisNonceStore(RedisConnection redis, ServerSettings settings) : INonceStore
{
    public async ValueTask<bool> TryUseAsync(string nonce, long timestampSeconds, long nowSeconds)
    {
        var key = NonceStore.KeyOf(nonce);
        var window = (long)settings.SignatureWindow.TotalSeconds;
        var lifetime = TimeSpan.FromSeconds(Math.Max(1, timestampSeconds + window - nowSeconds + 1));
        return await redis.Database.StringSetAsync(redis.Key("nonce:" + key.ToString("x32", null)), 1, lifetime, When.NotExists);
    }
}
