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

    /// <summary>
    /// A row enters the board at <paramref name="to"/>, or moves there from <paramref name="from"/>; false
    /// when the index did not hold what the change expects (it no longer matches the database).
    /// </summary>
    public bool Move(BoardKey? from, BoardKey to)
    {
        lock (_lock)
        {
            var left = from is not { } old || index.Remove(old);
            return index.Add(to) && left;
        }
    }
}
