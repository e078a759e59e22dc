namespace Tamborin.Engine;

/// <summary>Receives every log line.</summary>
public interface ILogSink
{
    /// <summary>Writes one entry; must not throw.</summary>
    void Write(LogEntry entry);
}
