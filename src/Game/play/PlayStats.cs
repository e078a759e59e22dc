namespace Tamborin;

/// <summary>
/// Tallies of the current run that the run state does not keep (hits, misses, obstacles, coins, best combo,
/// revives, the states passed through). Reset at the start of every run; read by the run report.
/// </summary>
public sealed class PlayStats : Singleton<PlayStats>
{
    public int hits;
    public int misses;
    public int obstaclesHit;
    public int coins;
    public int maxCombo;
    public int revives;
    public readonly List<GameState> states = new();

    private GameDataManager? _listening;

    /// <summary>Clears the tallies and follows the run state's combo and state changes.</summary>
    public void BeginRun()
    {
        hits = misses = obstaclesHit = coins = maxCombo = revives = 0;
        states.Clear();
        var data = GameDataManager.Instance;
        states.Add(data.GameState);
        if (ReferenceEquals(_listening, data)) return;
        _listening = data;
        data.OnComboChanged += combo => maxCombo = Math.Max(maxCombo, combo);
        data.OnGameStateChanged += state =>
        {
            states.Add(state);
            if (state == GameState.ReviveSuccess) revives++;
        };
    }
}
