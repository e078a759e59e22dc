namespace Tamborin.MusicKit.Analysis;

/// <summary>A detected onset: time in seconds, strength relative to the song's loud onsets, share of low-band flux, centroid in Hz.</summary>
internal readonly record struct Onset(double Time, double Strength, double LowShare, double Centroid);
