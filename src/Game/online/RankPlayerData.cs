namespace Tamborin;

/// <summary>One leaderboard row as the leaderboard manager keeps it.</summary>
public sealed class RankPlayerData
{
    public string? leaderboardCode;
    public string? userId;
    /// <summary>Place on the board; 0 = not ranked.</summary>
    public int ranking;
    public long score;
    public long subScore;
    /// <summary>End of the row's week in Unix milliseconds; 0 = none.</summary>
    public long expireTimestamp;
    public string? username;
    public string? displayName;
    /// <summary>Head-icon name.</summary>
    public string? avatarData;
    public string? location;
    public string? language;
    public string? timezone;
    public string? groupId;
    public string? groupLogo;
    public string? groupName;
    public string? groupDescription;
}
