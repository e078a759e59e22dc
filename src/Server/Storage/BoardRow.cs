namespace Tamborin.Server.Storage;

/// <summary>One ranked leaderboard row; ranks start at 1.</summary>
public sealed record BoardRow(string UserId, PlayerProfile Profile, long Score, int Rank);
