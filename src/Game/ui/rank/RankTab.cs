namespace Tamborin.UI.Rank;

/// <summary>The leaderboard screen's two boards.</summary>
public enum RankTab
{
    Weekly = 0,
    AllTime = 1,
}
