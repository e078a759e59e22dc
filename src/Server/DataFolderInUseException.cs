namespace Tamborin.Server;

/// <summary>Another server (or a game hosting one) already runs on this data folder; this one does not start.</summary>
public sealed class DataFolderInUseException : InvalidOperationException
{
    public DataFolderInUseException()
    {
    }

    public DataFolderInUseException(string message)
        : base(message)
    {
    }

    public DataFolderInUseException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
