/*
 * Tests audio analysis on generated sound, where the true onsets, beats and sections are known
 * beforehand. Some tests synthesise clicks or silence, while others compare the shared
 * TestAudio.Analysis with the score in TestAudio.Song. OnsetMatcher pairs reference and detected
 * times within a tolerance in seconds and returns precision, recall and their F-measure.
 */
using System.Globalization;

namespace Tamborin.Forge.Tests;

public class AnalysisTests
{
    [Fact]
    public void ClickTrackOnsetsAreFoundWithinTenMilliseconds()
    {
        // Irregular spacing so nothing can be found by periodicity alone.
        var times = new List<double>();
        var t = 0.5;
        // Gaps cycle through 0.2, 0.25, 0.3, 0.35 and 0.4 s.
        for (var i = 0; i < 20; i++) { times.Add(t); t += 0.2 + 0.05 * (i % 5); }
        var frames = SpectralFrames.Compute(TestAudio.Clicks(t + 1, times));
        var found = OnsetDetector.Detect(frames).Select(o => o.Time).ToList();
        var (p, r, f) = OnsetMatcher.Score(times, found, 0.01);
        Assert.True(f >= 0.99, $"P {p:F2} R {r:F2}");
    }

    [Fact]
    public void RenderedScoreOnsetsAreFoundAgain()
    {
        var (score, _) = TestAudio.Song;
        // Notes that start within 30 ms of each other count as one onset, so a chord is not
        // expected to be found several times.
        var reference = OnsetMatcher.Merge(score.Events.Select(e => e.Time), 0.03);
        var found = TestAudio.Analysis.Onsets.Select(o => o.Time).ToList();
        var (p, r, f) = OnsetMatcher.Score(reference, found, 0.05);
        Assert.True(f >= 0.9, $"F {f:F3} (P {p:F3}, R {r:F3})");
    }

    [Fact]
    public void TempoIsFoundWithinOnePercentAndBeatsLandOnTheGrid()
    {
        var (score, _) = TestAudio.Song;
        var a = TestAudio.Analysis;
        Assert.InRange(a.Bpm, score.Bpm * 0.99, score.Bpm * 1.01);
        // Every detected beat sits on the score's beat grid.
        var beat = score.BeatSeconds;
        // The opening before the score's offset and the last three seconds are left out of the
        // check.
        Assert.All(a.Beats.Where(b => b > score.Offset && b < score.Length - 3), b =>
        {
            // The distance to the nearest whole beat, turned back into seconds. With beats of 0.5
            // s, a beat 10.02 s after the offset has phase 20.04 and is 0.04 x 0.5 = 0.02 s off,
            // which passes.
            var phase = (b - score.Offset) / beat;
            Assert.True(Math.Abs(phase - Math.Round(phase)) * beat < 0.03, $"beat {b:F3}");
        });
    }

    [Fact]
    public void SectionBoundariesFallOnTheScoresSectionStarts()
    {
        var (score, _) = TestAudio.Song;
        // The first section is skipped because its start does not divide two sections.
        var starts = score.Sections.Skip(1).Select(s => score.BarTime(s.StartBar)).ToList();
        var found = TestAudio.Analysis.SectionBoundaries;
        Assert.True(found.Count > 0, "boundaries found: none; score sections at " + string.Join(" ", starts));
        // Works in one direction: every boundary found must be a section start, but a start that
        // was not found does not fail the test.
        Assert.All(found, b => Assert.True(starts.Any(s => Math.Abs(s - b) < 0.1), $"boundary {b:F2} not at a section start ({string.Join(" ", starts.Select(s => s.ToString("F2", CultureInfo.InvariantCulture)))})"));
    }

    /// <summary>
    /// In the first case 2.2 is too far from 2, leaving two matches out of three on both sides. In
    /// the last, 1.02 is near both references but may serve only one, so precision is 1, recall 1/2
    /// and F 2/3. No detections must give 0.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 1, 2, 3 }, new double[] { 1.01, 2.2, 3 }, 2.0 / 3)]
    [InlineData(new double[] { 1, 2 }, new double[] { }, 0)]
    [InlineData(new double[] { 1, 1.04 }, new double[] { 1.02 }, 2.0 / 3)]
    public void MatcherCountsEachReferenceOnce(double[] reference, double[] detected, double expectedF) =>
        Assert.Equal(expectedF, OnsetMatcher.Score(reference, detected, 0.05).FMeasure, 3);

    [Fact]
    public void SilenceHasNoOnsetsAndStillChartsWithoutFailing()
    {
        // 25 seconds of zero samples at 44100 a second.
        var silence = new AudioBuffer(44100 * 25);
        var a = AudioAnalyzer.Analyze(silence);
        Assert.Empty(a.Onsets);
        var chart = Charter.Build(a, SongDifficulty.Normal, 1);
        // An empty result means that the validator found no problems in the chart.
        Assert.Empty(ChartValidator.Validate(chart, a.Duration, SongDifficulty.Normal));
    }

    [Fact]
    public void TheLastBeatMayFallOnTheLastFrame()
    {
        // A tempo whose beat period is a fraction of a frame, at lengths a hundredth of a second apart: for some
        // of them the last grid point rounds to the frame after the envelope's end.
        var beat = 60 / 131.0;
        // Sixty clicks reach past 27 s, so they fill even the longest buffer; the loop cuts them
        // 0.1 s before each end.
        var clicks = Enumerable.Range(0, 60).Select(i => 0.3 + i * beat).ToList();
        for (var length = 25.0; length < 25.5; length += 0.01)
        {
            var (bpm, beats, _) = BeatTracker.Track(SpectralFrames.Compute(TestAudio.Clicks(length, clicks.Where(t => t < length - 0.1))));
            Assert.InRange(bpm, 129, 133);
            Assert.All(beats, b => Assert.InRange(b, 0, length));
        }
    }
}
