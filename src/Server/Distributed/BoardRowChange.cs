namespace Tamborin.Server.Distributed;

/// <summary>
/// A board row as committed to PostgreSQL: its place key (score, time reached, player) and its version,
/// which grows by one with every change of the row, so a copy elsewhere keeps only the newest.
/// </summary>
internal readonly record struct BoardRowChange(string Board, long Period, long PlayerSeq, long Score, long ReachedMs, long Version);
