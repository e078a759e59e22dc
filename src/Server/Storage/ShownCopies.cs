using System.Collections.Concurrent;

namespace Tamborin.Server.Storage;

/// <summary>
/// Unpacked copies of the players that pages show again and again: every page below the kept top pages
/// would otherwise unpack its 100 rows on every read. A copy stands for the record it was unpacked from
/// and counts only while that record is the one held, so a save needs no forgetting here. Two generations
/// stand in for "recently used" without a lock: a hit in the older one moves to the newer one, and when
/// the newer one has taken half the capacity the older is dropped.
/// </summary>
internal sealed class ShownCopies(int capacity)
{
    private volatile ConcurrentDictionary<long, Copy> _young = new();
    private volatile ConcurrentDictionary<long, Copy> _old = new();
    private int _youngAdds;

    /// <summary>The copy of <paramref name="record"/> kept for the player, or null.</summary>
    public PlayerShown? Find(long seq, byte[] record)
    {
        if (_young.TryGetValue(seq, out var copy) && ReferenceEquals(copy.Record, record))
            return copy.Shown;
        if (!_old.TryGetValue(seq, out copy) || !ReferenceEquals(copy.Record, record))
            return null;
        Keep(seq, record, copy.Shown);
        return copy.Shown;
    }

    public void Keep(long seq, byte[] record, PlayerShown shown)
    {
        var young = _young;
        young[seq] = new Copy(record, shown);
        if (Interlocked.Increment(ref _youngAdds) == capacity / 2)
        {
            _old = young;
            _young = new ConcurrentDictionary<long, Copy>();
            Volatile.Write(ref _youngAdds, 0);
        }
    }

    private sealed record Copy(byte[] Record, PlayerShown Shown);
}
