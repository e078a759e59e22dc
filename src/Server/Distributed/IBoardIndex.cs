namespace Tamborin.Server.Distributed;

/// <summary>
/// Board positions for the PostgreSQL store, in the board order (score descending, then the time the score
/// was reached, then the player's creation order). Rows are (player seq, score).
/// </summary>
internal interface IBoardIndex
{
    /// <summary>Prepares the index for the board periods in use.</summary>
    Task InitializeAsync(CancellationToken cancellationToken);

    /// <summary>Takes in rows just committed.</summary>
    Task ApplyAsync(IReadOnlyList<BoardRowChange> changes, CancellationToken cancellationToken);

    /// <summary>The number of rows of the period and up to <paramref name="limit"/> rows from position <paramref name="offset"/> (0-based).</summary>
    Task<(int Total, IReadOnlyList<(long Seq, long Score)> Rows)> PageAsync(string board, long period, long offset, int limit,
        CancellationToken cancellationToken);

    /// <summary>
    /// The rows from <paramref name="halfWindow"/> places above the player to as many below, and the
    /// position (0-based) of the first; null when the player has no row on the period.
    /// </summary>
    Task<(long First, IReadOnlyList<(long Seq, long Score)> Rows)?> AroundAsync(string board, long period, long playerSeq,
        int halfWindow, CancellationToken cancellationToken);
}
