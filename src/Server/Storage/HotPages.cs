using System.Collections.Concurrent;

namespace Tamborin.Server.Storage;

/// <summary>
/// The pages of the top rows of every held board (the first page above all, which nearly every client
/// reads), kept as they were answered until something they show may have changed: a row moving at or
/// above their last place, a row entering or leaving a board (the total), a board ranked afresh, or a
/// save of a player they show. One stamp covers every page, so a change throws them all away; changes
/// that far up the boards are rare next to the reads of them.
/// A page may be kept only if neither the stamp nor the count of forgotten players moved while it was
/// read; its players are noted first, so a save of one of them after that point moves the stamp.
/// </summary>
internal sealed class HotPages
{
    /// <summary>Rows from the top of a board whose pages are kept; a deeper page is read afresh each time.</summary>
    public const int Rows = 1000;

    // Beyond these a cache of the top rows has stopped being one (every page size asked for, say): start again.
    private const int MaxRows = 100_000;
    private const int MaxPlayers = 65_536;

    private readonly ConcurrentDictionary<(string Board, long Period, int Page, int PageSize), Kept> _pages = new();
    private readonly ConcurrentDictionary<long, byte> _players = new();
    private readonly Lock _keeping = new();
    private long _stamp;
    private int _rows;

    /// <summary>Take this before finding the board's ranking and reading the page.</summary>
    public long Stamp => Interlocked.Read(ref _stamp);

    public static bool Covers(int page, int pageSize) => (long)page * pageSize <= Rows;

    /// <summary>The page kept under <paramref name="stamp"/>, or null.</summary>
    public BoardPage? Find(string board, long period, int page, int pageSize, long stamp) =>
        _pages.TryGetValue((board, period, page, pageSize), out var kept) && kept.Stamp == stamp ? kept.Page : null;

    /// <summary>
    /// Keeps a page read since <paramref name="stamp"/> and <paramref name="forgets"/> (the shown players'
    /// stamp) were taken, unless either has moved since; <paramref name="forgetsNow"/> reads the latter again.
    /// </summary>
    public void Keep(string board, long period, int page, int pageSize, BoardPage read, IEnumerable<long> players,
        long stamp, long forgets, Func<long> forgetsNow)
    {
        lock (_keeping)
        {
            if (_rows + read.Rows.Count > MaxRows || _players.Count >= MaxPlayers)
                Clear();
            foreach (var seq in players)
                _players.TryAdd(seq, 0);
            Interlocked.MemoryBarrier();
            // After noting the players: a save of one from here on moves the stamp (see Forgotten).
            if (Stamp != stamp || forgetsNow() != forgets)
                return;
            var key = (board, period, page, pageSize);
            if (_pages.TryGetValue(key, out var replaced))
                _rows -= replaced.Page.Rows.Count;
            _pages[key] = new Kept(stamp, read);
            _rows += read.Rows.Count;
        }
    }

    /// <summary>Something a kept page may show has changed (the writer, after the commit).</summary>
    public void Changed() => Interlocked.Increment(ref _stamp);

    /// <summary>A save of the player was committed and the shown copy of them forgotten.</summary>
    public void Forgotten(long seq)
    {
        if (_players.ContainsKey(seq))
            Changed();
    }

    private void Clear()
    {
        // The stamp first: no page kept from here on relies on a player noted before.
        Changed();
        _pages.Clear();
        _players.Clear();
        _rows = 0;
    }

    private sealed record Kept(long Stamp, BoardPage Page);
}
