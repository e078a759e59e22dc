/*
 * Collects formatted log messages in memory; Log and Lines take the same lock, so a test can read
 * while other threads write.
 */
using Microsoft.Extensions.Logging;

namespace Tamborin.Server.Tests;

/// <summary>A logger that keeps its lines, for tests that check what a component writes.</summary>
public sealed class ListLogger<T> : ILogger<T>
{
    private readonly List<string> _lines = [];

    public IReadOnlyList<string> Lines
    {
        get
        {
            // Returns a copy, so a caller can enumerate it while logging goes on.
            lock (_lines)
                return [.. _lines];
        }
    }

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        lock (_lines)
            _lines.Add(formatter(state, exception));
    }
}
