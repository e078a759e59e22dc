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
    public int perfect;
    public int great;
    public int good;
    public readonly List<GameState> states = new();

    private GameDataManager? _listening;

    /// <summary>Counts one judged hit.</summary>
    public void Count(Judgement judgement)
    {
        switch (judgement)
        {
            case Judgement.Perfect: perfect++; break;
            case Judgement.Great: great++; break;
            default: good++; break;
        }
    }

    /// <summary>The run's accuracy (0–1) over the score blocks of its chart.</summary>
    public double Accuracy()
    {
        int blocks = GameDataManager.HasInstance ? GameDataManager.Instance.ScoreBlockCount : 0;
        return HitJudge.Accuracy(perfect, great, good, blocks);
    }

    /// <summary>Clears the tallies and follows the run state's combo and state changes.</summary>
    public void BeginRun()
    {
        hits = misses = obstaclesHit = coins = maxCombo = revives = perfect = great = good = 0;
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
