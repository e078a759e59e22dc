namespace Tamborin.Server.Boards;

/// <summary>One board period's rank index behind a lock: request threads read it, the database writer moves its rows.</summary>
internal sealed class BoardRanking(RankIndex index)
{
    private readonly Lock _lock = new();

    /// <summary>Runs <paramref name="read"/> on the index with no change in between (a rank and the keys around it agree).</summary>
    public T Read<T>(Func<RankIndex, T> read)
    {
        lock (_lock)
            return read(index);
    }

    /// <summary>Appends the keys of the rows from 0-based <paramref name="offset"/> on (at most <paramref name="limit"/>); the board's row count.</summary>
    public int Page(int offset, int limit, List<BoardKey> keys)
    {
        lock (_lock)
        {
            index.CopyTo(offset, limit, keys);
            return index.Count;
        }
    }

    /// <summary>
    /// Appends the keys from <paramref name="halfWindow"/> rows before <paramref name="own"/> to as many after
    /// it; the rank of the first (the rank <paramref name="own"/> has or would have, less the rows before it).
    /// </summary>
    public int Around(BoardKey own, int halfWindow, List<BoardKey> keys)
    {
        lock (_lock)
        {
            var rank = index.RankOf(own);
            var first = Math.Max(1, rank - halfWindow);
            index.CopyTo(first - 1, rank - first + halfWindow + 1, keys);
            return first;
        }
    }

    /// <summary>
    /// A row enters the board at <paramref name="to"/>, or moves there from <paramref name="from"/>. The
    /// best (smallest) rank the change touched, so that pages kept of the rows above it stay as they are;
    /// null when the index did not hold what the change expects (it no longer matches the database).
    /// </summary>
    public int? Move(BoardKey? from, BoardKey to)
    {
        lock (_lock)
        {
            var touched = int.MaxValue;
            if (from is { } old)
            {
                touched = index.RankOf(old);
                if (!index.Remove(old))
                    return null;
            }
            if (!index.Add(to))
                return null;
            return Math.Min(touched, index.RankOf(to));
        }
    }
}
