/*
 * Checks that AudioClip.FromBytes tells formats apart by their bytes, reports rate, channels and
 * length, and refuses what it cannot read with InvalidDataException. AudioFixtures supplies the
 * sound data from the length, rate or frame count a test passes, so most expected values follow
 * from those arguments. The last test goes through Resources and a headless host instead, with
 * files in a temporary folder that it deletes itself.
 */
using Tamborin.Engine;

namespace Tamborin.Engine.Tests.Audio;

public class AudioClipTests
{
    /// <summary>
    /// Each row holds a label, the bytes, the expected format and the expected start of the error.
    /// One of the last two is null, and a null format sends the test into its error branch.
    /// </summary>
    public static TheoryData<string, byte[], AudioClipFormat?, string?> Formats() => new()
    {
        { "ogg", AudioFixtures.Ogg(0.5f), AudioClipFormat.Ogg, null },
        { "wav", AudioFixtures.Wav(0.5f), AudioClipFormat.Wav, null },
        { "mp3 with tag", AudioFixtures.Mp3(10), AudioClipFormat.Mp3, null },
        { "mp3 bare frames", AudioFixtures.Mp3(10, withId3: false), AudioClipFormat.Mp3, null },
        { "flac", [.. "fLaC"u8, 0, 0, 0, 34, 0, 0, 0, 0], null, "Unsupported audio format: FLAC" },
        { "garbage", [.. "hello, this is not audio"u8], null, "Unsupported audio format" },
        { "empty", [], null, "Unsupported audio format" },
        { "riff but not wave", [.. "RIFF\0\0\0\0AVI LIST"u8], null, "Unsupported audio format" },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Format_is_detected_from_the_content(string label, byte[] bytes, AudioClipFormat? expected, string? error)
    {
        if (expected is { } format)
        {
            var clip = AudioClip.FromBytes(bytes, label);
            Assert.Equal(format, clip.format);
            Assert.Equal(bytes.Length, clip.data.Length);
        }
        else
        {
            var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromBytes(bytes, label));
            // Comparing only the start lets the general rows pass whatever detail follows, while
            // the FLAC row also demands the format's name.
            Assert.StartsWith(error!, e.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Wav_length_comes_from_the_data_chunk_past_other_chunks()
    {
        // 2.5 s at 8000 Hz is 20000 samples. Both channels together hold 40000 values, so samples
        // counts per channel.
        var clip = AudioClip.FromBytes(AudioFixtures.Wav(2.5f, rate: 8000, channels: 2));
        Assert.Equal(8000, clip.frequency);
        Assert.Equal(2, clip.channels);
        Assert.Equal(20000, clip.samples);
        Assert.Equal(2.5f, clip.length, 4);
    }

    [Fact]
    public void Wav_claiming_more_data_than_it_holds_counts_what_is_there()
    {
        // The header claims int.MaxValue bytes while one second of data is present, so a length
        // taken from the claim would be far too long.
        var clip = AudioClip.FromBytes(AudioFixtures.Wav(1f, claimedDataBytes: int.MaxValue));
        Assert.Equal(1f, clip.length, 4);
    }

    [Fact]
    public void Mp3_length_counts_its_frames()
    {
        // An MP3 frame at this rate holds 1152 samples per channel, so 100 frames make 115200
        // samples, about 2.61 s at 44100 Hz.
        var clip = AudioClip.FromBytes(AudioFixtures.Mp3(100));
        Assert.Equal(44100, clip.frequency);
        Assert.Equal(2, clip.channels);
        Assert.Equal(100 * 1152, clip.samples);
        Assert.Equal(100 * 1152 / 44100f, clip.length, 4);
    }

    [Fact]
    public void Ogg_length_comes_from_the_decoder()
    {
        var clip = AudioClip.FromBytes(AudioFixtures.Ogg(1.5f, rate: 22050));
        Assert.Equal(22050, clip.frequency);
        // The encoder drops part of its last block, so the stream holds a little less than was fed.
        Assert.InRange(clip.length, 1.4f, 1.5f);
        // The exact count depends on the encoder, so the length is checked against the clip's own
        // samples rather than a fixed number.
        Assert.Equal(clip.samples / 22050f, clip.length, 4);
    }

    [Fact]
    public void Truncated_ogg_is_rejected_clearly()
    {
        var bytes = AudioFixtures.Ogg(0.5f);
        // The first 40 bytes still carry the Ogg marker but not a whole stream. The message must
        // contain the name passed in, so that a bad file can be found.
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromBytes(bytes[..40], "cut"));
        Assert.Contains("cut", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Resources_load_a_clip_by_path_whatever_its_extension_says()
    {
        var root = Path.Combine(Path.GetTempPath(), "tamborin-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Audios"));
        try
        {
            // An Ogg stream saved with an .mp3 name is still read as Ogg.
            File.WriteAllBytes(Path.Combine(root, "Audios", "1001.mp3"), AudioFixtures.Ogg(0.5f));
            File.WriteAllBytes(Path.Combine(root, "Audios", "broken.wav"), [1, 2, 3, 4, 5]);
            using var host = new HeadlessHost(new HeadlessHostOptions { AssetRoot = root });
            // The path has no extension, and the clip takes its name from the last part of it.
            var clip = Resources.Load<AudioClip>("Audios/1001");
            Assert.NotNull(clip);
            Assert.Equal(AudioClipFormat.Ogg, clip!.format);
            Assert.Equal("1001", clip.name);
            // The five bytes match no format, and TryLoad must answer with null instead of letting
            // an exception out.
            Assert.Null(host.Runtime.Resources.TryLoad<AudioClip>("Audios/broken"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
