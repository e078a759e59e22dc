using System.Security.Cryptography;

namespace Tamborin.MusicKit.Audio;

/// <summary>
/// A FLAC decoder (the open format: STREAMINFO, frames of constant, verbatim, fixed and LPC
/// subframes with Rice-coded residuals and stereo decorrelation). Every frame's CRC-16 is checked,
/// and the decoded samples are checked against the stream's MD5 signature when it carries one.
/// </summary>
internal static class FlacDecoder
{
    public static AudioBuffer Decode(byte[] data, string name = "input", ICollection<string>? warnings = null)
    {
        try
        {
            return DecodeCore(data, warnings);
        }
        catch (Exception ex) when (ex is IndexOutOfRangeException or ArgumentOutOfRangeException or OverflowException or EndOfStreamException)
        {
            throw new InvalidDataException($"{name}: unreadable FLAC file ({ex.Message}).", ex);
        }
        catch (InvalidDataException ex)
        {
            throw new InvalidDataException($"{name}: {ex.Message}", ex);
        }
    }

    private static AudioBuffer DecodeCore(byte[] data, ICollection<string>? warnings)
    {
        if (data.Length < 42 || data[0] != 'f' || data[1] != 'L' || data[2] != 'a' || data[3] != 'C') throw new InvalidDataException("not a FLAC stream.");
        var pos = 4;
        int sampleRate = 0, channels = 0, bps = 0;
        long totalSamples = 0;
        byte[]? md5 = null;
        var last = false;
        while (!last)
        {
            if (pos + 4 > data.Length) throw new InvalidDataException("metadata runs past the end of the file.");
            last = (data[pos] & 0x80) != 0;
            var type = data[pos] & 0x7F;
            var len = (data[pos + 1] << 16) | (data[pos + 2] << 8) | data[pos + 3];
            pos += 4;
            if (pos + len > data.Length) throw new InvalidDataException("metadata runs past the end of the file.");
            if (type == 0)
            {
                var r = new FlacBitReader(data, pos);
                r.ReadUInt(16);
                r.ReadUInt(16);
                r.ReadUInt(24);
                r.ReadUInt(24);
                sampleRate = (int)r.ReadUInt(20);
                channels = (int)r.ReadUInt(3) + 1;
                bps = (int)r.ReadUInt(5) + 1;
                totalSamples = (long)r.ReadULong(36);
                md5 = data[(pos + 18)..(pos + 34)];
            }
            pos += len;
        }
        if (sampleRate == 0) throw new InvalidDataException("no STREAMINFO block.");

        // Arrays of the declared length, filled in place: no list that grows and is copied at the end.
        var left = new float[totalSamples > 0 ? (int)Math.Min(totalSamples, Array.MaxLength) : 1 << 16];
        var right = new float[left.Length];
        var count = 0;
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        var reader = new FlacBitReader(data, pos);
        var scale = 1f / (1L << (bps - 1));
        int[][] block = [];
        var md5Bytes = Array.Empty<byte>();
        string? damaged = null;
        while (reader.BytePosition + 2 <= data.Length)
        {
            var frameStart = reader.BytePosition;
            if (totalSamples > 0 && count >= totalSamples) break;
            int blockSize, frameChannels, frameBps;
            try
            {
                if (data[frameStart] != 0xFF || (data[frameStart + 1] & 0xFE) != 0xF8) throw new InvalidDataException($"lost frame sync at byte {frameStart}.");
                (blockSize, frameChannels, frameBps) = DecodeFrame(reader, data, sampleRate, channels, bps, ref block);
            }
            catch (Exception ex) when (count > 0 && ex is InvalidDataException or IndexOutOfRangeException or ArgumentOutOfRangeException or OverflowException or EndOfStreamException)
            {
                // What decoded so far is kept, as for every other format; the rest of the file is lost.
                // Running off the end of the data is a cut file; anything else is damage inside it.
                damaged = ex is EndOfStreamException ? null : ex.Message;
                break;
            }
            var byteCount = (frameBps + 7) / 8;
            if (md5Bytes.Length < blockSize * frameChannels * byteCount) md5Bytes = new byte[blockSize * frameChannels * byteCount];
            var k = 0;
            if (count + blockSize > left.Length)
            {
                Array.Resize(ref left, Math.Max(count + blockSize, (int)Math.Min(2L * left.Length, Array.MaxLength)));
                Array.Resize(ref right, left.Length);
            }
            for (var i = 0; i < blockSize; i++)
            {
                left[count + i] = block[0][i] * scale;
                right[count + i] = (frameChannels > 1 ? block[1][i] : block[0][i]) * scale;
                for (var c = 0; c < frameChannels; c++)
                {
                    var v = block[c][i];
                    for (var b = 0; b < byteCount; b++) md5Bytes[k++] = (byte)(v >> (8 * b));
                }
            }
            hash.AppendData(md5Bytes, 0, k);
            count += blockSize;
        }
        if (count == 0) throw new InvalidDataException("the stream holds no audio.");
        var complete = totalSamples == 0 || count >= totalSamples;
        if (damaged != null)
            warnings?.Add($"damaged at {count / (double)sampleRate:F1} s ({damaged.TrimEnd('.')}): " +
                (totalSamples > count ? $"the {(totalSamples - count) / (double)sampleRate:F1} s after it are lost." : "the rest of the file is lost."));
        else if (!complete)
            warnings?.Add(AudioDecoder.CutShort(count, totalSamples, sampleRate, "its header"));
        if (complete && damaged == null && md5 != null && md5.Any(b => b != 0) && !hash.GetHashAndReset().AsSpan().SequenceEqual(md5))
            throw new InvalidDataException("decoded audio does not match the stream's MD5 signature.");
        var audio = new AudioBuffer(left, right, sampleRate);
        return count == left.Length ? audio : audio.Slice(0, count);
    }

