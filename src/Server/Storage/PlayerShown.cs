namespace Tamborin.Server.Storage;

/// <summary>A player as a board row shows them: the id and the profile's names, head icon and place (the other fields are null).</summary>
internal sealed record PlayerShown(string UserId, PlayerProfile Profile);
