namespace Tamborin.Engine;

/// <summary>The log: three levels routed to every registered sink.</summary>
public static class Debug
{
    private static volatile ILogSink[] _sinks = [];
    private static readonly object _gate = new();
    // Sinks that hear one async context only: a test's own log while other tests run beside it.
    private static readonly AsyncLocal<ILogSink[]?> _localSinks = new();

    /// <summary>Adds a sink; every later line reaches it.</summary>
    public static void AddSink(ILogSink sink)
    {
        lock (_gate) _sinks = [.. _sinks, sink];
    }

    /// <summary>Removes a sink.</summary>
    public static void RemoveSink(ILogSink sink)
    {
        lock (_gate) _sinks = Array.FindAll(_sinks, s => !ReferenceEquals(s, sink));
    }

    /// <summary>
    /// Adds a sink that hears only the lines logged from the calling async context: the code that added it and
    /// the tasks, threads and runtime frames that code starts. Tests read their own log this way while others
    /// run in parallel.
    /// </summary>
    public static void AddLocalSink(ILogSink sink) => _localSinks.Value = [.. _localSinks.Value ?? [], sink];

    /// <summary>Removes a sink added with <see cref="AddLocalSink"/> from the calling context.</summary>
    public static void RemoveLocalSink(ILogSink sink)
    {
        if (_localSinks.Value is { } sinks) _localSinks.Value = Array.FindAll(sinks, s => !ReferenceEquals(s, sink));
    }

    /// <summary>Logs information.</summary>
    public static void Log(object? message) => Write(LogLevel.Info, message);
    /// <summary>Logs a warning.</summary>
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message);
    /// <summary>Logs an error.</summary>
    public static void LogError(object? message) => Write(LogLevel.Error, message);
    /// <summary>Logs an exception as an error.</summary>
    public static void LogException(Exception exception) => Write(LogLevel.Error, exception.ToString());

    /// <summary>Logs at the given level.</summary>
    public static void Write(LogLevel level, object? message)
    {
        var entry = new LogEntry(level, message?.ToString() ?? "Null", DateTime.UtcNow);
        foreach (var sink in _sinks) WriteTo(sink, entry);
        if (_localSinks.Value is { } local)
            foreach (var sink in local) WriteTo(sink, entry);
    }

    private static void WriteTo(ILogSink sink, LogEntry entry)
    {
        try { sink.Write(entry); }
        catch (Exception) { /* a failing sink must not break the caller */ }
    }
}
