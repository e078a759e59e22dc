namespace Tamborin.Forge.Audio;

/// <summary>A run of bars played as one part of the arrangement.</summary>
internal sealed record ScoreSection(SectionKind Kind, int StartBar, int Bars);
