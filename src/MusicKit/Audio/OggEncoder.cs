using OggVorbisEncoder;

namespace Tamborin.MusicKit.Audio;

/// <summary>Encodes stereo audio to Ogg Vorbis; a fixed stream serial keeps the output byte-identical between builds.</summary>
internal static class OggEncoder
{
    public const float DefaultQuality = 0.3f;
    /// <summary>Every stream is written at this rate: at some others (8 and 22.05 kHz) the encoder library throws once the
    /// same process has encoded at another rate, and one rate also keeps previews and songs alike.</summary>
    public const int SampleRate = AudioBuffer.DefaultSampleRate;
    private const int ChunkFrames = 1024;

    public static byte[] Encode(AudioBuffer audio, float quality = DefaultQuality, int serial = 0x54616D62, IProgress<double>? progress = null)
    {
        using var source = new BufferSource(Resampler.Resample(audio, SampleRate));
        return Encode(source, quality, serial, progress);
    }

    /// <summary>Encodes a source at <see cref="SampleRate"/> as it reads it.</summary>
    public static byte[] Encode(IPcmSource source, float quality = DefaultQuality, int serial = 0x54616D62, IProgress<double>? progress = null)
    {
        if (source.SampleRate != SampleRate) throw new ArgumentException($"The source runs at {source.SampleRate} Hz; resample it to {SampleRate} Hz first.", nameof(source));
        using var output = new MemoryStream();
        var info = VorbisInfo.InitVariableBitRate(2, SampleRate, quality);
        var stream = new OggStream(serial);
        var comments = new Comments();
        comments.AddTag("ENCODER", "Tamborin Forge");
        var infoPacket = HeaderPacketBuilder.BuildInfoPacket(info);
        stream.PacketIn(infoPacket);
        stream.PacketIn(HeaderPacketBuilder.BuildCommentsPacket(comments));
        stream.PacketIn(HeaderPacketBuilder.BuildBooksPacket(info));
        Flush(stream, output, true);

        var state = ProcessingState.Create(info);
        var chunk = new[] { new float[ChunkFrames], new float[ChunkFrames] };
        // This encoder starts its stream's timeline half a long block into the input, so a decoder would lose
        // that much of the start and play everything early: lead in with that much silence instead.
        var lead = LongBlock(infoPacket.PacketData) / 2;
        for (var left = lead; left > 0; left -= ChunkFrames)
        {
            var n = Math.Min(ChunkFrames, left);
            Array.Clear(chunk[0]);
            Array.Clear(chunk[1]);
            state.WriteData(chunk, n);
            Drain(state, stream, output);
        }
        long pos = 0;
        int read;
        while ((read = source.Read(chunk[0], chunk[1], ChunkFrames)) > 0)
        {
            state.WriteData(chunk, read);
            Drain(state, stream, output);
            if (progress != null && pos % (ChunkFrames * 256) == 0) progress.Report((double)pos / Math.Max(1, source.Frames));
            pos += read;
        }
        state.WriteEndOfStream();
        Drain(state, stream, output);
        Flush(stream, output, true);
        progress?.Report(1);
        return output.ToArray();
    }

    /// <summary>The long block size, from the identification header's block size byte.</summary>
    private static int LongBlock(byte[] identification) => 1 << (identification[28] >> 4);

    private static void Drain(ProcessingState state, OggStream stream, Stream output)
    {
        while (!stream.Finished && state.PacketOut(out var packet))
        {
            stream.PacketIn(packet);
            Flush(stream, output, false);
        }
    }

    private static void Flush(OggStream stream, Stream output, bool force)
    {
        while (stream.PageOut(out var page, force))
        {
            output.Write(page.Header, 0, page.Header.Length);
            output.Write(page.Body, 0, page.Body.Length);
        }
    }
}
