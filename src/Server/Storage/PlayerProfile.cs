namespace Tamborin.Server.Storage;

/// <summary>The profile fields a player save carries; null means "not sent" (a stored value is kept).</summary>
public sealed record PlayerProfile(
    string? Username,
    string? UserEmail,
    string? DisplayName,
    string? AvatarData,
    string? Language,
    string? Location,
    string? Timezone,
    string? Data,
    string? Version,
    string? Devices,
    string? RequestId);
