using Tamborin.MusicKit.Catalogue;

namespace Tamborin.MusicKit.Import;

/// <summary>What the player asked to import.</summary>
public sealed record ImportRequest(string File, string? Name, string? Artist, SongDifficulty Difficulty, string DataDir);
