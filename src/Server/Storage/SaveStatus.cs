namespace Tamborin.Server.Storage;

/// <summary>How a save ended.</summary>
public enum SaveStatus
{
    /// <summary>A new player was made; its id is in the outcome.</summary>
    Created,
    /// <summary>The existing player was updated.</summary>
    Updated,
    /// <summary>The id belongs to a player made by another device; nothing changed.</summary>
    Forbidden,
}
