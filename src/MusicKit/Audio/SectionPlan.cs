namespace Tamborin.MusicKit.Audio;

/// <summary>One section of a score file's arrangement: its kind and length in bars.</summary>
public sealed record SectionPlan(SectionKind Kind, int Bars);
