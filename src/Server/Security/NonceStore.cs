using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Tamborin.Server.Security;

/// <summary>
/// Nonces of accepted signed requests, each remembered until its time stamp has left the signature
/// window (from then on the time-stamp check alone refuses a replay). Entries sit in buckets by time
/// stamp, so expiry drops whole buckets, and every bucket is split into stripes with a lock each, so
/// concurrent requests rarely wait on one another. There is no size cap: memory follows the accepted
/// rate times the window, which the per-client rate limit bounds, so a flood from one client costs
/// memory but never refuses anyone else.
/// </summary>
internal sealed class NonceStore
{
    private const int StripeCount = 64;

    private readonly ConcurrentDictionary<long, Bucket> _buckets = new();
    private readonly long _windowSeconds;
    private readonly long _bucketSeconds;
    private readonly INonceJournal? _journal;
    private long _oldestKept = long.MinValue;

    /// <param name="windowSeconds">The accepted drift of a time stamp either side of the server clock.</param>
    /// <param name="journal">Where accepted nonces are also written, so that a restart remembers them; null keeps them in memory only.</param>
    public NonceStore(long windowSeconds, INonceJournal? journal = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(windowSeconds);
        _windowSeconds = windowSeconds;
        // About ten buckets per window: at most a tenth of a window is kept beyond need.
        _bucketSeconds = Math.Max(1, (windowSeconds + 9) / 10);
        _journal = journal;
    }

    /// <summary>Nonces held in memory (sums every stripe; for tests and diagnostics, not the request path).</summary>
    public long Count => _buckets.Values.Sum(bucket => bucket.Count);

    /// <summary>
    /// Records a nonce of a request whose time stamp the caller has found inside the window; false when
    /// the same nonce was already accepted with a time stamp in the same bucket.
    /// </summary>
    public bool TryUse(string nonce, long timestampSeconds, long nowSeconds)
    {
        var key = KeyOf(nonce);
        if (!TryUse(key, timestampSeconds, nowSeconds))
            return false;
        _journal?.Record(key, timestampSeconds);
        return true;
    }

    /// <summary>Takes back the nonces a journal kept from before a restart; those already out of the window are skipped.</summary>
    public int Restore(long nowSeconds)
    {
        if (_journal is null)
            return 0;
        var restored = 0;
        foreach (var (key, timestamp) in _journal.Load(nowSeconds - _windowSeconds))
        {
            if (TryUse(key, timestamp, nowSeconds))
                restored++;
        }
        return restored;
    }

    private bool TryUse(UInt128 key, long timestampSeconds, long nowSeconds)
    {
        DropExpired(nowSeconds);
        return _buckets.GetOrAdd(BucketOf(timestampSeconds), static _ => new Bucket()).Add(key);
    }

    /// <summary>Drops every bucket whose newest time stamp is already outside the window.</summary>
    private void DropExpired(long nowSeconds)
    {
        var oldestKept = BucketOf(nowSeconds - _windowSeconds);
        var previous = Interlocked.Read(ref _oldestKept);
        if (oldestKept <= previous || Interlocked.CompareExchange(ref _oldestKept, oldestKept, previous) != previous)
            return;
        foreach (var bucket in _buckets.Keys)
        {
            if (bucket < oldestKept)
                _buckets.TryRemove(bucket, out _);
        }
    }

    private long BucketOf(long seconds)
    {
        var (quotient, remainder) = Math.DivRem(seconds, _bucketSeconds);
        return remainder < 0 ? quotient - 1 : quotient;
    }

    /// <summary>
    /// 128 bits of SHA-256 of the nonce: a fixed small entry whatever the nonce's length (up to 64
    /// characters), and one that a crafted nonce cannot steer into a chosen hash slot.
    /// </summary>
    internal static UInt128 KeyOf(string nonce)
    {
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        var length = Encoding.UTF8.GetMaxByteCount(nonce.Length);
        Span<byte> text = length <= 512 ? stackalloc byte[length] : new byte[length];
        SHA256.HashData(text[..Encoding.UTF8.GetBytes(nonce, text)], hash);
        return new UInt128(BitConverter.ToUInt64(hash[..8]), BitConverter.ToUInt64(hash[8..16]));
    }

    private sealed class Bucket
    {
        private readonly HashSet<UInt128>[] _stripes = CreateStripes();

        public long Count
        {
            get
            {
                long count = 0;
                foreach (var stripe in _stripes)
                {
                    lock (stripe)
                        count += stripe.Count;
                }
                return count;
            }
        }

        public bool Add(UInt128 key)
        {
            var stripe = _stripes[(int)((ulong)key % StripeCount)];
            lock (stripe)
                return stripe.Add(key);
        }

        private static HashSet<UInt128>[] CreateStripes()
        {
            var stripes = new HashSet<UInt128>[StripeCount];
            for (var i = 0; i < stripes.Length; i++)
                stripes[i] = new HashSet<UInt128>(SeededComparer.Instance);
            return stripes;
        }
    }

    /// <summary>Hash codes seeded per process, so the slots a key falls into cannot be worked out in advance.</summary>
    private sealed class SeededComparer : IEqualityComparer<UInt128>
    {
        public static readonly SeededComparer Instance = new();

        public bool Equals(UInt128 x, UInt128 y) => x == y;

        public int GetHashCode(UInt128 value) => HashCode.Combine((ulong)value, (ulong)(value >> 64));
    }
}
