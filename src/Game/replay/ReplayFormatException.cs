namespace Tamborin;

/// <summary>A replay file that cannot be read; the message says why, in words for the player.</summary>
public sealed class ReplayFormatException : Exception
{
    public ReplayFormatException(string message) : base(message) { }
    public ReplayFormatException(string message, Exception inner) : base(message, inner) { }
    public ReplayFormatException() { }
}
