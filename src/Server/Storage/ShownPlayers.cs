namespace Tamborin.Server.Storage;

/// <summary>
/// What board rows show of every player (id, names, head icon, place), by player sequence number, packed
/// into a small record each (<see cref="ShownRecord"/>: about 64 bytes a player with its array slot, so
/// 1,000,000 players take some 70 MB). A board row never reads the players table: the window around a
/// random player of a large board shows players nobody else reads, and a cache of the recently read
/// ones could not hold them. Filled once from the database at start; after that only the writer's
/// committed steps put records, in commit order, so what is held always follows the database. Any
/// thread reads without a lock.
/// </summary>
internal sealed class ShownPlayers
{
    private readonly CommonTexts _common = new();
    private readonly Lock _putting = new();
    private volatile byte[]?[] _records = new byte[]?[1024];
    private long _changes;
    private int _count;

    /// <summary>Counts the changes of a held player; a page read before one moves must not be kept (<see cref="HotPages"/>).</summary>
    public long Stamp => Interlocked.Read(ref _changes);

    /// <summary>The players held.</summary>
    public int Count => Volatile.Read(ref _count);

    public PlayerShown? Find(long seq)
    {
        var records = _records;
        if ((ulong)seq >= (ulong)records.Length || Volatile.Read(ref records[seq]) is not { } record)
            return null;
        return ShownRecord.Decode(record, _common);
    }

    /// <summary>
    /// Holds what the player's rows show now, after the commit that made it so; false when that is what
    /// was held already (a save that changed only scores).
    /// </summary>
    public bool Put(long seq, PlayerShown shown)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seq);
        var record = ShownRecord.Encode(shown, _common);
        lock (_putting)
        {
            var records = _records;
            if (seq >= records.Length)
            {
                var grown = new byte[]?[Math.Max(seq + 1, (long)records.Length * 2)];
                records.CopyTo(grown, 0);
                _records = records = grown;
            }
            var held = records[seq];
            if (held is not null && held.AsSpan().SequenceEqual(record))
                return false;
            if (held is null)
                _count++;
            Volatile.Write(ref records[seq], record);
            // After the record: a reader that takes the stamp from here on finds the new record, and one
            // that took it before sees the stamp move.
            Interlocked.Increment(ref _changes);
            return true;
        }
    }
}
