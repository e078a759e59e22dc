using System.Security.Cryptography;

namespace Tamborin.MusicKit.Audio;

/// <summary>
/// Decodes a whole FLAC file (see <see cref="FlacFrames"/> for what is read). Every frame's CRC-16 is checked,
/// and the decoded samples are checked against the stream's MD5 signature when it carries one.
/// </summary>
internal static class FlacDecoder
{
    public const string Md5Mismatch = "decoded audio does not match the stream's MD5 signature.";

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

    /// <summary>Whether a signature is there to check: encoders that did not compute one leave it zero.</summary>
    public static bool Signed(byte[] md5) => md5.Any(b => b != 0);

    private static AudioBuffer DecodeCore(byte[] data, ICollection<string>? warnings)
    {
        var frames = new FlacFrames(data);
        var (sampleRate, _, _, totalSamples, md5) = frames.Stream;
        // Arrays of the declared length, filled in place: no list that grows and is copied at the end.
        var left = new float[totalSamples > 0 ? (int)Math.Min(totalSamples, Array.MaxLength) : 1 << 16];
        var right = new float[left.Length];
        var count = 0;
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        string? damaged = null;
        while (true)
        {
            if (totalSamples > 0 && count >= totalSamples) break;
            (int BlockSize, int Channels, int Bps)? frame;
            try
            {
                frame = frames.Next();
            }
            catch (Exception ex) when (count > 0 && ex is InvalidDataException or IndexOutOfRangeException or ArgumentOutOfRangeException or OverflowException or EndOfStreamException)
            {
                // What decoded so far is kept, as for every other format; the rest of the file is lost.
                // Running off the end of the data is a cut file; anything else is damage inside it.
                damaged = ex is EndOfStreamException ? null : ex.Message;
                break;
            }
            if (frame is not { } f) break;
            if (count + f.BlockSize > left.Length)
            {
                Array.Resize(ref left, Math.Max(count + f.BlockSize, (int)Math.Min(2L * left.Length, Array.MaxLength)));
                Array.Resize(ref right, left.Length);
            }
            frames.Emit(f, left, right, count, hash);
            count += f.BlockSize;
        }
        if (count == 0) throw new InvalidDataException("the stream holds no audio.");
        var complete = totalSamples == 0 || count >= totalSamples;
        if (damaged != null)
            warnings?.Add($"damaged at {count / (double)sampleRate:F1} s ({damaged.TrimEnd('.')}): " +
                (totalSamples > count ? $"the {(totalSamples - count) / (double)sampleRate:F1} s after it are lost." : "the rest of the file is lost."));
        else if (!complete)
            warnings?.Add(AudioDecoder.CutShort(count, totalSamples, sampleRate, "its header"));
        if (complete && damaged == null && Signed(md5) && !hash.GetHashAndReset().AsSpan().SequenceEqual(md5))
            throw new InvalidDataException(Md5Mismatch);
        var audio = new AudioBuffer(left, right, sampleRate);
        return count == left.Length ? audio : audio.Slice(0, count);
    }
}
