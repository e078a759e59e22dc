/*
 * Turns an AudioBuffer into a complete Ogg Vorbis file in memory. Encode writes the three header
 * packets, then feeds the samples in chunks to the Vorbis state. After each chunk Drain moves
 * finished packets into the Ogg stream, and Flush copies finished pages to the output. The
 * end-of-stream mark must come after the last chunk and be drained and flushed in turn, or the
 * tail of the song would be lost.
 */
using OggVorbisEncoder;

namespace Tamborin.Forge.Audio;

/// <summary>Encodes stereo audio to Ogg Vorbis; a fixed stream serial keeps the output byte-identical between builds.</summary>
internal static class OggEncoder
{
    public const float DefaultQuality = 0.3f;
    private const int ChunkFrames = 1024;

    public static byte[] Encode(AudioBuffer audio, float quality = DefaultQuality, int serial = 0x54616D62, IProgress<double>? progress = null)
    {
        using var output = new MemoryStream();
        var info = VorbisInfo.InitVariableBitRate(2, audio.SampleRate, quality);
        var stream = new OggStream(serial);
        var comments = new Comments();
        comments.AddTag("ENCODER", "Tamborin Forge");
        stream.PacketIn(HeaderPacketBuilder.BuildInfoPacket(info));
        stream.PacketIn(HeaderPacketBuilder.BuildCommentsPacket(comments));
        stream.PacketIn(HeaderPacketBuilder.BuildBooksPacket(info));
        // The forced flush closes the header page, since Vorbis audio has to start on a fresh
        // page.
        Flush(stream, output, true);

        var state = ProcessingState.Create(info);
        var chunk = new[] { new float[ChunkFrames], new float[ChunkFrames] };
        for (var pos = 0; pos < audio.Frames; pos += ChunkFrames)
        {
            // The last chunk may be partly filled; passing n keeps leftover samples of the
            // previous chunk out of the stream.
            var n = Math.Min(ChunkFrames, audio.Frames - pos);
            Array.Copy(audio.Left, pos, chunk[0], 0, n);
            Array.Copy(audio.Right, pos, chunk[1], 0, n);
            state.WriteData(chunk, n);
            Drain(state, stream, output);
            // Reports once per 256 chunks, that is every 262144 frames, starting with 0 for the
            // first.
            if (progress != null && pos % (ChunkFrames * 256) == 0) progress.Report((double)pos / audio.Frames);
        }
        state.WriteEndOfStream();
        Drain(state, stream, output);
        Flush(stream, output, true);
        progress?.Report(1);
        return output.ToArray();
    }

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
        // Without force only full pages come out; with it a partly filled page is written too.
        while (stream.PageOut(out var page, force))
        {
            output.Write(page.Header, 0, page.Header.Length);
            output.Write(page.Body, 0, page.Body.Length);
        }
    }
}
