using Tamborin.Engine;
using Tamborin.Forge.Audio;

namespace Tamborin.Forge.Tests;

/// <summary>Charts are timed on Forge's decode; the game plays the engine's. Both must be the same samples.</summary>
public class GameDecodeTests
{
    private static byte[] Fixture(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", name));

    /// <summary>
    /// A long Ogg whose audio packets continue over several small pages (as some muxers write them), with the
    /// encoder's mix of long and short blocks: a decoder that loses packets at page edges falls behind here.
    /// </summary>
    private static readonly Lazy<byte[]> _pagedOgg = new(() =>
    {
        var song = TestAudio.Song.Audio;
        var audio = new AudioBuffer([.. song.Left, .. song.Left], [.. song.Right, .. song.Right], song.SampleRate);
        return OggRepaginator.Repaginate(OggEncoder.Encode(audio), segmentsPerPage: 2);
    });

    [Fact]
    public void AnOggWithPacketsAcrossPagesDecodesToTheGamesSamplesToTheEnd()
    {
        var ogg = _pagedOgg.Value;
        var forge = AudioDecoder.Decode(ogg, "paged.ogg");
        var game = PcmDecoder.Decode(ogg, "paged.ogg");
        var clip = AudioClip.FromBytes(ogg, "paged");

        Assert.InRange(forge.Frames, game.Frames - 1, game.Frames + 1);
        Assert.InRange(forge.Frames, clip.samples - 1, clip.samples + 1);
        // No drift: the last seconds are the same samples, not a shifted copy.
        var n = Math.Min(forge.Frames, game.Frames);
        for (var i = n - 3 * forge.SampleRate; i < n; i += 7)
            Assert.True(Math.Abs(forge.Left[i] - game.Samples[i * game.Channels]) < 1e-4f, $"frame {i} differs");
    }

    [Theory]
    [InlineData(8000, 1)]
    [InlineData(22050, 2)]
    [InlineData(44100, 2)]
    [InlineData(48000, 1)]
    [InlineData(96000, 2)]
    public void TranscodedAudioKeepsItsLengthAndStartInTheOggTheGamePlays(int rate, int channels)
    {
        var clicks = new[] { 0.25, 1.0, 2.5, 3.75 };
        var source = TestAudio.Clicks(4, clicks, rate);
        if (channels == 1) Array.Copy(source.Left, source.Right, source.Frames);
        var played = PcmDecoder.Decode(OggEncoder.Encode(source), "transcoded.ogg");

        // Streams are written at one rate; what the game plays lasts as long as the source, to the sample.
        Assert.Equal(OggEncoder.SampleRate, played.SampleRate);
        var expected = source.Duration * played.SampleRate;
        Assert.InRange(played.Frames, expected - 1, expected + 1);
        // Each click sits where it was: the best match of the decode against the source is at no shift.
        var reference = Resampler.Resample(source, played.SampleRate);
        foreach (var t in clicks)
            Assert.Equal(0, BestLag(reference, played, (int)(t * played.SampleRate) - 256, 2048));
    }

    [Theory]
    [InlineData(8000, 44100)]
    [InlineData(192000, 44100)]
    [InlineData(44100, 48000)]
    public void ResamplingKeepsEverySoundAtItsTime(int from, int to)
    {
        var source = new AudioBuffer(from, from);
        source.Left[from / 2] = source.Right[from / 2] = 1;
        var output = Resampler.Resample(source, to);
        Assert.Equal(to, output.Frames);
        var peak = Enumerable.Range(0, output.Frames).MaxBy(i => Math.Abs(output.Left[i]));
        Assert.InRange(peak, to / 2 - 1, to / 2 + 1);
    }

    [Fact]
    public void Mp3LosesItsEncoderDelayPaddingAndTagFrame()
    {
        // The fixture: a 1 s WAV with its first sound at 0.5 s, encoded by lame at 24 kHz.
        var wav = WavReader.Read(Fixture("clip.wav"));
        var mp3 = AudioDecoder.Decode(Fixture("clip.mp3"), "clip.mp3");
        Assert.Equal(24000, mp3.Frames);
        var wavOnset = Enumerable.Range(0, wav.Frames).First(i => Math.Abs(wav.Left[i]) > 0.05) / (double)wav.SampleRate;
        var mp3Onset = Enumerable.Range(0, mp3.Frames).First(i => Math.Abs(mp3.Left[i]) > 0.05) / (double)mp3.SampleRate;
        Assert.Equal(wavOnset, mp3Onset, 0.001);
    }

    private static int BestLag(AudioBuffer source, PcmAudio decoded, int start, int length)
    {
        var best = 0;
        var bestError = double.MaxValue;
        for (var lag = -2048; lag <= 2048; lag++)
        {
            double error = 0;
            for (var i = start; i < start + length; i++)
            {
                var j = Math.Clamp(i + lag, 0, decoded.Frames - 1);
                var d = decoded.Samples[j * decoded.Channels] - source.Left[i];
                error += d * d;
            }
            if (error < bestError) { bestError = error; best = lag; }
        }
        return best;
    }
}
