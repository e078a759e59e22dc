using Tamborin.MusicKit.Audio;

namespace Tamborin;

/// <summary>What one look through the music folder found.</summary>
/// <param name="Folder">The folder looked through.</param>
/// <param name="NewFiles">Audio files the game has not imported (nor seen deleted), at most <see cref="FolderScanner.MaxFiles"/>, by path.</param>
/// <param name="BytesNeeded">About how much room importing them takes.</param>
/// <param name="Unreadable">Files that could not be read, with the reason.</param>
/// <param name="LeftForLater">New audio files beyond the limit: the next scan lists them.</param>
public sealed record FolderScan(string Folder, IReadOnlyList<FolderScanFile> NewFiles, long BytesNeeded,
    IReadOnlyList<(string Path, string Reason)> Unreadable, int LeftForLater);
