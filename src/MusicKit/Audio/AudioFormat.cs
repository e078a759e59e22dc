namespace Tamborin.MusicKit.Audio;

/// <summary>Container formats recognised from a file's first bytes.</summary>
public enum AudioFormat
{
    Unknown,
    Ogg,
    Wav,
    Flac,
    Mp3,
}
