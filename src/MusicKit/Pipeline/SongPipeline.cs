using Tamborin.MusicKit.Analysis;
using Tamborin.MusicKit.Audio;
using Tamborin.MusicKit.Catalogue;
using Tamborin.MusicKit.Charting;

namespace Tamborin.MusicKit.Pipeline;

/// <summary>Analysis and charting shared by the build and the importer.</summary>
internal static class SongPipeline
{
    public static (AnalysisResult Analysis, List<ChartNote> Chart, List<RoadRow> Road) Chart(AudioBuffer audio, SongDifficulty difficulty, int seed, IProgress<double>? progress = null) =>
        Chart(AudioAnalyzer.Analyze(audio, progress), difficulty, seed);

    public static (AnalysisResult Analysis, List<ChartNote> Chart, List<RoadRow> Road) Chart(AnalysisResult analysis, SongDifficulty difficulty, int seed)
    {
        var chart = Charter.Build(analysis, difficulty, seed);
        Require(ChartValidator.Validate(chart, analysis.Duration, difficulty), $"chart {seed}");
        var road = RoadScripter.Build(analysis, seed);
        return (analysis, chart, road);
    }

    /// <summary>Where a preview starts: the second section when there is one (usually where the song opens up), else a third in.</summary>
    public static double PreviewStart(AnalysisResult a)
    {
        var b = a.SectionBoundaries.FirstOrDefault(t => t >= 6 && t <= a.Duration - PreviewCutter.Seconds);
        return b > 0 ? b : a.Duration / 3;
    }

    public static void Require(List<string> errors, string what)
    {
        if (errors.Count > 0)
            throw new InvalidOperationException($"The {what} breaks the play rules:\n  " + string.Join("\n  ", errors.Take(20)));
    }
}
