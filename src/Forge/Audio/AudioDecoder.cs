/*
 * Turns the bytes of an audio file into an AudioBuffer. DecodeFile loads the whole file into
 * memory and passes it to Decode, which lets Detect inspect the leading bytes and then picks a
 * decoder. Ogg and MP3 are handled here by pulling interleaved samples block by block into left
 * and right lists, while WAV and FLAC go to their own classes.
 */
using NVorbis;

namespace Tamborin.Forge.Audio;

/// <summary>Decodes an audio file to stereo floats. The format is taken from the content, never from the name.</summary>
internal static class AudioDecoder
{
    public const string Supported = "Ogg Vorbis, MP3, WAV and FLAC";

    /// <summary>
    /// Each test checks the length first, so short or empty input falls through to Unknown instead
    /// of throwing.
    /// </summary>
    public static AudioFormat Detect(ReadOnlySpan<byte> head)
    {
        if (head.Length >= 4 && head[..4].SequenceEqual("OggS"u8)) return AudioFormat.Ogg;
        // RIFF is a general container, so the form type at bytes 8 to 11 must also match; the size
        // field between them is ignored.
        if (head.Length >= 12 && head[..4].SequenceEqual("RIFF"u8) && head[8..12].SequenceEqual("WAVE"u8)) return AudioFormat.Wav;
        if (head.Length >= 4 && head[..4].SequenceEqual("fLaC"u8)) return AudioFormat.Flac;
        if (head.Length >= 3 && head[..3].SequenceEqual("ID3"u8)) return AudioFormat.Mp3;
        // An MP3 without an ID3 tag starts directly with a frame header, whose first 11 bits are
        // set: 0xFB & 0xE0 gives 0xE0. This two-byte pattern is the loosest test, so it comes
        // last.
        if (head.Length >= 2 && head[0] == 0xFF && (head[1] & 0xE0) == 0xE0) return AudioFormat.Mp3;
        return AudioFormat.Unknown;
    }

    public static AudioBuffer DecodeFile(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"Audio file not found: {path}", path);
        return Decode(File.ReadAllBytes(path), Path.GetFileName(path));
    }

    public static AudioBuffer Decode(byte[] data, string name = "input")
    {
        var format = Detect(data);
        return format switch
        {
            AudioFormat.Ogg => DecodeOgg(data, name),
            AudioFormat.Wav => WavReader.Read(data, name),
            AudioFormat.Flac => FlacDecoder.Decode(data, name),
            AudioFormat.Mp3 => DecodeMp3(data, name),
            _ => throw new UnsupportedAudioException($"{name}: unsupported format, not a recognised audio file (supported: {Supported})."),
        };
    }

    private static AudioBuffer DecodeMp3(byte[] data, string name)
    {
        try
        {
            using var mpeg = new NLayer.MpegFile(new MemoryStream(data));
            var channels = mpeg.Channels;
            var left = new List<float>();
            var right = new List<float>();
            // A multiple of the channel count, so a full block ends on a whole sample frame.
            var buf = new float[4096 * channels];
            int read;
            while ((read = mpeg.ReadSamples(buf, 0, buf.Length)) > 0)
            {
                // Takes one sample per channel at each step and skips an incomplete group at the
                // end. Mono is copied to both sides; channels beyond the second are dropped.
                for (var i = 0; i + channels <= read; i += channels)
                {
                    left.Add(buf[i]);
                    right.Add(channels > 1 ? buf[i + 1] : buf[i]);
                }
            }
            if (left.Count == 0) throw new InvalidDataException($"{name}: MP3 file holds no audio.");
            return new AudioBuffer([.. left], [.. right], mpeg.SampleRate);
        }
        catch (Exception ex) when (ex is not InvalidDataException)
        {
            throw new InvalidDataException($"{name}: unreadable MP3 file ({ex.Message}).", ex);
        }
    }

    private static AudioBuffer DecodeOgg(byte[] data, string name)
    {
        try
        {
            using var reader = new VorbisReader(new MemoryStream(data), true);
            var channels = reader.Channels;
            // Zero channels would mean an empty buffer and a loop step of zero below.
            if (channels < 1) throw new InvalidDataException($"{name}: Ogg stream has no channels.");
            var left = new List<float>();
            var right = new List<float>();
            var buf = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(buf, 0, buf.Length)) > 0)
            {
                for (var i = 0; i + channels <= read; i += channels)
                {
                    left.Add(buf[i]);
                    right.Add(channels > 1 ? buf[i + 1] : buf[i]);
                }
            }
            if (left.Count == 0) throw new InvalidDataException($"{name}: Ogg stream holds no audio.");
            return new AudioBuffer([.. left], [.. right], reader.SampleRate);
        }
        catch (Exception ex) when (ex is not InvalidDataException and not UnsupportedAudioException)
        {
            throw new InvalidDataException($"{name}: unreadable Ogg file ({ex.Message}).", ex);
        }
    }
}
