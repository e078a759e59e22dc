namespace Tamborin.Engine;

/// <summary>The encoding of an audio clip, detected from its first bytes.</summary>
public enum AudioClipFormat
{
    /// <summary>Ogg Vorbis ("OggS").</summary>
    Ogg = 0,
    /// <summary>PCM or float WAV ("RIFF" … "WAVE").</summary>
    Wav = 1,
    /// <summary>MPEG audio layer III (an "ID3" tag or an MPEG frame header).</summary>
    Mp3 = 2,
}
