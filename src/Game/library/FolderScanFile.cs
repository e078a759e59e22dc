using Tamborin.MusicKit.Audio;

namespace Tamborin;

/// <summary>A new audio file of a scan: where it is, its kind and its content hash.</summary>
public sealed record FolderScanFile(string Path, AudioFormat Format, string Hash);
