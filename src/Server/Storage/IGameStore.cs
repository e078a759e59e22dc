namespace Tamborin.Server.Storage;

/// <summary>
/// Storage of players and board rows. Boards order rows by score descending, then by the time the
/// score was reached (earlier first), then by the player's creation order, so ranks are deterministic.
/// </summary>
public interface IGameStore
{
    /// <summary>Prepares the storage (creates or migrates the schema).</summary>
    Task InitializeAsync(CancellationToken cancellationToken);

    /// <summary>
    /// Creates the player when <see cref="PlayerSave.UserId"/> is null or unknown; updates it when the
    /// id exists and was created by the same device uuid; otherwise changes nothing and reports forbidden.
    /// A score row is written only when its value differs, so ties keep the earlier holder first.
    /// </summary>
    Task<SaveOutcome> SavePlayerAsync(PlayerSave save, CancellationToken cancellationToken);

    /// <summary>The player with this id, or null.</summary>
    Task<PlayerRecord?> GetPlayerAsync(string userId, CancellationToken cancellationToken);

    /// <summary>The player's score on a board period, or null when the player has no row there.</summary>
    Task<long?> GetScoreAsync(string userId, string board, long period, CancellationToken cancellationToken);

    /// <summary>Page <paramref name="page"/> (1-based) of a board period.</summary>
    Task<BoardPage> GetPageAsync(string board, long period, int page, int pageSize, CancellationToken cancellationToken);

    /// <summary>Up to <paramref name="halfWindow"/> rows either side of the player and the player's own row; empty when the player has no row.</summary>
    Task<IReadOnlyList<BoardRow>> GetAroundAsync(string board, long period, string userId, int halfWindow, CancellationToken cancellationToken);
}
