namespace Tamborin.Music.Audio;

/// <summary>One section of a score file's arrangement: its kind and length in bars.</summary>
internal sealed record SectionPlan(SectionKind Kind, int Bars);
