namespace Tamborin;

/// <summary>Where the current run stands.</summary>
public enum GameState
{
    Ready = 0,
    Playing = 1,
    Paused = 2,
    Revive = 3,
    GameToResult = 4,
    GameResult = 5,
    ReviveSuccess = 6,
}
