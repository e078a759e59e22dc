namespace Tamborin.Engine;

/// <summary>Settings could not be loaded or bound; the message names the file, argument or key at fault.</summary>
public sealed class SettingsException : Exception
{
    /// <summary>Creates the exception.</summary>
    public SettingsException(string message) : base(message) { }

    /// <summary>Creates the exception with its cause.</summary>
    public SettingsException(string message, Exception inner) : base(message, inner) { }

    /// <summary>Creates the exception without a message.</summary>
    public SettingsException() { }
}
