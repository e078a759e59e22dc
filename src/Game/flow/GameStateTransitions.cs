namespace Tamborin;

/// <summary>
/// Every move a run's <see cref="GameState"/> may make, written once, with what makes it. The run state refuses
/// any other move (and logs it as an error): a screen or rule that tries one has a fault to find, not a state
/// to invent.
/// </summary>
public static class GameStateTransitions
{
    /// <summary>The allowed moves; a null <c>From</c> stands for any state.</summary>
    public static IReadOnlyList<(GameState? From, GameState To, string Trigger)> Moves { get; } =
    [
        (null, GameState.Ready, "a run starts (the loader's Init: from the song list, the result's Next or Retry, the pause menu's Restart, a practice or replay run) or the in-game screen opens"),
        (GameState.Ready, GameState.Playing, "the player's start on the in-game screen (the bot's and a replay's too), or the developer start button"),
        (GameState.ReviveSuccess, GameState.Playing, "the player's start after a revive"),
        (GameState.Playing, GameState.Paused, "the pause button or a pause key"),
        (GameState.Paused, GameState.Playing, "the pause button again, or the pause menu's Resume when its count-in ends"),
        (GameState.Playing, GameState.Revive, "the last heart is lost"),
        (GameState.Revive, GameState.ReviveSuccess, "a revive is granted after the sponsor card"),
        (GameState.Revive, GameState.GameResult, "the player gives up the revive, or its countdown runs out"),
        (GameState.Playing, GameState.GameToResult, "the car passes the final door"),
        (GameState.GameToResult, GameState.GameResult, "the camera's move to the result view ends"),
    ];

    // Quitting to the hub moves nothing: the state stays as it was until the next run's Init.

    /// <summary>True when the run may go from <paramref name="from"/> to <paramref name="to"/> (a move to the same state is none).</summary>
    public static bool IsAllowed(GameState from, GameState to)
    {
        if (from == to) return true;
        foreach (var (f, t, _) in Moves)
            if (t == to && (f is null || f == from)) return true;
        return false;
    }
}
