namespace Tamborin.MusicKit.Audio;

/// <summary>
/// Decodes an audio file to stereo floats. The format is taken from the content, never from the name. Ogg and
/// MP3 go through <see cref="Compressed"/>, which the host sets to the engine's decoder (the one the game plays
/// music with), so charts are timed on exactly the samples a player hears; WAV and FLAC (which the game never
/// plays: they are transcoded) are read here.
/// </summary>
public static class AudioDecoder
{
    public const string Supported = "Ogg Vorbis, MP3, WAV and FLAC";

    /// <summary>
    /// Decodes Ogg Vorbis and MP3 to interleaved floats; throws <see cref="InvalidDataException"/> when the data does
    /// not decode. Set once at start by the program that hosts this library: the library itself stays free of the
    /// window and sound toolkit.
    /// </summary>
    public static Func<byte[], string, (float[] Samples, int Channels, int SampleRate)>? Compressed { get; set; }

    public static AudioFormat Detect(ReadOnlySpan<byte> head)
    {
        if (head.Length >= 4 && head[..4].SequenceEqual("OggS"u8)) return AudioFormat.Ogg;
        if (head.Length >= 12 && head[..4].SequenceEqual("RIFF"u8) && head[8..12].SequenceEqual("WAVE"u8)) return AudioFormat.Wav;
        if (head.Length >= 4 && head[..4].SequenceEqual("fLaC"u8)) return AudioFormat.Flac;
        if (head.Length >= 3 && head[..3].SequenceEqual("ID3"u8)) return AudioFormat.Mp3;
        if (head.Length >= 2 && head[0] == 0xFF && (head[1] & 0xE0) == 0xE0) return AudioFormat.Mp3;
        return AudioFormat.Unknown;
    }

    internal static AudioBuffer DecodeFile(string path, ICollection<string>? warnings = null)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"Audio file not found: {path}", path);
        return Decode(File.ReadAllBytes(path), Path.GetFileName(path), warnings);
    }

    internal static AudioBuffer Decode(byte[] data, string name = "input", ICollection<string>? warnings = null)
    {
        var format = Detect(data);
        return format switch
        {
            AudioFormat.Ogg => DecodeOgg(data, name, warnings),
            AudioFormat.Wav => WavReader.Read(data, name, warnings),
            AudioFormat.Flac => FlacDecoder.Decode(data, name, warnings),
            AudioFormat.Mp3 => DecodeMp3(data, name, warnings),
            _ => throw new UnsupportedAudioException($"{name}: unsupported format, not a recognised audio file (supported: {Supported})."),
        };
    }

    private static AudioBuffer DecodeOgg(byte[] data, string name, ICollection<string>? warnings)
    {
        var audio = ToStereo(Native(OggPages.Playable(data), name, "Ogg"), 0, long.MaxValue, name);
        if (OggPages.Problem(data, audio.SampleRate) is { } problem) warnings?.Add(problem);
        return audio;
    }

    /// <summary>The decoder keeps the encoder's delay, the padding and the silent tag frame; the tag says how much to drop.</summary>
    private static AudioBuffer DecodeMp3(byte[] data, string name, ICollection<string>? warnings)
    {
        var pcm = Native(data, name, "MP3");
        var gapless = Mp3Gapless.Read(data);
        var skip = Math.Min(gapless.Skip, pcm.Samples.Length / Math.Max(1, pcm.Channels));
        var audio = ToStereo(pcm, skip, gapless.Length ?? long.MaxValue, name);
        // The tag counts the frames the encoder wrote; fewer decoded means the end of the file is missing.
        if (gapless.Length is { } length && length - audio.Frames > gapless.SamplesPerFrame)
            warnings?.Add(CutShort(audio.Frames, length, audio.SampleRate, "its header"));
        return audio;
    }

    /// <summary>The one wording for every format whose header tells how long it should be.</summary>
    internal static string CutShort(long have, long declared, int rate, string source) =>
        $"cut short: {(declared - have) / (double)rate:F1} s of the {declared / (double)rate:F1} s {source} declares are missing (the audio stops at {have / (double)rate:F1} s).";

    private static (float[] Samples, int Channels, int SampleRate) Native(byte[] data, string name, string format)
    {
        var decode = Compressed ?? throw new UnsupportedAudioException($"{name}: {format} needs the player's decoder, which this program has not set up.");
        try
        {
            return decode(data, name);
        }
        catch (InvalidDataException ex)
        {
            throw new InvalidDataException($"{name}: unreadable {format} file ({ex.Message}).", ex);
        }
    }

    private static AudioBuffer ToStereo((float[] Samples, int Channels, int SampleRate) pcm, int skip, long length, string name)
    {
        var audio = AudioBuffer.FromInterleaved(pcm.Samples, pcm.Channels, pcm.SampleRate, skip, (int)Math.Min(length, int.MaxValue));
        return audio.Frames > 0 ? audio : throw new InvalidDataException($"{name}: the file holds no audio.");
    }
}
