/*
 * Copies the current run's figures out of GameDataManager and PlayStats into a plain object, which
 * a replay header holds as its result and which can be compared with another.
 */
namespace Tamborin;

/// <summary>The figures a run ended with: what a replay claims, and what its re-simulation reached.</summary>
public sealed class ReplayOutcome
{
    /// <summary>
    /// The game state's ToString text, so renaming a state makes earlier recordings compare as
    /// different.
    /// </summary>
    public string finalState { get; set; } = string.Empty;
    /// <summary>
    /// ReplayLibrary.Best ranks by this alone, which decides the older run that pruning spares.
    /// </summary>
    public int score { get; set; }
    public int maxCombo { get; set; }
    public int hits { get; set; }
    public int misses { get; set; }
    public int obstaclesHit { get; set; }
    public int perfect { get; set; }
    public int great { get; set; }
    public int good { get; set; }
    public int stars { get; set; }
    public int revives { get; set; }

    /// <summary>The current run's figures.</summary>
    public static ReplayOutcome OfCurrentRun()
    {
        var data = GameDataManager.Instance;
        var stats = PlayStats.Instance;
        // Values are taken at the moment of the call; later changes in either singleton do not
        // reach the result.
        return new ReplayOutcome
        {
            finalState = data.GameState.ToString(),
            score = data.Score,
            maxCombo = stats.maxCombo,
            hits = stats.hits,
            misses = stats.misses,
            obstaclesHit = stats.obstaclesHit,
            perfect = stats.perfect,
            great = stats.great,
            good = stats.good,
            stars = data.Stars,
            revives = stats.revives,
        };
    }

    /// <summary>True when every figure is the same.</summary>
    public bool SameAs(ReplayOutcome other)
    {
        ArgumentNullException.ThrowIfNull(other);
        // Exact match without tolerance: scores of 1000 and 1001 give false. A figure added to the
        // class must be added here too, or its differences pass unnoticed.
        return finalState == other.finalState && score == other.score && maxCombo == other.maxCombo && hits == other.hits &&
               misses == other.misses && obstaclesHit == other.obstaclesHit && perfect == other.perfect &&
               great == other.great && good == other.good && stars == other.stars && revives == other.revives;
    }
}
