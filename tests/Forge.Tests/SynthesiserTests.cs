/*
 * Tests the sound side from score generation through rendering, mastering and Ogg encoding to
 * previews and effect clips. The full render comes from TestAudio and is shared, so these tests
 * only read it or work on slices and buffers of their own. Most checks are ranges, because
 * rendering and lossy coding are judged by level and length; repeatability of scores and of
 * encoding is checked exactly.
 */
using Tamborin.Forge.Audio;
using Tamborin.Forge.Catalogue;

namespace Tamborin.Forge.Tests;

public class SynthesiserTests
{
    [Fact]
    public void RenderedSongNeverClipsAndSitsAtTheTargetLoudness()
    {
        var audio = TestAudio.Song.Audio;
        Assert.Equal(44100, audio.SampleRate);
        // The small tolerance allows for float rounding when the limiter scales a sample to the
        // ceiling.
        Assert.True(audio.Peak() <= Loudness.Ceiling + 1e-6f, $"peak {audio.Peak()}");
        Assert.InRange(Loudness.RmsDb(audio), Loudness.TargetRmsDb - 0.5, Loudness.TargetRmsDb + 0.5);
    }

    [Fact]
    public void LimiterHoldsLoudInputUnderTheCeiling()
    {
        var b = TestAudio.Clicks(2, [0.1, 0.5, 1.0]);
        // Clicks peak at 0.6 at most, so eightfold gain can lift them to 4.8, far above full
        // scale, and the limiter has real work to do.
        Loudness.Scale(b, 8);
        Loudness.Master(b, -6);
        Assert.True(b.Peak() <= Loudness.Ceiling + 1e-6f);
    }

    [Fact]
    public void TheSameSeedGivesTheSameScoreAndOtherSeedsDiffer()
    {
        var a = ScoreGenerator.Generate(3, 110, 60, false, MusicStyle.Funk, 40);
        var b = ScoreGenerator.Generate(3, 110, 60, false, MusicStyle.Funk, 40);
        var c = ScoreGenerator.Generate(4, 110, 60, false, MusicStyle.Funk, 40);
        Assert.Equal(a.Events, b.Events);
        Assert.NotEqual(a.Events, c.Events);
    }

    [Theory]
    [InlineData(64, 100)]
    [InlineData(90, 172)]
    [InlineData(150, 80)]
    public void ArrangementHasAllSectionsAndFitsTheLength(int seconds, int bpm)
    {
        var s = ScoreGenerator.Generate(1, bpm, 57, true, MusicStyle.Pop, seconds);
        Assert.Equal(SectionKind.Intro, s.Sections[0].Kind);
        Assert.Equal(SectionKind.Outro, s.Sections[^1].Kind);
        Assert.Contains(s.Sections, x => x.Kind == SectionKind.Verse);
        Assert.Contains(s.Sections, x => x.Kind == SectionKind.Chorus);
        // 240 / bpm is one bar of four beats. The song may fall up to four bars short but not run
        // over: 64 s at 100 bpm has 2.4 s bars, so 54.4 to 64 s pass.
        Assert.InRange(s.Length, seconds - 4 * 240.0 / bpm - 0.01, seconds + 0.01);
        Assert.All(s.Events, e => Assert.InRange(e.Time, 0, s.Length));
        // Each section starts on the bar where the one before it ends, leaving no gap or overlap.
        for (var i = 1; i < s.Sections.Count; i++)
            Assert.Equal(s.Sections[i - 1].StartBar + s.Sections[i - 1].Bars, s.Sections[i].StartBar);
    }

    [Fact]
    public void OggRoundTripKeepsLengthAndEncodingIsRepeatable()
    {
        var clip = TestAudio.Song.Audio.Slice(0, 44100 * 3);
        var ogg = OggEncoder.Encode(clip);
        Assert.Equal(ogg, OggEncoder.Encode(clip));
        Assert.Equal(AudioFormat.Ogg, AudioDecoder.Detect(ogg));
        var back = AudioDecoder.Decode(ogg);
        Assert.Equal(44100, back.SampleRate);
        // Lossy coding works in blocks, so the length may differ by up to 2048 frames, about 46
        // ms.
        Assert.InRange(back.Frames, clip.Frames - 2048, clip.Frames + 2048);
        Assert.InRange(Loudness.RmsDb(back), Loudness.RmsDb(clip) - 1, Loudness.RmsDb(clip) + 1);
    }

    [Fact]
    public void PreviewIsTwelveSecondsWithSilentEnds()
    {
        var p = PreviewCutter.Cut(TestAudio.Song.Audio, 10);
        Assert.Equal(PreviewCutter.Seconds, p.Duration, 2);
        Assert.Equal(0f, p.Left[0]);
        Assert.Equal(0f, p.Right[^1]);
    }

    [Fact]
    public void EveryEffectClipRendersShortAndUnclipped()
    {
        foreach (var name in EffectClips.Names)
        {
            var b = EffectClips.Render(name);
            Assert.InRange(b.Duration, 0.1, 2);
            Assert.InRange(b.Peak(), 0.5f, 1f);
        }
    }
}
