namespace Tamborin;

/// <summary>Body of the player save; members are written in this order, nulls included.</summary>
public sealed class SavePlayerRequest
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
}
