namespace Tamborin.MusicKit.Charting;

/// <summary>One road-script row: whole-second time in milliseconds, turn ("L1", "L2", "R1", "R2" or ""), grade ("up", "down" or ""), decoration 0..3.</summary>
internal readonly record struct RoadRow(int TimeMs, string Type, string Grade, int Decor);
