namespace Tamborin.Engine;

/// <summary>Writes information to standard output and warnings and errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>Lowest level written.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <inheritdoc />
    public void Write(LogEntry entry)
    {
        if (entry.Level < MinimumLevel) return;
        try
        {
            var writer = entry.Level == LogLevel.Info ? Console.Out : Console.Error;
            writer.WriteLine(entry.Level switch
            {
                LogLevel.Warning => "WARN  " + entry.Message,
                LogLevel.Error => "ERROR " + entry.Message,
                _ => "INFO  " + entry.Message,
            });
        }
        catch (IOException)
        {
            // A closed console must never take the game down.
        }
    }
}
