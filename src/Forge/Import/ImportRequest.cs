using Tamborin.Forge.Catalogue;

namespace Tamborin.Forge.Import;

/// <summary>What the player asked to import.</summary>
internal sealed record ImportRequest(string File, string? Name, string? Artist, SongDifficulty Difficulty, string DataDir);
