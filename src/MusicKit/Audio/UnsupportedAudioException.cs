namespace Tamborin.MusicKit.Audio;

/// <summary>Raised for audio the importer cannot decode; the message names the format and what is accepted.</summary>
public sealed class UnsupportedAudioException(string message) : Exception(message);
