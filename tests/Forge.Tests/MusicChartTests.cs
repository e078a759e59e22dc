/*
 * Checks that charts follow the music and not its file format, using songs rendered by BeatSong,
 * whose tempos and feels are known beforehand. One test sends the same song in four encodings
 * through SongImporter.Chart and compares tempo maps and lanes. The others go from AudioAnalyzer
 * to Charter by way of Blocks and compare how densely blocks fall in quiet and in dense music.
 * Limits are tolerances and ratios, since lossy encodings do not return the same samples.
 */
using Tamborin.Forge.Audio;
using Tamborin.Forge.Catalogue;
using static Tamborin.Forge.Tests.BeatSong;

namespace Tamborin.Forge.Tests;

/// <summary>Charts that follow the music: density from its onsets, lanes from its beats, alike for every encoding.</summary>
public class MusicChartTests
{
    /// <summary>The song the encoding fixtures hold: "encodings.flac" and "encodings.mp3" are this song's WAV, encoded with
    /// Debian's flac (-8) and lame (-b 96).</summary>
    internal static BeatSong EncodingsSong() => Render([new(112, 5, Feel.Quiet), new(112, 6), new(140, 12, Feel.Dense)]);

    /// <summary>
    /// Takes the charter's seed from the analysis itself, as no file is imported here, and drops
    /// the other block kinds so that they do not count towards density.
    /// </summary>
    private static List<ChartNote> Blocks(AnalysisResult a, SongDifficulty d) =>
        Charter.Build(a, d, SongImporter.StructureSeed(a)).Where(n => n.Kind == BlockKind.Normal).ToList();

    [Fact]
    public void OneSongInFourEncodingsGetsOneTempoMapAndTheSameLanes()
    {
        var song = EncodingsSong();
        var wav = WavWriter.Write(song.Audio);
        var flac = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "encodings.flac"));
        // The fixtures must still be this song: the lossless one decodes to the very samples.
        Assert.True(AudioDecoder.Decode(flac).Left.AsSpan().SequenceEqual(AudioDecoder.Decode(wav).Left), "encodings.flac is not EncodingsSong(): encode it again");
        var files = new Dictionary<string, byte[]>
        {
            ["song.wav"] = wav,
            ["song.ogg"] = OggEncoder.Encode(song.Audio),
            ["song.flac"] = flac,
            ["song.mp3"] = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "encodings.mp3")),
        };
        var charts = files.ToDictionary(f => f.Key, f => SongImporter.Chart(f.Value, f.Key, SongDifficulty.Normal, new List<string>()));
        var (reference, first) = ("song.wav", charts["song.wav"]);
        string Map(AnalysisResult a) => string.Join(" ", a.Tempo.Select(t => $"{t.Bpm:F2}@{t.Start:F3}"));
        // The analysis must hold one entry fewer than TempoMap: two of the passages share 112 BPM,
        // so there is no tempo change to find between them.
        Assert.Equal(song.TempoMap.Count - 1, first.Analysis.Tempo.Count);
        foreach (var (name, other) in charts)
        {
            Assert.True(first.Analysis.Tempo.Count == other.Analysis.Tempo.Count, $"{name}: {Map(other.Analysis)} against {Map(first.Analysis)}");
            // Zip stops at the shorter list, so the counts have to be compared first. The tempo
            // may differ by 0.5 %, which is 0.56 BPM at 112, and a start by 30 ms.
            Assert.All(first.Analysis.Tempo.Zip(other.Analysis.Tempo), p =>
                Assert.True(Math.Abs(p.First.Bpm / p.Second.Bpm - 1) < 0.005 && Math.Abs(p.First.Start - p.Second.Start) < 0.03,
                    $"{name}: {Map(other.Analysis)} against {Map(first.Analysis)}"));
            var mine = first.Chart.Where(n => n.Kind == BlockKind.Normal).ToList();
            var theirs = other.Chart.Where(n => n.Kind == BlockKind.Normal).ToList();
            // Pairs each block of the WAV chart with the nearest one in the other chart and keeps
            // pairs at most 20 ms apart. Encodings may gain or lose some onsets, so 60 % is
            // enough: 120 of 200 blocks.
            var shared = mine.Select(b => (b, o: theirs.MinBy(o => Math.Abs(o.TimeMs - b.TimeMs)))).Where(p => Math.Abs(p.o.TimeMs - p.b.TimeMs) <= 20).ToList();
            Assert.True(shared.Count >= 0.6 * mine.Count, $"{name}: only {shared.Count} of {mine.Count} blocks shared with {reference}");
            // Lanes have no such tolerance: where both charts have the block, PosX must be the
            // same.
            var moved = shared.Where(p => p.b.PosX != p.o.PosX).Select(p => $"{p.b.TimeMs} ms: {p.b.PosX} / {p.o.PosX}").ToList();
            Assert.True(moved.Count == 0, $"{name}: {moved.Count} of {shared.Count} shared blocks in another lane ({string.Join(", ", moved.Take(5))})");
        }
    }

    [Theory]
    [InlineData("Easy")]
    [InlineData("Normal")]
    [InlineData("Hard")]
    public void QuietPassagesAreSparseAndDenseOnesDense(string level)
    {
        var difficulty = Enum.Parse<SongDifficulty>(level);
        var song = Render([new(104, 12, Feel.Quiet), new(104, 12, Feel.Dense), new(104, 12, Feel.Quiet), new(104, 12, Feel.Dense)]);
        var blocks = Blocks(AudioAnalyzer.Analyze(song.Audio), difficulty);
        // Gives blocks per second over all passages of one feel. The first 2 s of each passage are
        // left out of both the count and the time, so blocks near the change of feel do not blur
        // the result; a 20 s passage counts as 18 s.
        double Rate(Feel feel) =>
            song.Passages.Where(p => p.Feel == feel).Sum(p => blocks.Count(b => b.Time >= p.Start + 2 && b.Time < p.End)) /
            song.Passages.Where(p => p.Feel == feel).Sum(p => p.End - p.Start - 2);
        var quiet = Rate(Feel.Quiet);
        var dense = Rate(Feel.Dense);
        // Without this floor a quiet part with no blocks at all would pass the ratio below, since
        // any dense rate is more than 2.2 times zero.
        Assert.True(quiet > 0.15, $"quiet {quiet:F2}/s, dense {dense:F2}/s");
        Assert.True(dense > 2.2 * quiet, $"quiet {quiet:F2}/s, dense {dense:F2}/s");
        Assert.True(dense <= DifficultyRules.For(difficulty).MaxPerSecond, $"dense {dense:F2}/s");
    }

    [Fact]
    public void ACalmSongGetsFewerBlocksThanABusyOne()
    {
        var calm = Blocks(AudioAnalyzer.Analyze(Render([new(72, 16, Feel.Quiet)]).Audio), SongDifficulty.Normal);
        var busy = Blocks(AudioAnalyzer.Analyze(Render([new(128, 28, Feel.Dense)]).Audio), SongDifficulty.Normal);
        // Measures from the first block to the last, so silence at either end does not lower the
        // rate. It needs blocks in time order and at least two at different times.
        double PerMinute(List<ChartNote> b) => 60.0 * b.Count / (b[^1].Time - b[0].Time);
        Assert.True(PerMinute(busy) > 1.8 * PerMinute(calm), $"calm {PerMinute(calm):F0}/min, busy {PerMinute(busy):F0}/min");
    }
}
