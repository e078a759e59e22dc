/*
 * Builds small WAV, MP3 and Ogg Vorbis files in memory, so audio tests need no files on disk. The
 * three methods share no state; each writes into its own stream and returns the bytes. WAV and MP3
 * bytes are laid out by hand, while Ogg goes through the encoder, whose header packets must be
 * paged out before any samples are written.
 */
using System.Buffers.Binary;
using OggVorbisEncoder;

namespace Tamborin.Engine.Tests.Audio;

/// <summary>Tiny audio files made in code.</summary>
internal static class AudioFixtures
{
    /// <summary>A 16-bit PCM WAV of silence with an extra chunk before the data, as some editors write.</summary>
    public static byte[] Wav(float seconds, int rate = 8000, int channels = 1, int? claimedDataBytes = null)
    {
        // The cast drops a partial frame. For 0.1 s at 8000 Hz mono this gives 800 frames and 1600
        // data bytes.
        int frames = (int)(seconds * rate);
        int dataBytes = frames * channels * 2;
        var list = new byte[] { (byte)'I', (byte)'N', (byte)'F', (byte)'O' };
        using var ms = new MemoryStream();
        void U32(uint v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteUInt32LittleEndian(b, v); ms.Write(b); }
        void U16(ushort v) { Span<byte> b = stackalloc byte[2]; BinaryPrimitives.WriteUInt16LittleEndian(b, v); ms.Write(b); }
        // The RIFF size counts what follows it: "WAVE" (4), the fmt chunk (24), the LIST header,
        // body and pad (8 + 3 + 1), the data header (8) and the samples. With 1600 data bytes it
        // is 1648.
        ms.Write("RIFF"u8); U32((uint)(4 + 24 + 8 + 3 + 1 + 8 + dataBytes)); ms.Write("WAVE"u8);
        ms.Write("fmt "u8); U32(16); U16(1); U16((ushort)channels); U32((uint)rate); U32((uint)(rate * channels * 2)); U16((ushort)(channels * 2)); U16(16);
        ms.Write("LIST"u8); U32(3); ms.Write(list.AsSpan(0, 3)); ms.WriteByte(0); // odd chunk, padded
        // Only the size field takes the claimed length; the samples written and the RIFF size keep
        // the real one, so a caller can make a header that disagrees with its content.
        ms.Write("data"u8); U32((uint)(claimedDataBytes ?? dataBytes)); ms.Write(new byte[dataBytes]);
        return ms.ToArray();
    }

    /// <summary>MPEG-1 layer III frames at 128 kbit/s, 44.1 kHz, stereo, after an ID3v2 tag.</summary>
    public static byte[] Mp3(int frames, bool withId3 = true)
    {
        using var ms = new MemoryStream();
        if (withId3)
        {
            // The tag size leaves out the 10-byte tag header, so the first frame starts at offset
            // 30.
            ms.Write("ID3"u8); ms.Write(new byte[] { 4, 0, 0, 0, 0, 0, 20 }); // tag of 20 bytes (syncsafe)
            ms.Write(new byte[20]);
        }
        const int frameLength = 144 * 128000 / 44100; // 417 bytes, no padding
        for (int i = 0; i < frames; i++)
        {
            var frame = new byte[frameLength];
            frame[0] = 0xFF; frame[1] = 0xFB; frame[2] = 0x90; frame[3] = 0x00;
            ms.Write(frame);
        }
        return ms.ToArray();
    }

    /// <summary>An Ogg Vorbis file of a quiet tone.</summary>
    public static byte[] Ogg(float seconds, int rate = 22050, int channels = 1)
    {
        var info = VorbisInfo.InitVariableBitRate(channels, rate, 0.2f);
        var ogg = new OggStream(1234);
        ogg.PacketIn(HeaderPacketBuilder.BuildInfoPacket(info));
        ogg.PacketIn(HeaderPacketBuilder.BuildCommentsPacket(new Comments()));
        ogg.PacketIn(HeaderPacketBuilder.BuildBooksPacket(info));
        using var ms = new MemoryStream();
        void Flush(bool force)
        {
            while (ogg.PageOut(out var page, force))
            {
                ms.Write(page.Header, 0, page.Header.Length);
                ms.Write(page.Body, 0, page.Body.Length);
            }
        }
        // Forcing the page out here ends the header pages, so audio packets start on a fresh page.
        Flush(true);
        var state = ProcessingState.Create(info);
        int total = (int)(seconds * rate);
        const int block = 1024;
        for (int start = 0; start < total; start += block)
        {
            int n = Math.Min(block, total - start);
            var buffer = new float[channels][];
            for (int c = 0; c < channels; c++)
            {
                buffer[c] = new float[n];
                // The phase comes from the absolute sample index, so the tone runs on without a
                // jump between blocks.
                for (int i = 0; i < n; i++) buffer[c][i] = 0.1f * MathF.Sin((start + i) * 440f * MathF.Tau / rate);
            }
            state.WriteData(buffer, n);
            while (!ogg.Finished && state.PacketOut(out var packet)) { ogg.PacketIn(packet); Flush(false); }
        }
        // Ending the stream lets the encoder release its remaining packets, which the loop below
        // drains before the last forced flush writes the partial page.
        state.WriteEndOfStream();
        while (!ogg.Finished && state.PacketOut(out var last)) { ogg.PacketIn(last); Flush(false); }
        Flush(true);
        return ms.ToArray();
    }
}
