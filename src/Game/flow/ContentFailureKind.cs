namespace Tamborin;

/// <summary>Why a song's music, chart or road script could not be had; each gives the player a different next step.</summary>
public enum ContentFailureKind
{
    /// <summary>No answer from the song server (refused, reset, no network) or a server error.</summary>
    Unreachable,
    /// <summary>The server answered that it does not have the file.</summary>
    NotOnServer,
    /// <summary>The file could not be written because the disk is full.</summary>
    DiskFull,
    /// <summary>The data folder cannot be written or read.</summary>
    CannotWrite,
    /// <summary>The file is there but does not load: wrong length or hash, undecodable audio, a chart without rows.</summary>
    Damaged,
    /// <summary>The song id is not in the catalogue.</summary>
    NotInCatalogue,
    /// <summary>Nothing arrived for too long.</summary>
    Stalled,
}
