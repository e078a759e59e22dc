using System.Collections.Concurrent;

namespace Tamborin.Server.Security;

/// <summary>
/// Nonces seen within the signature window. A nonce is accepted once; it is forgotten only after
/// its time stamp has left the window, when the time-stamp check alone refuses a replay.
/// </summary>
internal sealed class NonceCache
{
    private const int MaxEntries = 1_000_000;

    private readonly ConcurrentDictionary<string, long> _seen = new(StringComparer.Ordinal);
    private long _nextSweep;

    /// <summary>Records the nonce; false when it was already used.</summary>
    public bool TryUse(string nonce, long nowSeconds, long windowSeconds)
    {
        Sweep(nowSeconds);
        if (_seen.Count >= MaxEntries)
            return false;
        return _seen.TryAdd(nonce, nowSeconds + (2 * windowSeconds));
    }

    private void Sweep(long nowSeconds)
    {
        var next = Interlocked.Read(ref _nextSweep);
        if (nowSeconds < next || Interlocked.CompareExchange(ref _nextSweep, nowSeconds + 30, next) != next)
            return;
        foreach (var pair in _seen)
        {
            if (pair.Value < nowSeconds)
                _seen.TryRemove(pair.Key, out _);
        }
    }
}
