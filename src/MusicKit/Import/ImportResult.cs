using Tamborin.MusicKit.Catalogue;

namespace Tamborin.MusicKit.Import;

/// <summary>The song an import added, and what the player should know about it (a damaged or cut file).</summary>
public sealed record ImportResult(SongDefinition Song, IReadOnlyList<string> Warnings);
