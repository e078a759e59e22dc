namespace Tamborin;

/// <summary>One row of the window around the player, as the server sends it.</summary>
public sealed class AroundRecordDto
{
    public string? userId;
    public long score;
    public long subScore;
    public long expireTimestamp;
    public object? metadata;
    public string? username;
    public string? displayName;
    public string? avatarData;
    public string? location;
    public string? language;
    public string? timezone;
    public int ranking;
}
