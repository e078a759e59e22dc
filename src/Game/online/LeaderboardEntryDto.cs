namespace Tamborin;

/// <summary>One leaderboard row as the game keeps it.</summary>
public sealed class LeaderboardEntryDto
{
    public string? playerId;
    public string? nickname;
    public int rank;
    public long score;
    public string? headIcon;
    public long expireTimestamp;
}
