namespace Tamborin.Server.Storage;

/// <summary>A player's score on one board period: period 0 for the all-time board, the week's end (Unix ms) for a weekly one.</summary>
public sealed record BoardScore(string Board, long Period, long Score);
