namespace Tamborin.Server.Storage;

/// <summary>
/// What board rows show of every player (id, names, head icon, place), by player sequence number, packed
/// into a small record each (<see cref="ShownRecord"/>: about 64 bytes a player with its array slot, so
/// 1,000,000 players take some 70 MB). A board row never reads the players table: the window around a
/// random player of a large board shows players nobody else reads, and a cache of the recently read
/// ones could not hold them. Filled once from the database at start; after that only the writer's
/// committed steps put records, in commit order, so what is held always follows the database. Any
/// thread reads without a lock. The players of pages are also kept unpacked for a while (<see cref="ShownCopies"/>).
/// </summary>
internal sealed class ShownPlayers
{
    // Two generations of up to 100,000: the rows of every page down to page 1,000 of 100.
    private const int PageCopies = 200_000;

    private readonly ShownCopies _copies = new(PageCopies);
    private readonly Lock _putting = new();
    private volatile byte[]?[] _records = new byte[]?[1024];
    private long _changes;
    private int _count;

    /// <summary>Counts the changes of a held player; a page read before one moves must not be kept (<see cref="HotPages"/>).</summary>
    public long Stamp => Interlocked.Read(ref _changes);

    /// <summary>The texts the records share; for packing records (<see cref="ShownRecord"/>) to hand to <see cref="Put(long, byte[])"/>.</summary>
    public CommonTexts Texts { get; } = new();

    /// <summary>The players held.</summary>
    public int Count => Volatile.Read(ref _count);

    /// <summary>
    /// What the player's rows show; <paramref name="often"/> for the rows of pages, whose unpacked copies are
    /// kept, and not for the random players around others, which would only push those copies out.
    /// </summary>
    public PlayerShown? Find(long seq, bool often = false)
    {
        var records = _records;
        if ((ulong)seq >= (ulong)records.Length || Volatile.Read(ref records[seq]) is not { } record)
            return null;
        if (!often)
            return ShownRecord.Decode(record, Texts);
        if (_copies.Find(seq, record) is { } copy)
            return copy;
        var shown = ShownRecord.Decode(record, Texts);
        _copies.Keep(seq, record, shown);
        return shown;
    }

    /// <summary>
    /// Holds what the player's rows show now, after the commit that made it so; false when that is what
    /// was held already (a save that changed only scores).
    /// </summary>
    public bool Put(long seq, PlayerShown shown) => Put(seq, ShownRecord.Encode(shown, Texts));

    /// <summary>As <see cref="Put(long, PlayerShown)"/>, the record packed already (with <see cref="Texts"/>).</summary>
    public bool Put(long seq, byte[] record)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seq);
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
