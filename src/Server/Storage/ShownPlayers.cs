using System.Collections.Concurrent;

namespace Tamborin.Server.Storage;

/// <summary>
/// What board rows show of a player (id, names, head icon, place), by player sequence number, for the
/// rows that are read again and again (the top pages above all): reading those texts from the database
/// costs more than finding the rows. Two generations stand in for "recently used" without a lock: a hit
/// in the older one moves to the newer one, and when the newer one has taken half the capacity the older
/// is dropped. The writer forgets a player after every commit that saved them; a copy read from the
/// database before such a commit never stays in.
/// </summary>
internal sealed class ShownPlayers(int capacity)
{
    private volatile ConcurrentDictionary<long, PlayerShown> _young = new();
    private volatile ConcurrentDictionary<long, PlayerShown> _old = new();
    private long _forgets;
    private int _youngAdds;

    /// <summary>Take this before reading a player from the database and hand it to <see cref="Offer"/>.</summary>
    public long Stamp => Interlocked.Read(ref _forgets);

    public PlayerShown? Find(long seq)
    {
        if (_young.TryGetValue(seq, out var shown))
            return shown;
        var stamp = Stamp;
        if (!_old.TryGetValue(seq, out shown))
            return null;
        Offer(seq, shown, stamp);
        return shown;
    }

    /// <summary>Keeps a copy read since <paramref name="stamp"/> was taken, unless a save was committed meanwhile.</summary>
    public void Offer(long seq, PlayerShown shown, long stamp)
    {
        if (Stamp != stamp)
            return;
        var young = _young;
        young[seq] = shown;
        // A forget that ran between the check and the add has counted up first: take the copy out again.
        if (Stamp != stamp)
            young.TryRemove(new KeyValuePair<long, PlayerShown>(seq, shown));
        if (Interlocked.Increment(ref _youngAdds) == capacity / 2)
        {
            _old = young;
            _young = new ConcurrentDictionary<long, PlayerShown>();
            Volatile.Write(ref _youngAdds, 0);
        }
    }

    /// <summary>The writer, after a commit that saved the player.</summary>
    public void Forget(long seq)
    {
        Interlocked.Increment(ref _forgets);
        _young.TryRemove(seq, out _);
        _old.TryRemove(seq, out _);
    }
}
