namespace Tamborin.MusicKit.Audio;

/// <summary>
/// A file decoded in pieces gave samples that may differ from decoding it whole (the pieces' overlap did not
/// agree). The caller decodes the file whole instead, so the chart stays timed on what the game plays.
/// </summary>
internal sealed class DecodeMismatchException(string message) : Exception(message);