    private static (int BlockSize, int Channels, int Bps) DecodeFrame(FlacBitReader r, byte[] data, int streamRate, int streamChannels, int streamBps, ref int[][] block)
    {
        var start = r.BytePosition;
        r.ReadUInt(15); // sync and reserved bit
        r.ReadUInt(1); // blocking strategy
        var bsCode = (int)r.ReadUInt(4);
        var srCode = (int)r.ReadUInt(4);
        var chCode = (int)r.ReadUInt(4);
        var ssCode = (int)r.ReadUInt(3);
        r.ReadUInt(1);
        // Frame or sample number, UTF-8 style.
        var first = r.ReadUInt(8);
        var extra = first < 0x80 ? 0 : first >= 0xFE ? 6 : System.Numerics.BitOperations.LeadingZeroCount(~(first << 24)) - 1;
        for (var i = 0; i < extra; i++) r.ReadUInt(8);
        var blockSize = bsCode switch
        {
            1 => 192,
            >= 2 and <= 5 => 576 << (bsCode - 2),
            6 => (int)r.ReadUInt(8) + 1,
            7 => (int)r.ReadUInt(16) + 1,
            >= 8 => 256 << (bsCode - 8),
            _ => throw new InvalidDataException("reserved block size."),
        };
        _ = srCode switch
        {
            12 => r.ReadUInt(8),
            13 or 14 => r.ReadUInt(16),
            15 => throw new InvalidDataException("invalid sample rate code."),
            _ => 0u,
        };
        var bps = ssCode switch
        {
            0 => streamBps,
            1 => 8,
            2 => 12,
            4 => 16,
            5 => 20,
            6 => 24,
            7 => 32,
            _ => throw new InvalidDataException("reserved sample size."),
        };
        r.ReadUInt(8); // header CRC-8
        var channels = chCode < 8 ? chCode + 1 : chCode <= 10 ? 2 : throw new InvalidDataException("reserved channel assignment.");
        if (channels != streamChannels) throw new InvalidDataException("frame channel count differs from the stream's.");
        if (block.Length < channels || block[0].Length < blockSize)
        {
            block = new int[channels][];
            for (var c = 0; c < channels; c++) block[c] = new int[Math.Max(blockSize, 4608)];
        }
        for (var c = 0; c < channels; c++)
        {
            var sideChannel = (chCode == 8 && c == 1) || (chCode == 9 && c == 0) || (chCode == 10 && c == 1);
            DecodeSubframe(r, block[c], blockSize, bps + (sideChannel ? 1 : 0));
        }
        var l = block[0];
        var rr = channels > 1 ? block[1] : block[0];
        switch (chCode)
        {
            case 8:
                for (var i = 0; i < blockSize; i++) rr[i] = l[i] - rr[i];
                break;
            case 9:
                for (var i = 0; i < blockSize; i++) l[i] += rr[i];
                break;
            case 10:
                for (var i = 0; i < blockSize; i++)
                {
                    var side = rr[i];
                    var mid = (l[i] << 1) | (side & 1);
                    l[i] = (mid + side) >> 1;
                    rr[i] = (mid - side) >> 1;
                }
                break;
        }
        r.AlignToByte();
        var end = r.BytePosition;
        var crc = r.ReadUInt(16);
        if (crc != Crc16(data.AsSpan(start, end - start))) throw new InvalidDataException($"frame at byte {start} fails its CRC check.");
        return (blockSize, channels, bps);
    }

