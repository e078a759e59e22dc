namespace Tamborin.Server.Distributed;

/// <summary>
/// Boards ranked by PostgreSQL itself (Server:Boards=Local with the PostgreSQL store): nothing is held in
/// memory, so every instance answers from the committed rows. Deep pages cost a scan of the rows before
/// them; Redis boards (Server:Boards=Redis) are the choice for large boards.
/// </summary>
internal sealed class PostgresBoardIndex(PostgresBoardRows rows) : IBoardIndex
{
    public Task InitializeAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task ApplyAsync(IReadOnlyList<BoardRowChange> changes, CancellationToken cancellationToken) => Task.CompletedTask;

    public async Task<(int Total, IReadOnlyList<(long Seq, long Score)> Rows)> PageAsync(string board, long period, long offset,
        int limit, CancellationToken cancellationToken)
    {
        var total = await rows.CountAsync(board, period, cancellationToken);
        return (total, offset >= total ? [] : await rows.RangeAsync(board, period, offset, limit, cancellationToken));
    }

    public async Task<(long First, IReadOnlyList<(long Seq, long Score)> Rows)?> AroundAsync(string board, long period,
        long playerSeq, int halfWindow, CancellationToken cancellationToken)
    {
        if (await rows.KeyOfAsync(board, period, playerSeq, cancellationToken) is not { } key)
            return null;
        var position = await rows.PositionOfAsync(board, period, key, cancellationToken);
        var first = Math.Max(0, position - halfWindow);
        return (first, await rows.RangeAsync(board, period, first, (int)(position - first) + halfWindow + 1, cancellationToken));
    }
}
