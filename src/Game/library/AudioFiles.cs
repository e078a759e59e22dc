using System.Security.Cryptography;
using Tamborin.MusicKit.Audio;

namespace Tamborin;

/// <summary>
/// What the game reads of a player's audio file before importing it: its kind, from the first bytes (never the
/// name), its content hash, and the room its song will take. Files are opened for reading only, sharing them
/// with any other program.
/// </summary>
public static class AudioFiles
{
    private const int HeadLength = 12;
    // Songs are stored as Ogg Vorbis at about 100 kbit/s whatever they came as, plus a preview and the tables.
    private const long PerSongBytes = 250_000;

    /// <summary>The audio format a file's content starts like; <see cref="AudioFormat.Unknown"/> for anything else.</summary>
    public static AudioFormat Sniff(string path)
    {
        using var file = OpenRead(path);
        Span<byte> head = stackalloc byte[HeadLength];
        int read = file.ReadAtLeast(head, HeadLength, throwOnEndOfStream: false);
        return AudioDecoder.Detect(head[..read]);
    }

    /// <summary>SHA-256 of the whole content, as lower-case hex.</summary>
    public static string Hash(string path)
    {
        using var file = OpenRead(path);
        return Convert.ToHexStringLower(SHA256.HashData(file));
    }

    /// <summary>About how much the data folder grows by when a file of this size and format is imported.</summary>
    public static long EstimatedBytes(AudioFormat format, long size) => PerSongBytes + format switch
    {
        // An Ogg file is kept as it is; MP3 is re-encoded at a similar rate; lossless input shrinks a lot.
        AudioFormat.Ogg or AudioFormat.Mp3 => size,
        AudioFormat.Flac => size / 7,
        _ => size / 14,
    };

    private static FileStream OpenRead(string path) =>
        new(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1 << 16, FileOptions.SequentialScan);
}
