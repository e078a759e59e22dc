using Tamborin.Forge.Analysis;
using Tamborin.Forge.Audio;
using Tamborin.Forge.Catalogue;
using Tamborin.Forge.Charting;
using Tamborin.Forge.Import;
using static Tamborin.Forge.Tests.BeatSong;

namespace Tamborin.Forge.Tests;

/// <summary>Charts that follow the music: density from its onsets, lanes from its beats, alike for every encoding.</summary>
public class MusicChartTests
{
    /// <summary>The song the encoding fixtures hold ("encodings.mp3", "encodings.flac" are this, encoded).</summary>
    internal static BeatSong EncodingsSong() => Render([new(112, 8, Feel.Quiet), new(112, 8), new(140, 12, Feel.Dense)]);

    private static List<ChartNote> Blocks(AnalysisResult a, SongDifficulty d) =>
        Charter.Build(a, d, SongImporter.StructureSeed(a)).Where(n => n.Kind == BlockKind.Normal).ToList();

    [Theory]
    [InlineData("Easy")]
    [InlineData("Normal")]
    [InlineData("Hard")]
    public void QuietPassagesAreSparseAndDenseOnesDense(string level)
    {
        var difficulty = Enum.Parse<SongDifficulty>(level);
        var song = Render([new(104, 12, Feel.Quiet), new(104, 12, Feel.Dense), new(104, 12, Feel.Quiet), new(104, 12, Feel.Dense)]);
        var blocks = Blocks(AudioAnalyzer.Analyze(song.Audio), difficulty);
        double Rate(Feel feel) =>
            song.Passages.Where(p => p.Feel == feel).Sum(p => blocks.Count(b => b.Time >= p.Start + 2 && b.Time < p.End)) /
            song.Passages.Where(p => p.Feel == feel).Sum(p => p.End - p.Start - 2);
        var quiet = Rate(Feel.Quiet);
        var dense = Rate(Feel.Dense);
        Assert.True(quiet > 0.15, $"quiet {quiet:F2}/s, dense {dense:F2}/s");
        Assert.True(dense > 2.2 * quiet, $"quiet {quiet:F2}/s, dense {dense:F2}/s");
        Assert.True(dense <= DifficultyRules.For(difficulty).MaxPerSecond, $"dense {dense:F2}/s");
    }

    [Fact]
    public void ACalmSongGetsFewerBlocksThanABusyOne()
    {
        var calm = Blocks(AudioAnalyzer.Analyze(Render([new(72, 16, Feel.Quiet)]).Audio), SongDifficulty.Normal);
        var busy = Blocks(AudioAnalyzer.Analyze(Render([new(128, 28, Feel.Dense)]).Audio), SongDifficulty.Normal);
        double PerMinute(List<ChartNote> b) => 60.0 * b.Count / (b[^1].Time - b[0].Time);
        Assert.True(PerMinute(busy) > 1.8 * PerMinute(calm), $"calm {PerMinute(calm):F0}/min, busy {PerMinute(busy):F0}/min");
    }
}
