namespace Tamborin.Server.Boards;

/// <summary>
/// Where a row stands on its board: higher scores first, then whoever reached the score first, then
/// the player created first. No two rows of one board period share a key (the player decides).
/// </summary>
internal readonly record struct BoardKey(long Score, long ReachedMs, long PlayerSeq) : IComparable<BoardKey>
{
    public int CompareTo(BoardKey other)
    {
        if (Score != other.Score)
            return Score > other.Score ? -1 : 1;
        if (ReachedMs != other.ReachedMs)
            return ReachedMs < other.ReachedMs ? -1 : 1;
        return PlayerSeq.CompareTo(other.PlayerSeq);
    }

    public static bool operator <(BoardKey left, BoardKey right) => left.CompareTo(right) < 0;

    public static bool operator >(BoardKey left, BoardKey right) => left.CompareTo(right) > 0;

    public static bool operator <=(BoardKey left, BoardKey right) => left.CompareTo(right) <= 0;

    public static bool operator >=(BoardKey left, BoardKey right) => left.CompareTo(right) >= 0;
}
