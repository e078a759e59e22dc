using System.Runtime.InteropServices;

namespace Tamborin;

/// <summary>
/// A failed load of one song file: the kind (what the player can do about it), the technical detail for
/// the log, and the local file it concerns when one is on disk (a damaged copy the loader may discard).
/// </summary>
public sealed record ContentFailure(ContentFailureKind Kind, string Detail, string? LocalPath = null)
{
    // errno values on Linux and macOS, and the Windows codes, for "no space left on the device".
    private const int EnoSpc = 28;
    private const int WinDiskFull = unchecked((int)0x80070070);
    private const int WinHandleDiskFull = unchecked((int)0x80070027);

    /// <summary>The reason as the player reads it, completing "… could not be loaded: ".</summary>
    public string Reason => Kind switch
    {
        ContentFailureKind.Unreachable => "the song server cannot be reached",
        ContentFailureKind.NotOnServer => "the song is not on the server",
        ContentFailureKind.DiskFull => "the disk is full",
        ContentFailureKind.CannotWrite => "the data folder cannot be written",
        ContentFailureKind.Damaged => "its file is damaged",
        ContentFailureKind.NotInCatalogue => "it is not in the song list",
        _ => "the download stalled",
    };

    /// <summary>The kind of a failed file operation: a full disk, or a folder that cannot be written.</summary>
    public static ContentFailure FromIo(Exception e, string? localPath = null) =>
        new(IsDiskFull(e) ? ContentFailureKind.DiskFull : ContentFailureKind.CannotWrite, e.Message, localPath);

    /// <summary>True when the exception (or one it wraps) reports a full disk.</summary>
    public static bool IsDiskFull(Exception? e)
    {
        for (; e is not null; e = e.InnerException)
        {
            if (e is not IOException io) continue;
            int code = io.HResult;
            if (code is WinDiskFull or WinHandleDiskFull) return true;
            if (code == EnoSpc && !RuntimeInformation.IsOSPlatform(OSPlatform.Windows)) return true;
        }
        return false;
    }
}
