/*
 * Works out an audio clip's format, sample rate, channel count and length from its encoded bytes,
 * without keeping any decoded sound. Read first has Detect pick the format from the leading bytes,
 * then hands the data to the matching reader: WAV chunks are walked here, Ogg goes through NVorbis
 * and MP3 through Mp3Scanner. The name passed along serves only the error messages.
 */
using System.Buffers.Binary;

namespace Tamborin.Engine;

/// <summary>Detects an audio format from content and reads its sample rate, channels and sample frames.</summary>
internal static class AudioFormatReader
{
    /// <summary>
    /// Samples counts frames per channel and is a long, so AudioClip can compute the duration
    /// before it caps the count to an int.
    /// </summary>
    public readonly record struct Info(AudioClipFormat Format, int Frequency, int Channels, long Samples);

    public static AudioClipFormat Detect(ReadOnlySpan<byte> data, string name)
    {
        if (data.Length >= 4 && data[..4].SequenceEqual("OggS"u8)) return AudioClipFormat.Ogg;
        // Bytes 4 to 7 hold the RIFF size and are skipped; RIFF alone is not enough, as other
        // kinds of file share that container.
        if (data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8)) return AudioClipFormat.Wav;
        if (data.Length >= 3 && data[..3].SequenceEqual("ID3"u8)) return AudioClipFormat.Mp3;
        if (data.Length >= 4 && Mp3Scanner.IsFrameHeader(data)) return AudioClipFormat.Mp3;
        if (data.Length >= 4 && data[..4].SequenceEqual("fLaC"u8))
            throw new InvalidDataException($"Unsupported audio format: FLAC ('{name}'); use Ogg Vorbis, WAV or MP3");
        throw new InvalidDataException($"Unsupported audio format: '{name}' is not Ogg Vorbis, WAV or MP3 data");
    }

    public static Info Read(byte[] data, string name)
    {
        var format = Detect(data, name);
        return format switch
        {
            AudioClipFormat.Wav => ReadWav(data, name),
            AudioClipFormat.Ogg => ReadOgg(data, name),
            _ => ReadMp3(data, name),
        };
    }

    private static Info ReadWav(byte[] data, string name)
    {
        // The first chunk follows the 12 bytes of "RIFF", size and "WAVE".
        int pos = 12, channels = 0, rate = 0, blockAlign = 0;
        while (pos + 8 <= data.Length)
        {
            var id = data.AsSpan(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(pos + 4));
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > data.Length) throw new InvalidDataException($"WAV '{name}': format chunk is too short");
                int tag = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 2));
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(body + 4));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 12));
                if (tag is not (1 or 3 or 0xFFFE)) throw new InvalidDataException($"WAV '{name}': encoding {tag} is not supported (PCM or float only)");
                // A rate above int.MaxValue turns negative in the cast and is rejected here; a
                // positive blockAlign keeps the division below from failing.
                if (channels <= 0 || rate <= 0 || blockAlign <= 0) throw new InvalidDataException($"WAV '{name}': invalid format (channels {channels}, rate {rate})");
            }
            else if (id.SequenceEqual("data"u8))
            {
                // An accepted format chunk leaves a positive rate, so 0 means none was seen yet.
                if (rate == 0) throw new InvalidDataException($"WAV '{name}': data comes before the format chunk");
                // A streamed or truncated file may claim more data than it holds: count what is there.
                long available = Math.Min(size, data.Length - body);
                // Whole frames only: with a blockAlign of 4, 1002 available bytes give 250 frames.
                return new Info(AudioClipFormat.Wav, rate, channels, available / blockAlign);
            }
            // Chunks are padded to an even length, so a size of 5 advances 6 bytes past the
            // header.
            pos = (int)Math.Min(int.MaxValue, body + size + (size & 1));
        }
        throw new InvalidDataException($"WAV '{name}': no {(rate == 0 ? "format" : "data")} chunk");
    }

    private static Info ReadOgg(byte[] data, string name)
    {
        try
        {
            using var reader = new NVorbis.VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
            long samples = reader.TotalSamples;
            if (reader.SampleRate <= 0 || reader.Channels <= 0) throw new InvalidDataException($"Ogg '{name}': no Vorbis stream");
            // A negative total is stored as 0 frames.
            return new Info(AudioClipFormat.Ogg, reader.SampleRate, reader.Channels, Math.Max(0, samples));
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            // Reader failures become InvalidDataException, the type FromBytes promises; the filter
            // lets one already of that type pass unwrapped.
            throw new InvalidDataException($"Ogg '{name}': cannot read the Vorbis stream: {e.Message}", e);
        }
    }

    private static Info ReadMp3(byte[] data, string name)
    {
        var (rate, channels, samples) = Mp3Scanner.Scan(data);
        // An ID3 tag alone is enough for Detect, so data without a frame is caught only here.
        if (rate == 0) throw new InvalidDataException($"MP3 '{name}': no MPEG audio frames");
        return new Info(AudioClipFormat.Mp3, rate, channels, samples);
    }
}
