namespace Tamborin;

/// <summary>A player's record on the server: the saved profile, the scores in metadata, linked accounts.</summary>
public sealed class PlayerInfoData
{
    public string? userId;
    public string? username;
    public string? userEmail;
    public string? displayName;
    public string? avatarData;
    public string? language;
    public string? location;
    public string? timezone;
    public string? data;
    public string? version;
    public string? uuid;
    public string? devices;
    public string? requestId;
    public Dictionary<string, object?>? metadata;
    public List<PlayerAccountInfo>? accounts;
}
