namespace Tamborin;

/// <summary>One page of a leaderboard.</summary>
public sealed class LeaderboardResponse
{
    public List<LeaderboardEntryDto>? list;
    public int total;
    public int page;
    public int pageSize;
}
