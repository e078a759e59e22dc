namespace Tamborin.Engine;

/// <summary>One log line with its level and wall-clock time.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, DateTime TimeUtc);
