namespace Tamborin.MusicKit.Analysis;

/// <summary>One stretch of steady tempo: from <paramref name="Start"/> seconds on, beats <paramref name="Bpm"/> a minute.</summary>
internal readonly record struct TempoSegment(double Start, double Bpm);
