using System.Collections.Concurrent;

namespace Tamborin.Server.Boards;

/// <summary>
/// The rank indexes held in memory, one per board period. Only the newest few periods of each board
/// are held (the current and the last week are the ones read); an older week is dropped and read back
/// from the database should anyone ask for it again. Holding and moving happen on the database
/// writer only, after the change has been committed.
/// </summary>
internal sealed class BoardRankings
{
    public const int PeriodsPerBoard = 3;

    private readonly ConcurrentDictionary<(string Board, long Period), BoardRanking> _held = new();

    public BoardRanking? Find(string board, long period) => _held.GetValueOrDefault((board, period));

    /// <summary>The board periods held now.</summary>
    public IReadOnlyList<(string Board, long Period)> Held => [.. _held.Keys];

    /// <summary>Holds a freshly built ranking and drops the board's older periods beyond the newest few (never the one just held).</summary>
    public void Hold(string board, long period, BoardRanking ranking)
    {
        _held[(board, period)] = ranking;
        var older = _held.Keys.Where(k => k.Board == board).OrderByDescending(k => k.Period).Skip(PeriodsPerBoard);
        foreach (var key in older.Where(k => k.Period != period).ToList())
            _held.TryRemove(key, out _);
    }

    /// <summary>Forgets a period (its next reader rebuilds it from the database).</summary>
    public void Drop(string board, long period) => _held.TryRemove((board, period), out _);
}