    private static void DecodeSubframe(FlacBitReader r, int[] output, int blockSize, int bps)
    {
        if (r.ReadUInt(1) != 0) throw new InvalidDataException("bad subframe padding.");
        var type = (int)r.ReadUInt(6);
        var wasted = 0;
        if (r.ReadUInt(1) == 1) wasted = r.ReadUnary() + 1;
        var sampleBits = bps - wasted;
        if (type == 0)
        {
            var v = r.ReadSigned(sampleBits);
            Array.Fill(output, v, 0, blockSize);
        }
        else if (type == 1)
        {
            for (var i = 0; i < blockSize; i++) output[i] = r.ReadSigned(sampleBits);
        }
        else if (type is >= 8 and <= 12)
        {
            var order = type - 8;
            for (var i = 0; i < order; i++) output[i] = r.ReadSigned(sampleBits);
            ReadResidual(r, output, blockSize, order);
            for (var i = order; i < blockSize; i++)
            {
                long p = order switch
                {
                    0 => 0,
                    1 => output[i - 1],
                    2 => 2L * output[i - 1] - output[i - 2],
                    3 => 3L * output[i - 1] - 3L * output[i - 2] + output[i - 3],
                    _ => 4L * output[i - 1] - 6L * output[i - 2] + 4L * output[i - 3] - output[i - 4],
                };
                output[i] = (int)(output[i] + p);
            }
        }
        else if (type >= 32)
        {
            var order = type - 31;
            for (var i = 0; i < order; i++) output[i] = r.ReadSigned(sampleBits);
            var precision = (int)r.ReadUInt(4) + 1;
            if (precision == 16) throw new InvalidDataException("invalid LPC precision.");
            var shift = r.ReadSigned(5);
            if (shift < 0) throw new InvalidDataException("negative LPC shift.");
            var coefs = new int[order];
            for (var i = 0; i < order; i++) coefs[i] = r.ReadSigned(precision);
            ReadResidual(r, output, blockSize, order);
            for (var i = order; i < blockSize; i++)
            {
                long sum = 0;
                for (var j = 0; j < order; j++) sum += (long)coefs[j] * output[i - 1 - j];
                output[i] += (int)(sum >> shift);
            }
        }
        else throw new InvalidDataException($"reserved subframe type {type}.");
        if (wasted > 0)
            for (var i = 0; i < blockSize; i++) output[i] <<= wasted;
    }

    private static void ReadResidual(FlacBitReader r, int[] output, int blockSize, int order)
    {
        var method = (int)r.ReadUInt(2);
        if (method > 1) throw new InvalidDataException("reserved residual coding method.");
        var paramBits = method == 0 ? 4 : 5;
        var escape = method == 0 ? 15 : 31;
        var partitionOrder = (int)r.ReadUInt(4);
        var partitions = 1 << partitionOrder;
        var perPartition = blockSize >> partitionOrder;
        if (perPartition < order) throw new InvalidDataException("residual partition smaller than the predictor order.");
        var i = order;
        for (var p = 0; p < partitions; p++)
        {
            var count = p == 0 ? perPartition - order : perPartition;
            var param = (int)r.ReadUInt(paramBits);
            if (param == escape)
            {
                var bits = (int)r.ReadUInt(5);
                for (var k = 0; k < count; k++) output[i++] = r.ReadSigned(bits);
            }
            else
            {
                for (var k = 0; k < count; k++) output[i++] = r.ReadRice(param);
            }
        }
    }

    private static ushort Crc16(ReadOnlySpan<byte> data)
    {
        ushort crc = 0;
        foreach (var b in data)
        {
            crc ^= (ushort)(b << 8);
            for (var k = 0; k < 8; k++) crc = (ushort)((crc & 0x8000) != 0 ? (crc << 1) ^ 0x8005 : crc << 1);
        }
        return crc;
    }
}
