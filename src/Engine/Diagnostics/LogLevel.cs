namespace Tamborin.Engine;

/// <summary>The three log levels.</summary>
public enum LogLevel
{
    /// <summary>Information.</summary>
    Info = 0,
    /// <summary>Something unexpected that the program survived.</summary>
    Warning = 1,
    /// <summary>A failure.</summary>
    Error = 2,
}
