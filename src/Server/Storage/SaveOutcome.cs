namespace Tamborin.Server.Storage;

/// <summary>Result of a save: its status and the player's id (null when forbidden).</summary>
public sealed record SaveOutcome(SaveStatus Status, string? UserId);
