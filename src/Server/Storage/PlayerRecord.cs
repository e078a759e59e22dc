namespace Tamborin.Server.Storage;

/// <summary>A stored player.</summary>
public sealed record PlayerRecord(string UserId, PlayerProfile Profile, long CreatedMs, long UpdatedMs);
