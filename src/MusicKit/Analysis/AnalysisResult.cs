namespace Tamborin.MusicKit.Analysis;

/// <summary>What the analysis of one piece of audio found.</summary>
internal sealed class AnalysisResult
{
    public required double Duration { get; init; }
    public required double Bpm { get; init; }
    /// <summary>The tempo map: where each stretch of steady tempo starts (on its first beat) and its tempo.</summary>
    public required IReadOnlyList<TempoSegment> Tempo { get; init; }
    public required IReadOnlyList<double> Beats { get; init; }
    /// <summary>How tightly the onsets keep to the beat grid, 0 to 1 (see <see cref="BeatSteadiness"/>).</summary>
    public required double Steadiness { get; init; }

    public bool HasSteadyBeat => Steadiness >= BeatSteadiness.Threshold;
    public required IReadOnlyList<double> Bars { get; init; }
    public required IReadOnlyList<Onset> Onsets { get; init; }
    public required IReadOnlyList<double> SectionBoundaries { get; init; }
    /// <summary>RMS level of each bar in dB, used for the road's grades.</summary>
    public required IReadOnlyList<double> BarLevels { get; init; }
    /// <summary>A number from the exact samples (see <see cref="AudioAnalyzer"/>), for what must differ between files.</summary>
    public required int Fingerprint { get; init; }
}
