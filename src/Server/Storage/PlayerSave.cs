namespace Tamborin.Server.Storage;

/// <summary>One validated save: the claimed id (may be null), the device that sends it, profile and scores.</summary>
public sealed record PlayerSave(string? UserId, string Uuid, PlayerProfile Profile, IReadOnlyList<BoardScore> Scores, long NowMs);
