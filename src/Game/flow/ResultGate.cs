namespace Tamborin;

/// <summary>
/// The one place that decides whether a finished run leaves its mark: the best score and stars, the coins it
/// earns, the play count and the leaderboard points. A practice run leaves none of them, nor does a replay being
/// played (its run counted when it was played; the store is also put back after it). The demo's runs are
/// the bot's: they are kept in the demo's in-memory store (so the demo plays on as a returning player) but
/// never reach the boards.
/// </summary>
public static class ResultGate
{
    /// <summary>The practice choice of the run being played, or null for a run that counts.</summary>
    public static PracticeOptions? Practice => LevelManager.Existing?.Practice;

    /// <summary>True when the run's result goes into the store (best score, stars, coins, play count).</summary>
    public static bool SavesResult => Practice is null && !ReplayPlayer.Active;

    /// <summary>True when the run's stars become leaderboard points.</summary>
    public static bool SendsToBoards => SavesResult && !DemoMode.Active;

    /// <summary>True when an obstacle costs a heart.</summary>
    public static bool CostsHearts => Practice is null;
}
